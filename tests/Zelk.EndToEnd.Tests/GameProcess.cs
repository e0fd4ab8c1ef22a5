using System.Diagnostics;
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

/// <summary>Starts the real game executable with its own temporary data and config folders.</summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly Lazy<string> ExecutablePath = new(FindExecutable);

    public GameProcess()
    {
        Root = Path.Combine(Path.GetTempPath(), "zelk-e2e-" + Path.GetRandomFileName());
        Directory.CreateDirectory(Root);
        DataDir = Path.Combine(Root, "data");
        ConfigDir = Path.Combine(Root, "config");
    }

    public string Root { get; }

    public string DataDir { get; }

    public string ConfigDir { get; }

    public string PathIn(string name) => Path.Combine(Root, name);

    /// <summary>Another copy of the game to run instead of the build's (a test's own install).</summary>
    public string? Executable { get; init; }

    /// <summary>The folder of the build's executable, everything it ships with beside it.</summary>
    public static string InstallFolder => Path.GetDirectoryName(ExecutablePath.Value)!;

    /// <summary>The data files shipped beside the executable.</summary>
    public static string ShippedDataFolder => Path.Combine(Path.GetDirectoryName(ExecutablePath.Value)!, "Content", "Data");

    public string WriteFile(string name, string text)
    {
        string path = PathIn(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the game to the end and returns what it did.</summary>
    /// <param name="arguments">The game's command line.</param>
    /// <param name="timeout">How long the run may take before it counts as hung.</param>
    /// <param name="useEnvironmentFolders">Whether ZELK_DATA_DIR and ZELK_CONFIG_DIR point at <see cref="DataDir"/> and <see cref="ConfigDir"/>.</param>
    /// <param name="launcher">A command the game is started through (its arguments end with the game's), e.g. to run it in its own mount namespace.</param>
    /// <param name="environment">Variables to set, or with a null value to remove (DISPLAY, to run without a screen).</param>
    public Result Run(IEnumerable<string> arguments, TimeSpan? timeout = null, bool useEnvironmentFolders = true, IReadOnlyList<string>? launcher = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using Process process = Start(arguments, useEnvironmentFolders, launcher, environment);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish: {string.Join(' ', arguments)}\n{stderr.Result}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller reads its output and waits for it.</summary>
    public Process Start(IEnumerable<string> arguments, bool useEnvironmentFolders = true, IReadOnlyList<string>? launcher = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Root,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (string part in launcher.Skip(1))
            {
                start.ArgumentList.Add(part);
            }

            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(Executable ?? ExecutablePath.Value);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Never the real user's folders.
        start.Environment["ZELK_DATA_DIR"] = useEnvironmentFolders ? DataDir : PathIn("unused-data");
        start.Environment["ZELK_CONFIG_DIR"] = useEnvironmentFolders ? ConfigDir : PathIn("unused-config");
        start.Environment["XDG_DATA_HOME"] = PathIn("xdg-data");
        start.Environment["XDG_CONFIG_HOME"] = PathIn("xdg-config");
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return Process.Start(start)!;
    }

    /// <summary>Waits until <paramref name="condition"/> holds, failing if the game ends first or it takes a minute.</summary>
    public static void WaitFor(Func<bool> condition, Process process, string never)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(process.HasExited, "the game ended by itself");
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), never);
            Thread.Sleep(1);
        }
    }

    public static IReadOnlyList<JsonElement> ReadReport(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindExecutable()
    {
        string here = AppContext.BaseDirectory;
        string? dir = here;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Zelk.sln")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        if (dir is null)
        {
            throw new InvalidOperationException($"Can't find the repository above {here}");
        }

        // Same configuration as this test assembly (Debug or Release).
        string configuration = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string path = Path.Combine(dir, "src", "Zelk.Desktop", "bin", configuration, "net10.0", "Zelk.Desktop.dll");
        if (!File.Exists(path))
        {
            throw new InvalidOperationException($"The game is not built at {path}");
        }

        return path;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);
}
