/*
 * Tests wheel colliders by driving a whole car: parked, accelerating, braking, circling, on a
 * slope and in the air. Car builds the body and its four wheels and offers the readings the tests
 * judge by, while Flat hands out a car that has already settled on level ground. A test sets
 * torques through Car.Drive, steps the scene and compares motion with bounds. The settings stay on
 * the wheels until the next Drive, so one call can serve many steps.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>A 1,200 kg car: one box body and four wheels, front pair steering, rear pair driving.</summary>
    internal sealed class Car
    {
        public Car(PhysicsScene scene, Vector3 position, Quaternion rotation)
        {
            GameObject root = scene.World.Create("Car");
            root.Transform.SetPositionAndRotation(position, rotation);
            root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
            Body = root.AddComponent<RigidBody>();
            Body.Mass = 1200f;
            // A mass centre below the box's middle makes the car harder to tip over in turns.
            Body.CenterOfMass = new Vector3(0f, -0.35f, 0f);

            // The order matters: Drive and the tests take indices 0 and 1 as the front pair, 2 and
            // 3 as the rear.
            foreach ((string name, float x, float z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
            {
                GameObject mount = scene.World.Create(name);
                // Takes over the car's pose without keeping the mount's world position, so the
                // wheels also sit right on a tilted car.
                mount.Transform.SetParent(root.Transform, worldPositionStays: false);
                mount.Transform.LocalPosition = new Vector3(x, -0.2f, z);
                WheelCollider wheel = mount.AddComponent<WheelCollider>();
                wheel.Radius = 0.35f;
                wheel.SuspensionDistance = 0.3f;
                wheel.ForceAppPointDistance = 0.3f;
                Wheels.Add(wheel);
            }
        }

        public RigidBody Body { get; }

        public List<WheelCollider> Wheels { get; } = new();

        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

        /// <summary>
        /// The cosine of the lean from vertical: 0.999 is about 2.6 degrees and 0.95 about 18.
        /// </summary>
        public float Uprightness => Body.Transform.Up.Y;

        /// <summary>
        /// Overwrites all three settings on all four wheels. An argument left out is therefore set
        /// to zero: Drive(motor: 900f) also releases the brake and straightens the wheels.
        /// </summary>
        public void Drive(float motor, float brake = 0f, float steer = 0f)
        {
            for (int i = 0; i < 4; i++)
            {
                Wheels[i].MotorTorque = i >= 2 ? motor : 0f;
                Wheels[i].BrakeTorque = brake;
                Wheels[i].SteerAngle = i < 2 ? steer : 0f;
            }
        }
    }

    internal static (PhysicsScene Scene, Car Car) Flat()
    {
        var scene = new PhysicsScene();
        scene.Ground(size: 400f);
        // The mounts start at y = 1.0, and full suspension travel plus radius takes 0.65 of that,
        // so the wheels drop about 0.35. The 150 steps give the springs 3 s to settle.
        var car = new Car(scene, new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        scene.Steps(150);
        return (scene, car);
    }

    [Fact]
    public void A_parked_car_settles_on_its_springs_and_does_not_jitter()
    {
        (PhysicsScene scene, Car car) = Flat();
        Vector3 settled = car.Body.Transform.Position;
        float most = 0f;
        for (int i = 0; i < 250; i++)
        {
            scene.Steps();
            // Keeps the largest distance seen, since a car that shakes could happen to be back in
            // place at the last step.
            most = Math.Max(most, Vector3.Distance(settled, car.Body.Transform.Position));
        }

        Assert.True(most < 0.002f, $"the parked car moved {most} m");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, -1f, 1f));
        Assert.True(car.Uprightness > 0.999f);

        // Compressed between fully out and fully in, with the body clear of the ground.
        car.Wheels[0].GetWorldPose(out Vector3 wheelCentre, out _);
        // On flat ground the wheel's centre is about one radius, 0.35, up.
        Assert.InRange(wheelCentre.Y, 0.3f, 0.4f);
        Assert.True(car.Wheels[0].GetGroundHit(out WheelHit hit));
        // A quarter of the car's weight: 1200 kg * 9.81 / 4 is about 2940 N.
        Assert.InRange(hit.Force, 2000f, 4000f);
        Assert.Equal("Ground", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_car_accelerates_brakes_to_a_stop_and_stays_upright()
    {
        (PhysicsScene scene, Car car) = Flat();
        car.Drive(motor: 600f);
        scene.Steps(150);
        float speed = car.ForwardSpeed;
        // Two driven wheels give 2 * 600 / 0.35, about 3430 N, or 2.9 m/s² for 1200 kg. That is
        // near 8.6 m/s in 3 s without losses.
        Assert.True(speed > 6f, $"only {speed} m/s after 3 s");
        // Rolling at 6 m/s a wheel of radius 0.35 turns at about 164 rpm, so this shows the wheel
        // turning with the car.
        Assert.True(car.Wheels[2].Rpm > 100f);
        Assert.True(Math.Abs(car.Body.Transform.Position.X) < 0.1f, "it should drive straight");

        car.Drive(motor: 0f, brake: 3000f);
        scene.Steps(150);
        Assert.True(Math.Abs(car.ForwardSpeed) < 0.05f, $"still at {car.ForwardSpeed} m/s after braking");
        Assert.True(car.Uprightness > 0.99f);

        // Measured again two seconds later, to catch a brake that creeps or pushes the car
        // backwards.
        float stoppedAt = car.Body.Transform.Position.Z;
        scene.Steps(100);
        Assert.True(Math.Abs(car.Body.Transform.Position.Z - stoppedAt) < 0.01f, "a braked car stays stopped");
    }

    [Fact]
    public void A_car_with_the_wheel_turned_drives_in_a_circle_and_stays_upright()
    {
        (PhysicsScene scene, Car car) = Flat();
        car.Drive(motor: 300f, steer: 25f);
        float minX = float.MaxValue;
        float maxX = float.MinValue;
        float lowestUp = 1f;
        float turned = 0f;
        Vector3 lastForward = car.Body.Transform.Forward;
        for (int i = 0; i < 1000; i++)
        {
            scene.Steps();
            // Holds the speed near 5 m/s by cutting the torque above it. Steady torque would keep
            // speeding the car up, widening the circle or tipping it.
            car.Drive(motor: car.ForwardSpeed < 5f ? 300f : 0f, steer: 25f);
            minX = Math.Min(minX, car.Body.Transform.Position.X);
            maxX = Math.Max(maxX, car.Body.Transform.Position.X);
            lowestUp = Math.Min(lowestUp, car.Uprightness);
            Vector3 forward = car.Body.Transform.Forward;
            // Adds up the small signed turns step by step. A single angle between start and end
            // could never show more than half a turn.
            turned += MathEx.SignedAngle(lastForward, forward, Vector3.UnitY);
            lastForward = forward;
        }

        Assert.True(turned > 360f, $"turned only {turned} degrees");
        // With 2.6 m between the axles and 25 degrees of steering, the ideal radius is 2.6 / tan
        // 25°, about 5.6 m, so the circle is some 11 m wide.
        Assert.InRange(maxX - minX, 6f, 30f);
        Assert.True(lowestUp > 0.95f, $"leaned to {lowestUp}");
    }

    [Fact]
    public void On_a_slope_a_braked_car_holds_and_a_driven_one_climbs()
    {
        var scene = new PhysicsScene();
        scene.Ground(size: 400f);
        // A negative turn about X raises the +Z end, so driving forward is driving uphill.
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
        GameObject ramp = scene.World.Create("Ramp");
        ramp.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 20f), tilt);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 40f);
        Vector3 rampUp = Vector3.Transform(Vector3.UnitY, tilt);
        // Measured along the ramp's normal from its centre. Half the thickness takes 0.5, leaving
        // the body 1.1 above the surface and the wheels a short drop.
        Vector3 start = new Vector3(0f, 0f, 20f) + (rampUp * 1.6f);

        var car = new Car(scene, start, tilt);
        // Set before the first step, so the car lands with its brakes already on.
        car.Drive(motor: 0f, brake: 2000f);
        scene.Steps(150);
        Vector3 parked = car.Body.Transform.Position;
        scene.Steps(250);
        Assert.True(Vector3.Distance(parked, car.Body.Transform.Position) < 0.01f,
            $"slid {Vector3.Distance(parked, car.Body.Transform.Position)} m down the slope");

        // Leaving out the brake releases it. The torque gives about 5100 N at the ground, against
        // roughly 2000 N of weight pulling down a 10 degree slope.
        car.Drive(motor: 900f);
        scene.Steps(150);
        Assert.True(car.Body.Transform.Position.Z > parked.Z + 3f, "it should drive up the slope");
        Assert.True(Vector3.Dot(car.Body.Transform.Up, rampUp) > 0.98f);
    }

    [Fact]
    public void A_wheel_refuses_bad_settings_and_spins_freely_in_the_air()
    {
        var scene = new PhysicsScene();
        // High enough that the ten steps below, 0.2 s, end long before it could land.
        var car = new Car(scene, new Vector3(0f, 50f, 0f), Quaternion.Identity);
        WheelCollider wheel = car.Wheels[2];
        wheel.Radius = 0f;
        wheel.Mass = float.NaN;
        Assert.Equal(0.35f, wheel.Radius);
        // Car never sets the wheel's mass, so 20 is the default surviving the refused NaN.
        Assert.Equal(20f, wheel.Mass);
        Assert.Equal(2, scene.Errors().Count);

        car.Drive(motor: 50f);
        scene.Steps(10);
        Assert.False(wheel.IsGrounded);
        Assert.True(wheel.Rpm > 50f, "torque in the air spins the wheel up");
        wheel.GetWorldPose(out Vector3 position, out _);
        // With nothing under it the suspension hangs fully out, 0.3 below the mount.
        Assert.Equal(wheel.Transform.Position.Y - 0.3f, position.Y, 3);
    }
}
