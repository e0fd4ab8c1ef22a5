/*
 * Checks how GameFolders.Resolve picks the data and config folders, and how EnsureCreated and
 * RemoveCreated make and take back folders on disk. The path tests run on a fake FolderEnvironment
 * built by Env, so the machine's real variables and profile folders play no part. Resolve is
 * expected to take a command-line flag first, then a ZELK_ variable, then the platform default,
 * and to report which one won. The tests that touch the disk work inside a TempFolder and follow
 * the order resolve, create, remove.
 */
using Zelk.Engine.IO;

namespace Zelk.Engine.Tests.IO;

public class GameFoldersTests
{
    private static FolderEnvironment Env(bool windows, params (string Name, string Value)[] variables)
    {
        // A name that is not in the table reads as null, which stands for an unset variable.
        // Passing the same name twice makes ToDictionary throw.
        var table = variables.ToDictionary(v => v.Name, v => v.Value);
        // The special folders are fixed answers, and asking for any other one throws, so a test
        // fails if Resolve starts to depend on a new folder. The last argument is the current
        // directory that relative flags are joined to.
        return new FolderEnvironment(
            name => table.GetValueOrDefault(name),
            windows,
            folder => folder switch
            {
                Environment.SpecialFolder.ApplicationData => @"C:\Users\ana\AppData\Roaming",
                Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ana\AppData\Local",
                Environment.SpecialFolder.UserProfile => "/home/fallback",
                _ => throw new InvalidOperationException($"unexpected folder {folder}"),
            },
            "/work/here");
    }

    /// <summary>
    /// Each row sets both XDG variables or neither, which is why xdgConfig can be used without a
    /// null check once xdgData is known to be set. The relative and empty rows expect the same
    /// folders as the unset row.
    /// </summary>
    [Theory]
    [InlineData("plain XDG defaults under HOME", null, null,
        "/home/ana/.local/share/zelk-warfront", "/home/ana/.config/zelk-warfront")]
    [InlineData("XDG variables win over HOME", "/xdg/data", "/xdg/config",
        "/xdg/data/zelk-warfront", "/xdg/config/zelk-warfront")]
    [InlineData("relative XDG variables are ignored", "rel/data", "rel/config",
        "/home/ana/.local/share/zelk-warfront", "/home/ana/.config/zelk-warfront")]
    [InlineData("empty XDG variables are ignored", "", "",
        "/home/ana/.local/share/zelk-warfront", "/home/ana/.config/zelk-warfront")]
    public void Unix_defaults_follow_the_XDG_folders(string why, string? xdgData, string? xdgConfig, string data, string config)
    {
        var vars = new List<(string, string)> { ("HOME", "/home/ana") };
        if (xdgData is not null)
        {
            vars.Add(("XDG_DATA_HOME", xdgData));
            vars.Add(("XDG_CONFIG_HOME", xdgConfig!));
        }

        var folders = GameFolders.Resolve(null, null, Env(false, vars.ToArray()));

        // Assert.True is used here for its message, so a failing row prints its reason.
        Assert.True(data == folders.DataDir, why);
        Assert.Equal(config, folders.ConfigDir);
        Assert.Equal(FolderSource.PlatformDefault, folders.DataDirSource);
        Assert.Equal(Path.Combine(data, "logs"), folders.LogsDir);
        Assert.Equal(Path.Combine(data, "crash-reports"), folders.CrashReportsDir);
    }

    [Fact]
    public void Unix_without_HOME_falls_back_to_the_user_profile()
    {
        // With no variables at all HOME reads as null, so the base comes from the UserProfile
        // answer, /home/fallback.
        var folders = GameFolders.Resolve(null, null, Env(false));
        Assert.Equal("/home/fallback/.local/share/zelk-warfront", folders.DataDir);
        Assert.Equal("/home/fallback/.config/zelk-warfront", folders.ConfigDir);
    }

    [Fact]
    public void Windows_uses_roaming_data_and_local_config()
    {
        var folders = GameFolders.Resolve(null, null, Env(true, ("HOME", "/ignored")));
        // The expected path is built with Path.Combine because the separator depends on the system
        // running the test, not on the windows flag given to Env.
        Assert.Equal(Path.Combine(@"C:\Users\ana\AppData\Roaming", "Zelk Warfront"), folders.DataDir);
        Assert.Equal(Path.Combine(@"C:\Users\ana\AppData\Local", "Zelk Warfront"), folders.ConfigDir);
    }

