using Zelk.Desktop.Launch;
using Zelk.Desktop.Window;
using Zelk.Engine.Diagnostics;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Progress;

namespace Zelk.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A run that will open a window checks the display and loads the window library meanwhile
        // (a guess from the flags: a wrong guess only costs work done for nothing, or done later).
        if (!args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "--version" or "--check-data"))
        {
            GameWindow.SkipTextComposition();
            DisplayCheck.BeginEarly();
            GameWindow.BeginLoadingLibrary();
        }

        // The shipped data files are read and checked on a worker while the command line is
        // parsed; the launcher waits for them (and tells what is broken) before anything is written.
        if (!args.Any(a => a is "--help" or "-h" or "-?" or "--version" or "--check-data"))
        {
            GameDefinitions.BeginLoading();
            SaveSystem.BeginPreparing();
            LogSetup.BeginWarmingUp();
        }

        try
        {
            GameOptions? options = CommandLineParser.Parse(args, Console.Out, Console.Error, out int exitCode);
            return options is null ? exitCode : GameLauncher.Run(options, Console.Error);
        }
        finally
        {
            // Never leave while that thread is still inside the graphics driver.
            DisplayCheck.WaitForEarly();
        }
    }
}
