namespace Zelk.Engine.IO;

/// <summary>Where a folder's path came from, for the start-up log line.</summary>
public enum FolderSource
{
    /// <summary>Given on the command line (--data-dir / --config-dir).</summary>
    CommandLine,

    /// <summary>Taken from ZELK_DATA_DIR / ZELK_CONFIG_DIR.</summary>
    EnvironmentVariable,

    /// <summary>The platform's usual place for a user's game data.</summary>
    PlatformDefault,
}

/// <summary>
/// The game's persistent data folder (saves, logs, crash reports) and config folder (settings).
/// Resolving only computes paths; nothing is touched on disk until <see cref="EnsureCreated"/>,
/// so a bad command line can be rejected without leaving anything behind.
/// </summary>
public sealed class GameFolders
{
    /// <summary>Folder name under the XDG base folders (Linux, macOS).</summary>
    public const string UnixFolderName = "zelk-warfront";

    /// <summary>Folder name under the Windows application data folders.</summary>
    public const string WindowsFolderName = "Zelk Warfront";

    public const string DataDirVariable = "ZELK_DATA_DIR";
    public const string ConfigDirVariable = "ZELK_CONFIG_DIR";
    public const string DataDirFlag = "--data-dir";
    public const string ConfigDirFlag = "--config-dir";

