using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

/// <summary>The vehicles test ground with the hero standing by the first car, at 50 frames a second, its report kept in memory.</summary>
internal sealed class HeroGround
{
    private readonly StringWriter report = new();

    public HeroGround(ulong seed = 5)
    {
        Runtime = new Runtime(seed) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        Runtime.Log.Logged += entry =>
        {
            // The ground has no game or screens manager: the hero's and the vehicles' parts say once each what they do without them.
            if (entry.Level >= LogLevel.Warning && !entry.Message.StartsWith("No audio", StringComparison.Ordinal)
                && !entry.Message.Contains("\" found no ZelkGameManager: ", StringComparison.Ordinal)
                && !entry.Message.Contains("\" found no ZelkUIManager: ", StringComparison.Ordinal))
            {
                Problems.Add(entry.Message);
            }
        };
        Runtime.Report = new RunReport(report);
        Runtime.Report.Attach(Runtime);
        Host = new HeadlessHost(Runtime, 0.02);
        Runtime.Scenes.Register(VehiclesScene.Definition);
        Assert.True(Runtime.Scenes.LoadScene(VehiclesScene.Name));
        Host.AdvanceSeconds(1);
        Hero = Runtime.FindWithTag("Player")!.GetComponent<ThirdPersonController>()!;
        Drive = Hero.GetComponent<DriveVehicles>()!;
        Vehicles = Runtime.FindObjectsOfType<Vehicle>().Where(v => v.GetComponent<VehicleAI>() is null).OrderBy(v => v.Transform.Position.X).ToList();
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public ThirdPersonController Hero { get; }

    public DriveVehicles Drive { get; }

    /// <summary>The parked vehicles from left to right: the garage's order.</summary>
    public List<Vehicle> Vehicles { get; }

    public List<string> Problems { get; } = new();

    public IEnumerable<string> ReportEvents => report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);

    public void Press(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Host.Frame();
        Runtime.Input.SetKey(key, false);
    }

    public void Hold(Key key, double seconds)
    {
        Runtime.Input.SetKey(key, true);
        Host.AdvanceSeconds(seconds);
        Runtime.Input.SetKey(key, false);
    }

    /// <summary>Puts the hero by the left side of a parked vehicle and waits for the next search.</summary>
    public void StandBy(Vehicle vehicle)
    {
        Hero.Transform.Position = vehicle.Transform.Position - (vehicle.Transform.Right * 1.6f) + new Vector3(0f, 0.05f, 0f);
        Seconds(0.7);
    }
}
