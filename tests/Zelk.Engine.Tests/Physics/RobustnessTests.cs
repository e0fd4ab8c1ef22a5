/*
 * Feeds the physics layer bad values, degenerate shapes, an endless fall and a numeric overflow,
 * and checks that each is contained. The tests share a pattern: cause the trouble, read the logged
 * lines through PhysicsScene.Errors, then step on and check that the object is still in a usable
 * state. Messages must name the object concerned, and the exact counts show that a bad value is
 * reported once.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class RobustnessTests
{
    [Fact]
    public void Bad_body_values_are_refused_with_a_line_naming_the_object()
    {
        var scene = new PhysicsScene();
        RigidBody crate = scene.Box(new Vector3(0f, 3f, 0f), Vector3.One, mass: 5f, name: "Crate");

        // Ten bad writes follow, and each must log a line of its own, which gives the count of 10
        // below.
        crate.Mass = 0f;
        crate.Mass = -2f;
        crate.Mass = float.NaN;
        crate.Velocity = new Vector3(float.NaN, 0f, 0f);
        crate.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        crate.AddForce(new Vector3(float.NaN, 1f, 0f));
        crate.AddForceAtPosition(Vector3.UnitY, new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        crate.Drag = -1f;
        crate.InertiaTensor = Vector3.Zero;
        crate.Transform.Position = new Vector3(float.NaN, 1f, 1f);

        List<string> errors = scene.Errors();
        Assert.Equal(10, errors.Count);
        Assert.All(errors, e => Assert.Contains("Crate", e, StringComparison.Ordinal));
        // A refused write leaves the old value in place, here the 5 given at creation.
        Assert.Equal(5f, crate.Mass);

        scene.Steps(50);
        Assert.True(JitterFinite(crate.Transform.Position) && JitterFinite(crate.Velocity));
        // The crate falls straight down, so X stays exactly 0. Any refused velocity, force or
        // position that leaked in would show here.
        Assert.Equal(0f, crate.Transform.Position.X);
    }

    [Fact]
    public void A_degenerate_collider_is_clamped_and_still_collides()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        GameObject plate = scene.World.Create("Plate");
        plate.Transform.Position = new Vector3(0f, 2f, 0f);
        BoxCollider box = plate.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0f, 1f);
        plate.AddComponent<RigidBody>();
        SphereCollider ball = scene.World.Create("Ball").AddComponent<SphereCollider>();
        // A negative radius becomes the minimum extent, not its absolute value.
        ball.Radius = -3f;

        Assert.Equal(Collider.MinimumExtent, box.Size.Y);
        Assert.Equal(Collider.MinimumExtent, ball.Radius);
        Assert.Contains(scene.Errors(), e => e.Contains("Plate", StringComparison.Ordinal) && e.Contains("degenerate", StringComparison.Ordinal));

        scene.Steps(150);
        // The clamped plate is so thin that at rest its centre is almost level with the ground at
        // 0.
        Assert.InRange(plate.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_body_that_falls_below_the_kill_height_is_reported_and_switched_off()
    {
        var scene = new PhysicsScene();
        scene.Physics.KillHeight = -20f;
        RigidBody lost = scene.Box(new Vector3(0f, 0f, 0f), Vector3.One, name: "Lost");

        scene.Steps(200);

        Assert.False(lost.GameObject.ActiveSelf);
        // The upper bound is the kill height. The lower one shows that the body was stopped soon
        // after crossing it, although the 200 steps last 4 s.
        Assert.InRange(lost.Transform.Position.Y, -25f, -20f);
        Assert.Single(scene.Errors(), e => e.Contains("Lost", StringComparison.Ordinal) && e.Contains("kill height", StringComparison.Ordinal));
        // Being switched off also takes the body out of the physics world.
        Assert.Equal(0, scene.Physics.BodyCount);
    }

    [Fact]
    public void A_simulation_blow_up_is_caught_and_the_body_put_back()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        RigidBody crate = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        scene.Steps(10);
        // The last sound pose, which the recovery has to bring back.
        Vector3 good = crate.Transform.Position;

        // Overflow in the integrator: far out and flying fast enough to reach infinity in one step.
        crate.Handle!.Body.Position = new JVector(float.MaxValue, 0f, 0f);
        // Written on the Jitter body itself. Both values are still finite, but adding even 0.02 s
        // of this velocity to float.MaxValue overflows to infinity.
        crate.Handle.Body.Velocity = new JVector(float.MaxValue, 0f, 0f);
        scene.Steps(1);

        Assert.Contains(scene.Errors(), e => e.Contains("Crate", StringComparison.Ordinal) && e.Contains("non-finite", StringComparison.Ordinal));
        Assert.True(JitterFinite(crate.Transform.Position));
        Assert.True(Vector3.Distance(good, crate.Transform.Position) < 0.1f);
        scene.Steps(20);
        // Shows that the huge velocity went as well: the crate still stands on the ground, with
        // its centre near 0.5.
        Assert.True(JitterFinite(crate.Transform.Position) && crate.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void A_mesh_under_a_moving_body_is_refused_and_a_bad_mesh_is_refused_whole()
    {
        var scene = new PhysicsScene();
        GameObject thing = scene.World.Create("Thing");
        MeshCollider mesh = thing.AddComponent<MeshCollider>();
        // Index 2 has no vertex here. The next two calls fail on a NaN vertex and on an index
        // count that is not a multiple of three.
        Assert.False(mesh.SetMesh([Vector3.Zero, Vector3.UnitX], [0, 1, 2]));
        Assert.False(mesh.SetMesh([Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN, 0, 0)], [0, 1, 2]));
        Assert.False(mesh.SetMesh([Vector3.Zero], [0, 0]));
        // Accepted, because the object has no rigid body yet. Adding one below makes the mesh part
        // of a moving body, which is refused at the next step.
        Assert.True(mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]));
        thing.AddComponent<RigidBody>();

        scene.Steps(1);

        // Three refused meshes plus the refusal under the body, which is therefore the line at
        // index 3.
        Assert.Equal(4, scene.Errors().Count);
        Assert.Contains("Thing", scene.Errors()[3], StringComparison.Ordinal);
        Assert.Empty(mesh.State.Shapes);
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
