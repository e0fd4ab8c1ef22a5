using System.Reflection;

namespace Zelk.Engine.Diagnostics;

/// <summary>What <see cref="CrashReporter"/> needs to know to write a useful report.</summary>
public sealed class CrashContext
{
    /// <summary>Exit code of a crashed run (EX_SOFTWARE: an internal error).</summary>
    public const int CrashExitCode = 70;

    public CrashContext(GameLog log)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The log whose last lines go into the report.</summary>
    public GameLog Log { get; }

    /// <summary>
    /// Folder for crash reports; set it as soon as the data folder is known. While it is null
    /// (a crash before the command line was read) the default data folder of this machine is used.
    /// </summary>
    public string? CrashReportsDir { get; set; }

    /// <summary>The command line as the program got it, program path first.</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = Environment.GetCommandLineArgs();

    /// <summary>The game's version as shown to players and in reports.</summary>
    public string GameVersion { get; init; } = DefaultGameVersion();

    /// <summary>Where the one-line crash notice (or, failing a report, the whole exception) goes.</summary>
    public TextWriter ErrorOutput { get; init; } = Console.Error;

    /// <summary>Whether to also catch exceptions that escape other threads while the game runs.</summary>
    public bool WatchOtherThreads { get; init; } = true;

    /// <summary>The informational version of the program (or of the engine when run by a test host).</summary>
    public static string DefaultGameVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(CrashContext).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }
}
