/*
 * Sets up a physics playground and drives it. Definition hands Build to the scene system; Build
 * lays out the ground, ramp, crates and balls, then calls BuildCar and points the camera at the
 * result. Each frame DemoCarDriver turns keys into throttle, steer and brake values in Update,
 * applies them to the wheels in FixedUpdate and moves the drawn tyres in LateUpdate.
 * DemoChaseCamera follows the car in LateUpdate. The driver depends on the order in which BuildCar
 * adds the wheels: front pair first, with tyres at matching positions in their list.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// A yard to try the physics in: a ramp, a stack of boxes to knock over, a few balls, and a car
/// on four wheel colliders driven with WASD (Space brakes) under a chase camera.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "physics";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Runtime runtime)
    {
        GameObject sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        GameObject ground = PrimitiveRenderer.Create(runtime, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(200f, 1f, 200f), Color.FromHex("#6E8B5A"));
        GameObject groundBody = runtime.CreateObject("Ground Collider");
        groundBody.Transform.SetParent(ground.Transform, worldPositionStays: false);
        // The collider is 1 thick, so lowering it by half puts its top face at the height of the
        // drawn plane.
        groundBody.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        groundBody.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        // A ramp of 12 degrees ahead and to the left of the car.
        GameObject ramp = PrimitiveRenderer.Create(runtime, "Ramp", PrimitiveShape.Box, new Vector3(-8f, 0.6f, 18f), new Vector3(6f, 0.5f, 12f), Color.FromHex("#B8B2A7"));
        ramp.Transform.Rotation = MathEx.Euler(-12f, 0f, 0f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 12f);

        // A stack of boxes in the car's path.
        for (int row = 0; row < 4; row++)
        {
            // Each row has one crate fewer than the one below: 4, 3, 2 and 1, ten in all.
            for (int column = 0; column < 4 - row; column++)
            {
                // Half of (3 - row) centres every row on x = 4. Row 0 stands at 2.47, 3.49, 4.51
                // and 5.53, and the single crate of row 3 at 4. The factor 1.02 leaves a 0.02 gap
                // between unit crates, so neighbours do not start in contact.
                var position = new Vector3(((column - ((3 - row) * 0.5f)) * 1.02f) + 4f, 0.5f + (row * 1.0f), 20f);
                Color color = (row + column) % 2 == 0 ? Color.FromHex("#D64541") : Color.FromHex("#E8873A");
                GameObject crate = PrimitiveRenderer.Create(runtime, $"Crate {row}-{column}", PrimitiveShape.Box, position, Vector3.One, color);
                crate.AddComponent<BoxCollider>();
                RigidBody body = crate.AddComponent<RigidBody>();
                body.Mass = 40f;
                // Smooths the drawn motion between physics steps, which run at their own rate.
                body.Interpolation = RigidBodyInterpolation.Interpolate;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            // The balls start in the air, at heights 4, 5 and 6 and 1.5 apart, so they fall when
            // the scene starts. Their size of 1 matches the collider radius of 0.5.
            GameObject ball = PrimitiveRenderer.Create(runtime, $"Ball {i}", PrimitiveShape.Sphere, new Vector3(-8f + (i * 1.5f), 4f + i, 22f), new Vector3(1f), Color.FromHex("#F2C230"));
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            RigidBody body = ball.AddComponent<RigidBody>();
            body.Mass = 15f;
            body.Interpolation = RigidBodyInterpolation.Interpolate;
        }

        // Built before the camera, which needs the car's transform to aim at and follow.
        GameObject car = BuildCar(runtime, new Vector3(0f, 1.2f, 0f));

        GameObject eye = runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 4.5f, -9f);
        eye.Transform.LookAt(car.Transform.Position);
        eye.AddComponent<Camera>();
        eye.AddComponent<DemoChaseCamera>().Target = car.Transform;
    }

    /// <summary>A 1,200 kg car: one box body, four wheel colliders, front pair steering, rear pair driving.</summary>
    public static GameObject BuildCar(Runtime runtime, Vector3 position)
    {
        GameObject car = PrimitiveRenderer.Create(runtime, "Car", PrimitiveShape.Box, position, new Vector3(1.8f, 0.6f, 4f), Color.FromHex("#3A6FD8"));
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        RigidBody body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        // The body reaches 0.3 below its centre, so this puts the centre of mass just under its
        // floor, which makes the car harder to roll over.
        body.CenterOfMass = new Vector3(0f, -0.35f, 0f);
        body.Interpolation = RigidBodyInterpolation.Interpolate;

        // Drawn only: it has no collider, so it neither hits anything nor adds to the car's shape.
        GameObject cabin = PrimitiveRenderer.Create(runtime, "Cabin", PrimitiveShape.Box, Vector3.Zero, new Vector3(1.5f, 0.5f, 2f), Color.FromHex("#2C3E50"));
        cabin.Transform.SetParent(car.Transform, worldPositionStays: false);
        cabin.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.3f);

        DemoCarDriver driver = car.AddComponent<DemoCarDriver>();
        // The order is a rule: DemoCarDriver steers the first two wheels and drives the rest, so
        // the front pair must stay first.
        foreach ((string name, float x, float z) in new[] { ("Wheel FL", -0.95f, 1.3f), ("Wheel FR", 0.95f, 1.3f), ("Wheel RL", -0.95f, -1.3f), ("Wheel RR", 0.95f, -1.3f) })
        {
            GameObject mount = runtime.CreateObject(name);
            mount.Transform.SetParent(car.Transform, worldPositionStays: false);
            // Set before the tyre is created, because the tyre starts from the mount's world
            // position.
            mount.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            WheelCollider wheel = mount.AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.3f;
            wheel.ForceAppPointDistance = 0.3f;

            // The tyre is drawn by an object of its own, placed from the wheel's pose every frame.
            GameObject tyre = PrimitiveRenderer.Create(runtime, $"{name} Tyre", PrimitiveShape.Cylinder, mount.Transform.Position, new Vector3(0.7f, 0.3f, 0.7f), Color.FromHex("#222222"));
            // Wheel and tyre are added in the same pass, so one index finds both.
            driver.Wheels.Add(wheel);
            driver.Tyres.Add(tyre.Transform);
        }

        return car;
    }

}

/// <summary>WASD to the demo car's wheels: W and S drive, A and D steer, Space brakes; the tyres follow the wheel poses.</summary>
public sealed class DemoCarDriver : Behaviour
{
    /// <summary>
    /// Turns the cylinder a quarter turn about Z, so that its upright axis lies along the axle.
    /// </summary>
    private static readonly Quaternion TyreOnItsSide = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    public List<WheelCollider> Wheels = new();

    public List<Transform> Tyres = new();

    /// <summary>
    /// Torque for each driven wheel, so full throttle puts 1800 on the rear pair together.
    /// </summary>
    public float MotorTorque = 900f;

    public float BrakeTorque = 3000f;

    public float MaxSteer = 30f;

    public float Throttle { get; private set; }

    public float Steer { get; private set; }

    public bool Braking { get; private set; }

    protected override void Update()
    {
        InputState input = Runtime.Input;
        // Opposite keys cancel, so the value is exactly -1, 0 or 1. FixedUpdate relies on that
        // when it compares it with zero.
        Throttle = (input.IsKeyDown(Key.W) ? 1f : 0f) - (input.IsKeyDown(Key.S) ? 1f : 0f);
        float steerTarget = (input.IsKeyDown(Key.D) ? 1f : 0f) - (input.IsKeyDown(Key.A) ? 1f : 0f);
        // Moves at most 4 units a second: a quarter of a second from straight to full steer, half
        // a second from one side to the other.
        Steer = MathEx.MoveTowards(Steer, steerTarget, Time.DeltaTime * 4f);
        Braking = input.IsKeyDown(Key.Space);
    }

    /// <summary>
    /// Applies the values last read by Update, so a physics step never reads the keyboard itself.
    /// </summary>
    protected override void FixedUpdate()
    {
        for (int i = 0; i < Wheels.Count; i++)
        {
            WheelCollider wheel = Wheels[i];
            bool front = i < 2;
            wheel.SteerAngle = front ? Steer * MaxSteer : 0f;
            wheel.MotorTorque = front ? 0f : Throttle * MotorTorque;

            // Let go of everything and the car rolls to a stop on a light brake.
            wheel.BrakeTorque = Braking ? BrakeTorque : Throttle == 0f ? 150f : 0f;
        }
    }

    /// <summary>
    /// Runs after the frame's updates, so the tyres are drawn at the wheels' latest pose. The loop
    /// stops at the shorter list, so a wheel without a tyre is skipped.
    /// </summary>
    protected override void LateUpdate()
    {
        for (int i = 0; i < Wheels.Count && i < Tyres.Count; i++)
        {
            Wheels[i].GetWorldPose(out Vector3 position, out Quaternion rotation);
            // The fixed quarter turn is on the right, so it is applied first and the wheel's own
            // steer and spin come on top of it.
            Tyres[i].SetPositionAndRotation(position, rotation * TyreOnItsSide);
        }
    }
}

/// <summary>Follows a target from behind and above, smoothing its turns.</summary>
public sealed class DemoChaseCamera : Behaviour
{
    public Transform? Target;

    public float Distance = 9f;

    public float Height = 4f;

    protected override void LateUpdate()
    {
        // Without a target, or once it has been destroyed, the camera stays where it is.
        if (Target is null || !Target.IsAlive)
        {
            return;
        }

        Vector3 flatForward = Target.Forward with { Y = 0f };
        // When the car points almost straight up or down, the flattened direction is too short to
        // normalise (0.01 or less), so a fixed +Z is used instead.
        flatForward = flatForward.LengthSquared() > 1e-4f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        Vector3 wanted = Target.Position - (flatForward * Distance) + new Vector3(0f, Height, 0f);
        // Exponential smoothing makes the pace independent of the frame rate. At 60 frames a
        // second each frame covers about 6.4 percent of the remaining way, and after one second
        // about 2 percent is left.
        float blend = 1f - MathF.Exp(-4f * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
        // Aimed after the move, so the view matches the new position; the point is 0.8 above the
        // target's centre.
        Transform.LookAt(Target.Position + new Vector3(0f, 0.8f, 0f));
    }
}
