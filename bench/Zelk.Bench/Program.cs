using BenchmarkDotNet.Running;

namespace Zelk.Bench;

public static class Program
{
    /// <summary>
    /// "frames" runs the whole-frame runner (quick, prints each goal with its ratio); "physics [N]" steps a crowd of N capsules,
    /// "save" times saves against a bare loop, "ui" the UI and sound runner, "floor [N] [steps]" the battle's crowd in a bare Jitter2 world against ours, "vehicles [runs]" a battle with the tank and two wandering cars against the bare battle; anything
    /// else goes to BenchmarkDotNet, e.g. "--filter *UpdateHook*" or "--list flat".
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            return FrameRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "physics")
        {
            return PhysicsCrowdBench.Run(args.Length > 1 && int.TryParse(args[1], out int bodies) ? bodies : 300);
        }

        if (args.Length > 0 && args[0] == "save")
        {
            return Progress.SaveRunner.Run();
        }

        if (args.Length > 0 && args[0] == "showcase")
        {
            return Showcase.ShowcaseRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "bare-window")
        {
            return Rendering.StartupRunner.BareWindow();
        }

        if (args.Length > 0 && args[0] == "startup")
        {
            return Rendering.StartupRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "render")
        {
            return Rendering.RenderRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "battle")
        {
            return Battle.BattleRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "floor")
        {
            return Battle.JitterFloorRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "vehicles")
        {
            return Vehicles.VehicleBattleRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "loop")
        {
            return Loop.FullLoopRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            return Loop.SoakRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "ui")
        {
            return Ui.UiRunner.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
