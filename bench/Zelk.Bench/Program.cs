using BenchmarkDotNet.Running;

namespace Zelk.Bench;

public static class Program
{
    /// <summary>
    /// "frames" runs the whole-frame runner (quick, prints each goal with its ratio); "ui" the UI
    /// and sound runner; anything
    /// else goes to BenchmarkDotNet, e.g. "--filter *UpdateHook*" or "--list flat".
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            return FrameRunner.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "ui")
        {
            return Ui.UiRunner.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
