/*
 * Builds a drivable test car in its own headless runtime and gives tests a small surface to run
 * it. The constructor sets up logging, optional ground, a body with a box shell, and a controller
 * with two axles, and finishes by having the controller read its wheels. Tests then set the
 * controls with Drive, let time pass with Frames or Seconds, and inspect Car, Body, Wheels and
 * Logged.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Kit.Vehicles;

namespace Zelk.Kit.Tests.Vehicles;

/// <summary>A 1,200 kg car on a car controller, on a flat ground, at 50 frames a second (a physics step a frame).</summary>
internal sealed class TestCar
{
    public TestCar(Vector3? position = null, Quaternion? rotation = null, bool ground = true)
    {
        Runtime = new Runtime(7) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        // Subscribed before anything is built, so warnings and errors raised during setup end up
        // in Logged too.
        Runtime.Log.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                Logged.Add(entry.Message);
            }
        };
        Host = new HeadlessHost(Runtime, 0.02);
        if (ground)
        {
            GameObject floor = Runtime.CreateObject("Ground");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(800f, 1f, 800f);
        }

        GameObject root = Runtime.CreateObject("Car");
        // The wheel mounts start at 0.6 + 0.45 = 1.05 m, while radius and suspension travel add up
        // to 0.65 m. By default the car therefore starts clear of the ground and needs time to
        // settle.
        root.Transform.SetPositionAndRotation(position ?? new Vector3(0f, 0.6f, 0f), rotation ?? Quaternion.Identity);
        GameObject shell = Runtime.CreateObject("Body");
        shell.Transform.SetParent(root.Transform, worldPositionStays: false);
        shell.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4f);
        Body = root.AddComponent<RigidBody>();
        Body.Mass = 1200f;

        Car = root.AddComponent<CarController>();
        // Keeps the controller from reading player input, so the values given to Drive are the
        // ones in effect.
        Car.UseDefaultInputs = false;
        Car.Engine.CenterOfMass = new Vector3(0f, 0.4f, 0f);
        Car.OverturnCheck.CheckboxPosition = new Vector3(0f, 1.2f, 0f);
        Car.OverturnCheck.CheckboxLayerMask = LayerMask.Everything;
        for (int axle = 0; axle < 2; axle++)
        {
            // Axle 0 sits at positive Z and axle 1 at negative Z, 2.6 m apart.
            float z = axle == 0 ? 1.3f : -1.3f;
            Car.Axles[axle].LeftWheel = Wheel(root, $"Wheel {axle}L", new Vector3(-0.8f, 0.45f, z), out Transform leftMesh);
            Car.Axles[axle].LeftWheelMesh = leftMesh;
            Car.Axles[axle].RightWheel = Wheel(root, $"Wheel {axle}R", new Vector3(0.8f, 0.45f, z), out Transform rightMesh);
            Car.Axles[axle].RightWheelMesh = rightMesh;
        }

        // Must come after the loop, once both axles have their wheels and meshes assigned.
        Car.UpdateWheelsData();
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public RigidBody Body { get; }

    public CarController Car { get; }

    public List<string> Logged { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, axle by axle with left before right, and it relies on
    /// both wheels of an axle being set.
    /// </summary>
    public IEnumerable<WheelCollider> Wheels => Car.Axles.SelectMany(a => new[] { a.LeftWheel!, a.RightWheel! });

    public void Frames(int frames = 1) => Host.StepFrames(frames);

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>
    /// Sets all the controls at once, and they hold until the next call. Leaving out steer or brake
    /// resets it: Drive(1f) after Drive(1f, 0.5f) straightens the wheels.
    /// </summary>
    public void Drive(float throttle, float steer = 0f, float brake = 0f)
    {
        Car.IsOn = true;
        Car.Throttle = throttle;
        Car.Steer = steer;
        Car.Brake = brake;
    }

    private WheelCollider Wheel(GameObject root, string name, Vector3 at, out Transform mesh)
    {
        GameObject mount = Runtime.CreateObject(name);
        mount.Transform.SetParent(root.Transform, worldPositionStays: false);
        mount.Transform.LocalPosition = at;
        WheelCollider wheel = mount.AddComponent<WheelCollider>();
        wheel.Radius = 0.35f;
        wheel.SuspensionDistance = 0.3f;
        wheel.ForceAppPointDistance = 0.2f;
        // The visible wheel is a separate object under the car and not under the mount, so it can
        // be posed independently of the collider.
        GameObject shown = Runtime.CreateObject($"{name} Mesh");
        shown.Transform.SetParent(root.Transform, worldPositionStays: false);
        mesh = shown.Transform;
        return wheel;
    }
}