    private GameFolders(string dataDir, FolderSource dataSource, string configDir, FolderSource configSource)
    {
        DataDir = dataDir;
        DataDirSource = dataSource;
        ConfigDir = configDir;
        ConfigDirSource = configSource;
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string DataDir { get; }

    /// <summary>Absolute path of the config folder.</summary>
    public string ConfigDir { get; }

    public FolderSource DataDirSource { get; }

    public FolderSource ConfigDirSource { get; }

    /// <summary>Data/logs: the rolling debug log.</summary>
    public string LogsDir => Path.Combine(DataDir, "logs");

    /// <summary>Data/crash-reports: one text file per crash.</summary>
    public string CrashReportsDir => Path.Combine(DataDir, "crash-reports");

    /// <summary>A path inside the data folder.</summary>
    public string DataPath(params string[] parts) => Path.Combine([DataDir, .. parts]);

    /// <summary>A path inside the config folder.</summary>
    public string ConfigPath(params string[] parts) => Path.Combine([ConfigDir, .. parts]);

    /// <summary>
    /// Resolves both folders against the real environment of this machine. Flags win over
    /// environment variables, which win over the platform default.
    /// </summary>
    /// <exception cref="GameFolderException">A flag or variable holds an unusable path.</exception>
    public static GameFolders Resolve(string? dataDirFlag, string? configDirFlag) =>
        Resolve(dataDirFlag, configDirFlag, FolderEnvironment.Current());

    /// <summary>Resolves with a given variable lookup and OS layout (everything else from this machine).</summary>
    public static GameFolders Resolve(
        string? dataDirFlag, string? configDirFlag, Func<string, string?> variable, bool isWindows) =>
        Resolve(dataDirFlag, configDirFlag, FolderEnvironment.Current() with { Variable = variable, IsWindows = isWindows });

    /// <summary>Resolves purely from <paramref name="environment"/>; touches no disk.</summary>
    public static GameFolders Resolve(string? dataDirFlag, string? configDirFlag, FolderEnvironment environment)
    {
        var (data, dataSource) = Pick(dataDirFlag, DataDirFlag, DataDirVariable, environment, DefaultDataDir);
        var (config, configSource) = Pick(configDirFlag, ConfigDirFlag, ConfigDirVariable, environment, DefaultConfigDir);
        return new GameFolders(data, dataSource, config, configSource);
    }

    /// <summary>
    /// Creates the data and config folders if they are missing. Call once the command line has
    /// been accepted.
    /// </summary>
    /// <returns>The folders this made, outermost first, for <see cref="RemoveCreated"/>.</returns>
    /// <exception cref="GameFolderException">A folder cannot be created (names the folder and why).</exception>
    public IReadOnlyList<string> EnsureCreated()
    {
        var created = new List<string>();
        try
        {
            Create(DataDir, "data", DataDirSource, DataDirFlag, DataDirVariable, created);
            Create(ConfigDir, "config", ConfigDirSource, ConfigDirFlag, ConfigDirVariable, created);
        }
        catch (GameFolderException)
        {
            RemoveCreated(created);
            throw;
        }

        return created;
    }

    /// <summary>
    /// Takes back folders that <see cref="EnsureCreated"/> made, innermost first, as long as they
    /// are still empty: a run that is refused after all leaves nothing behind.
    /// </summary>
    public static void RemoveCreated(IReadOnlyList<string> created)
    {
        for (int i = created.Count - 1; i >= 0; i--)
        {
            try
            {
                if (Directory.Exists(created[i]) && !Directory.EnumerateFileSystemEntries(created[i]).Any())
                {
                    Directory.Delete(created[i]);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's now, or not ours to take back.
            }
        }
    }

    public override string ToString() =>
        $"data folder {DataDir} ({DataDirSource}), config folder {ConfigDir} ({ConfigDirSource})";

    private static void Create(string path, string what, FolderSource source, string flag, string variable, List<string> created)
    {
        var missing = new List<string>();
        for (string? folder = path; folder is not null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            missing.Insert(0, folder);
        }

        try
        {
            Directory.CreateDirectory(path);
            created.AddRange(missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Name where the path came from, so the player knows what to change.
            string message = source switch
            {
                FolderSource.CommandLine => $"{flag} \"{path}\": could not create the {what} folder ({e.Message})",
                FolderSource.EnvironmentVariable => $"{variable} \"{path}\": could not create the {what} folder ({e.Message})",
                _ => $"Could not create the {what} folder \"{path}\": {e.Message}",
            };
            throw new GameFolderException(message, e);
        }
    }

    private static (string Path, FolderSource Source) Pick(
        string? flag,
        string flagName,
        string variableName,
        FolderEnvironment environment,
        Func<FolderEnvironment, string> platformDefault)
    {
        if (flag is not null)
        {
            return (Absolute(flag, $"{flagName}", environment), FolderSource.CommandLine);
        }

        string? variable = environment.Variable(variableName);
        if (!string.IsNullOrEmpty(variable))
        {
            return (Absolute(variable, $"the environment variable {variableName}", environment), FolderSource.EnvironmentVariable);
        }

        return (platformDefault(environment), FolderSource.PlatformDefault);
    }

    private static string Absolute(string path, string origin, FolderEnvironment environment)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new GameFolderException($"{origin} needs a folder path, but was given an empty one.");
        }

        if (path.Contains('\0'))
        {
            throw new GameFolderException($"{origin} contains a NUL character: \"{path.Replace('\0', '?')}\".");
        }

        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path, environment.CurrentDirectory));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new GameFolderException($"{origin} is not a usable folder path: \"{path}\" ({e.Message})", e);
        }
    }

    private static string DefaultDataDir(FolderEnvironment environment) => environment.IsWindows
        ? Path.Combine(environment.SpecialFolder(Environment.SpecialFolder.ApplicationData), WindowsFolderName)
        : Path.Combine(XdgBase(environment, "XDG_DATA_HOME", ".local", "share"), UnixFolderName);

    private static string DefaultConfigDir(FolderEnvironment environment) => environment.IsWindows
        ? Path.Combine(environment.SpecialFolder(Environment.SpecialFolder.LocalApplicationData), WindowsFolderName)
        : Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", ".config"), UnixFolderName);

    private static string XdgBase(FolderEnvironment environment, string variableName, params string[] underHome)
    {
        // XDG says a relative base folder is invalid and must be ignored, not resolved.
        string? fromVariable = environment.Variable(variableName);
        if (!string.IsNullOrEmpty(fromVariable) && Path.IsPathFullyQualified(fromVariable))
        {
            return Path.TrimEndingDirectorySeparator(fromVariable);
        }

        string? home = environment.Variable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = environment.SpecialFolder(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new GameFolderException(
                $"Cannot find a home folder for the game's files; set {DataDirVariable} and {ConfigDirVariable} " +
                $"or pass {DataDirFlag} and {ConfigDirFlag}.");
        }

        return Path.Combine([home, .. underHome]);
    }
}

/// <summary>A data or config folder cannot be used; the message is fit to show the player.</summary>
public sealed class GameFolderException : Exception
{
    public GameFolderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
