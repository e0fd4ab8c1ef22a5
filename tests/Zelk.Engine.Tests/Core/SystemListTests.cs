/*
 * Checks that a system added from inside another system's physics step does not run in that same
 * step, by having Grower add one Counter and comparing the Counter's steps with the frames run.
 */
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Core;

public sealed class SystemListTests
{
    private sealed class Counter : RuntimeSystem
    {
        public int Steps;

        public override void PhysicsStep(Runtime runtime, float deltaTime) => Steps++;
    }

    /// <summary>Adds another system from inside its own physics step, as a contact handler's first use of a system does.</summary>
    private sealed class Grower : RuntimeSystem
    {
        public Counter? Added;

        public override void PhysicsStep(Runtime runtime, float deltaTime)
        {
            if (Added is null)
            {
                Added = new Counter();
                runtime.AddSystem(Added);
            }
        }
    }

    [Fact]
    public void A_system_added_while_the_systems_step_joins_from_the_next_step()
    {
        var world = new TestWorld();
        var grower = new Grower();
        world.Runtime.AddSystem(grower);
        world.Frame(3);
        Assert.NotNull(grower.Added);
        // The first of the three frames adds the Counter, so it steps in the second and third: 3 -
        // 1 = 2.
        Assert.Equal(2, grower.Added!.Steps);
        Assert.Same(grower.Added, world.Runtime.GetSystem<Counter>());
    }
}
