using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class WarmUpTests
{
    [Fact]
    public void The_warm_up_world_really_touches_and_holds_a_joint_and_can_run_again()
    {
        // A warm-up whose bodies never met or whose joint fell apart would ready nothing of the
        // contact and constraint code it is there for.
        PhysicsWorld.WarmUpReport first = PhysicsWorld.WarmUp();
        Assert.True(first.Contacts > 0, "the warm-up's bodies never touched");
        Assert.Equal(3, first.Constraints);

        // Its world is its own: a second one (another process's first) goes the same way.
        Assert.Equal(first, PhysicsWorld.WarmUp());
    }
}
