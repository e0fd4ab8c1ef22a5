using System.Numerics;
using System.Runtime.CompilerServices;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

/// <summary>
/// The physics world outlives every scene: nothing it keeps for its own bookkeeping may hold on
/// to an object that is gone, or each scene loaded after another stays in memory.
/// </summary>
public class ReleaseTests
{
    [Fact]
    public void Objects_switched_off_before_they_are_destroyed_leave_the_world()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        scene.Steps(2);
        int before = scene.Physics.ColliderCount;
        SwitchedOffThenDestroyed(scene);
        scene.Steps(2);

        Assert.Equal(before, scene.Physics.ColliderCount);
    }

    [Fact]
    public void A_ball_that_touched_the_ground_and_was_destroyed_can_be_collected()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        WeakReference gone = BallDestroyedAfterLanding(scene);

        // The contact ends, its pair goes back to the pool; a new pair from the pool must not hold the old ball.
        scene.Steps(5);

        Assert.True(Collected(gone), "a pooled contact pair still holds the destroyed ball");
    }

    // A crate on a body and a lone wall, both switched off a while before they go (as a finished scene's inactive objects).
    private static void SwitchedOffThenDestroyed(PhysicsScene scene)
    {
        RigidBody crate = scene.Box(new Vector3(0f, 3f, 0f), Vector3.One, name: "Crate");
        GameObject wall = scene.World.Create("Wall");
        wall.AddComponent<BoxCollider>();
        scene.Steps(2);
        wall.SetActive(false);
        crate.GameObject.SetActive(false);
        scene.Steps(2);
        scene.Runtime.Destroy(wall);
        scene.Runtime.Destroy(crate.GameObject);
    }

    [Fact]
    public void A_destroyed_collider_takes_its_ignored_pairs_with_it_and_the_others_keep_theirs()
    {
        var scene = new PhysicsScene();
        RigidBody shooter = scene.Capsule(Vector3.Zero, "Shooter");
        RigidBody arrow = scene.Sphere(new Vector3(0f, 3f, 0f), 0.1f, name: "Arrow");
        RigidBody other = scene.Sphere(new Vector3(2f, 3f, 0f), 0.1f, name: "Other");
        Collider body = shooter.GetComponent<Collider>()!;
        scene.Steps(1);
        scene.Physics.IgnoreCollision(body, arrow.GetComponent<Collider>()!);
        scene.Physics.IgnoreCollision(body, other.GetComponent<Collider>()!);
        Assert.Equal(2, scene.Physics.IgnoredPairCount);

        scene.Runtime.Destroy(arrow.GameObject);
        scene.Steps(2);

        Assert.Equal(1, scene.Physics.IgnoredPairCount);
        scene.Runtime.Destroy(shooter.GameObject);
        scene.Steps(2);
        Assert.Equal(0, scene.Physics.IgnoredPairCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference BallDestroyedAfterLanding(PhysicsScene scene)
    {
        RigidBody ball = scene.Sphere(new Vector3(0f, 0.6f, 0f), 0.5f);
        scene.Steps(30);
        scene.Runtime.Destroy(ball.GameObject);
        return new WeakReference(ball.GameObject);
    }

    private static bool Collected(WeakReference reference)
    {
        for (int i = 0; i < 3 && reference.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !reference.IsAlive;
    }
}
