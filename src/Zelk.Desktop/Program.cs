using Zelk.Desktop.Launch;

namespace Zelk.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions? options = CommandLineParser.Parse(args, Console.Out, Console.Error, out int exitCode);
        return options is null ? exitCode : GameLauncher.Run(options, Console.Error);
    }
}
