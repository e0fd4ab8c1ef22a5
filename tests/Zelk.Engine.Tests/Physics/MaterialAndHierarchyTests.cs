/*
 * Runs small physics scenes through the engine's frame loop to check surface materials, colliders
 * that join and leave a body through parenting, the place of collision hooks in a frame, and
 * sphere-cast suspension. The first three tests build a PhysicsScene of their own, while the last
 * takes the settled car from WheelColliderTests.Flat. Results are read from transforms and
 * velocities after a counted number of steps, at 0.02 s a step. The nested Order behaviour writes
 * its callbacks into one list, so the order of entries is the order of calls.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class MaterialAndHierarchyTests
{
    [Fact]
    public void Bounciness_and_friction_come_from_the_materials_of_both_colliders()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // Maximum lets the ball's 0.9 win over a duller ground. The centre falls 2.75 m, so an
        // ideal rebound reaches 0.25 + 0.81 * 2.75, about 2.48. Averaged with a surface of no
        // bounce it would be 0.45 and reach only about 0.81, below the 1.5 asked for.
        var rubber = new PhysicsMaterial("Rubber", friction: 0.8f, bounciness: 0.9f) { BounceCombine = PhysicsMaterialCombine.Maximum };
        RigidBody lively = scene.Sphere(new Vector3(-2f, 3f, 0f), 0.25f, name: "Lively");
        lively.GetComponent<Collider>()!.Material = rubber;
        RigidBody dead = scene.Sphere(new Vector3(2f, 3f, 0f), 0.25f, name: "Dead");

        float highestBounce = 0f;
        bool landed = false;
        for (int i = 0; i < 100; i++)
        {
            scene.Steps();
            // Latches on the first upward velocity. Without it the maximum would simply record the
            // 3 m the ball was dropped from.
            landed |= lively.Velocity.Y > 0f;
            if (landed)
            {
                highestBounce = Math.Max(highestBounce, lively.Transform.Position.Y);
            }
        }

        Assert.True(highestBounce > 1.5f, $"the rubber ball only came back to {highestBounce}");
        // A ball at rest has its centre one radius, 0.25, above the ground.
        Assert.InRange(dead.Transform.Position.Y, 0.2f, 0.3f);

        // On ice a pushed crate keeps sliding; on the default surface it stops.
        var ice = new PhysicsMaterial("Ice", friction: 0f) { FrictionCombine = PhysicsMaterialCombine.Minimum };
        RigidBody skater = scene.Box(new Vector3(-2f, 0.5f, 5f), Vector3.One, name: "Skater");
        skater.GetComponent<Collider>()!.Material = ice;
        RigidBody walker = scene.Box(new Vector3(2f, 0.5f, 5f), Vector3.One, name: "Walker");
        // Lets both crates come to rest on the ground before they are pushed, so friction acts
        // from the first moving step.
        scene.Steps(5);
        skater.Velocity = new Vector3(0f, 0f, 3f);
        walker.Velocity = new Vector3(0f, 0f, 3f);
        // Two seconds of sliding: at 3 m/s the skater covers about 6 m, well inside the 100 m
        // slab.
        scene.Steps(100);
        Assert.True(skater.Velocity.Z > 2.5f, $"ice slowed to {skater.Velocity.Z}");
        Assert.True(walker.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_collider_parented_under_a_body_joins_it_and_leaves_it_when_taken_off()
    {
        var scene = new PhysicsScene();
        // With no gravity the carrier moves only by the velocity given to it, which makes the
        // expected positions exact multiples of time.
        scene.Physics.Gravity = Vector3.Zero;
        RigidBody carrier = scene.Sphere(new Vector3(0f, 0f, 0f), 0.5f, name: "Carrier");
        GameObject arrow = scene.World.Create("Arrow");
        arrow.Transform.Position = new Vector3(0f, 0f, 2f);
        BoxCollider shaft = arrow.AddComponent<BoxCollider>();
        shaft.Size = new Vector3(0.05f, 0.05f, 0.8f);
        scene.Steps(1);
        Assert.Null(shaft.AttachedRigidBody);

        // The arrow sticks: it rides with what it struck.
        arrow.Transform.SetParent(carrier.Transform);
        // 1 m/s over 50 steps of 0.02 s carries the body to X = 1. The transform shows that the
        // hierarchy followed, the bounds that the collider's own shape did too.
        carrier.Velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(50);
        Assert.Same(carrier, shaft.AttachedRigidBody);
        Assert.Equal(1f, arrow.Transform.Position.X, 2);
        Assert.Equal(1f, shaft.Bounds.Center.X, 2);

        // Unparenting keeps the world position, so the arrow stays at X = 1 while the carrier,
        // still at 1 m/s, goes on to 2.
        arrow.Transform.SetParent(null);
        scene.Steps(50);
        Assert.Null(shaft.AttachedRigidBody);
        Assert.Equal(1f, arrow.Transform.Position.X, 2);
        Assert.Equal(2f, carrier.Transform.Position.X, 1);
    }

    /// <summary>Notes where in the frame collision hooks run.</summary>
    private sealed class Order : Behaviour, ICollisionHandler
    {
        public List<string> Calls = new();

        protected internal override void FixedUpdate() => Calls.Add("fixed");

        protected internal override void Update() => Calls.Add("update");

        /// <summary>
        /// Stores the sign of the vertical impulse in the text, so one entry gives both when the
        /// hook ran and that the push on the ball was upward.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => Calls.Add($"enter {collision.Impulse.Y > 0f}");
    }

    [Fact]
    public void Collision_hooks_run_inside_the_physics_step_after_fixed_update_and_before_update()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // The ball starts 0.02 above the ground, so it falls before it touches and some entries
        // come ahead of the first contact.
        RigidBody ball = scene.Sphere(new Vector3(0f, 0.52f, 0f), 0.5f);
        Order order = ball.GameObject.AddComponent<Order>();
        scene.Steps(10);

        int enter = order.Calls.FindIndex(c => c.StartsWith("enter", StringComparison.Ordinal));
        // FindIndex gives -1 when no contact was heard. Being above zero also keeps the look at
        // the entry before it in range.
        Assert.True(enter > 0);
        Assert.Equal("fixed", order.Calls[enter - 1]);
        Assert.Equal("update", order.Calls[enter + 1]);
        Assert.Equal("enter True", order.Calls[enter]);
    }

    [Fact]
    public void A_car_on_sphere_cast_wheels_settles_level()
    {
        (PhysicsScene scene, WheelColliderTests.Car car) = WheelColliderTests.Flat();
        // Flat has already settled the car with the wheels' starting cast. Changing it can shift
        // the ride height slightly, so the car gets 100 more steps before its position is taken as
        // the reference.
        foreach (WheelCollider wheel in car.Wheels)
        {
            wheel.Cast = SuspensionCast.Sphere;
        }

        scene.Steps(100);
        Vector3 settled = car.Body.Transform.Position;
        scene.Steps(100);
        Assert.True(Vector3.Distance(settled, car.Body.Transform.Position) < 0.002f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(car.Uprightness > 0.999f);
    }
}