    [Fact]
    public void Flags_win_over_variables_which_win_over_defaults()
    {
        var env = Env(false, ("HOME", "/home/ana"), ("ZELK_DATA_DIR", "/env/data"), ("ZELK_CONFIG_DIR", "/env/config"));

        var fromVariables = GameFolders.Resolve(null, null, env);
        Assert.Equal(("/env/data", FolderSource.EnvironmentVariable), (fromVariables.DataDir, fromVariables.DataDirSource));
        Assert.Equal(("/env/config", FolderSource.EnvironmentVariable), (fromVariables.ConfigDir, fromVariables.ConfigDirSource));

        // The data flag loses its trailing slash, and the relative config flag is joined to
        // /work/here. Both beat the ZELK_ variables that are still set in env.
        var mixed = GameFolders.Resolve("/flag/data/", "relative/config", env);
        Assert.Equal(("/flag/data", FolderSource.CommandLine), (mixed.DataDir, mixed.DataDirSource));
        Assert.Equal(("/work/here/relative/config", FolderSource.CommandLine), (mixed.ConfigDir, mixed.ConfigDirSource));
        Assert.Equal("/flag/data/saves/slot1.json", mixed.DataPath("saves", "slot1.json"));
        Assert.Equal("/work/here/relative/config/settings.json", mixed.ConfigPath("settings.json"));
    }

    /// <summary>
    /// A null flag means it was not given, while an empty or blank one was given and is an error,
    /// so it must not fall through to the defaults.
    /// </summary>
    [Theory]
    [InlineData("", null, "--data-dir")]
    [InlineData("  ", null, "--data-dir")]
    [InlineData(null, "bad\0path", "--config-dir")]
    public void Unusable_flags_are_rejected_with_the_flag_named(string? dataFlag, string? configFlag, string named)
    {
        var error = Assert.Throws<GameFolderException>(
            () => GameFolders.Resolve(dataFlag, configFlag, Env(false, ("HOME", "/home/ana"))));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void Resolving_creates_nothing_until_asked()
    {
        using var temp = new TempFolder();
        // Both flags are given, so the environment can stay empty. Each path has a missing parent,
        // which EnsureCreated has to make too.
        var folders = GameFolders.Resolve(temp.Combine("d", "data"), temp.Combine("c", "config"), Env(false));

        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));

        folders.EnsureCreated();
        Assert.True(Directory.Exists(folders.DataDir));
        Assert.True(Directory.Exists(folders.ConfigDir));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_a_clear_error()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("taken"), "x");
        var folders = GameFolders.Resolve(temp.Combine("taken"), temp.Combine("config"), Env(false));

        var error = Assert.Throws<GameFolderException>(folders.EnsureCreated);
        Assert.Contains("data folder", error.Message);
        Assert.Contains(temp.Combine("taken"), error.Message);
    }

    [Fact]
    public void A_config_folder_that_cannot_be_made_names_its_flag_and_takes_back_the_data_folder()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("taken"), "x");
        // The data folder can be made, but the config path runs through the file "taken" and
        // fails. The folders made before the failure, "new" and "new/data", must then be gone
        // again.
        var folders = GameFolders.Resolve(temp.Combine("new", "data"), temp.Combine("taken", "config"), Env(false));

        var error = Assert.Throws<GameFolderException>(folders.EnsureCreated);

        Assert.StartsWith($"--config-dir \"{temp.Combine("taken", "config")}\": could not create the config folder (", error.Message);
        Assert.Equal(["taken"], temp.AllFiles());
        Assert.False(Directory.Exists(temp.Combine("new")));

        // Made folders are taken back only while empty.
        var fine = GameFolders.Resolve(temp.Combine("a", "data"), temp.Combine("b", "config"), Env(false));
        IReadOnlyList<string> created = fine.EnsureCreated();
        // The list holds parents before their children, including parents that were made on the
        // way.
        Assert.Equal([temp.Combine("a"), temp.Combine("a", "data"), temp.Combine("b"), temp.Combine("b", "config")], created);
        File.WriteAllText(temp.Combine("a", "data", "keep"), "x");
        // Removing has to go from the deepest folder up: b/config must go before b is empty. The
        // file "keep" holds a/data in place, and that in turn holds a.
        GameFolders.RemoveCreated(created);
        Assert.True(File.Exists(temp.Combine("a", "data", "keep")));
        Assert.False(Directory.Exists(temp.Combine("b")));
    }
}
