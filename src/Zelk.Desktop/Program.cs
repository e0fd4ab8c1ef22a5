using Zelk.Desktop.Launch;
using Zelk.Desktop.Window;

namespace Zelk.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A run that will open a window checks the display meanwhile (a guess from the flags: a
        // wrong guess only costs a check made for nothing, or one made later).
        if (!args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "--version" or "--check-data"))
        {
            DisplayCheck.BeginEarly();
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
