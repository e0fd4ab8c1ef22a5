using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Game.Content.Vehicles;
using Zelk.Game.Progress;
using Zelk.Game.Vehicles;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

/// <summary>A flat yard on a manual clock at 50 frames a second (one physics step a frame) with one vehicle on it.</summary>
internal sealed class VehicleYard
{
    public VehicleYard(EVehicle type, ulong seed = 3)
    {
        Runtime = new Runtime(seed) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        Runtime.Log.Logged += entry =>
        {
            // The yard has no game or screens manager: the vehicles' parts say once each what they do without them.
            if (entry.Level >= LogLevel.Warning
                && !entry.Message.Contains("\" found no ZelkGameManager: ", StringComparison.Ordinal)
                && !entry.Message.Contains("\" found no ZelkUIManager: ", StringComparison.Ordinal))
            {
                Problems.Add(entry.Message);
            }
        };
        Host = new HeadlessHost(Runtime, 0.02);
        GameObject ground = Runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        Root = DrivableVehicles.Create(Runtime, type, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        Vehicle = Root.GetComponent<Vehicle>()!;
        Vehicle.UseDefaultInputs = false;

        // No hero here to get in: the vehicle is not frozen as a parked one in a battle is.
        Root.GetComponent<VehicleDamager>()!.Enabled = false;
        Seconds(1.5);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameObject Root { get; }

    public Vehicle Vehicle { get; }

    public List<string> Problems { get; } = new();

    public RigidBody Body => Root.GetComponent<RigidBody>()!;

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);

    public void Drive(float throttle, float steer = 0f, float brake = 0f)
    {
        Vehicle.IsOn = true;
        Vehicle.Throttle = throttle;
        Vehicle.Steer = steer;
        Vehicle.Brake = brake;
    }

    /// <summary>Seconds of full throttle until the forward speed reaches <paramref name="speed"/>, or infinity.</summary>
    public double TimeTo(float speed, double limit = 30)
    {
        Drive(1f);
        double t = 0;
        while (t < limit)
        {
            if (Vehicle.ForwardSpeed >= speed)
            {
                return t;
            }

            Host.Frame();
            t += 0.02;
        }

        return double.PositiveInfinity;
    }
}
