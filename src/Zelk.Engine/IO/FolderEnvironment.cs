namespace Zelk.Engine.IO;

/// <summary>
/// Everything folder resolution is allowed to look at, so it can be faked in tests and never
/// reach a real user's folders by accident.
/// </summary>
/// <param name="Variable">Looks an environment variable up; null when unset.</param>
/// <param name="IsWindows">Whether to use the Windows folder layout instead of the XDG one.</param>
/// <param name="SpecialFolder">Looks a system folder up (Windows application data, the home folder).</param>
/// <param name="CurrentDirectory">Base for relative paths given on the command line.</param>
public sealed record FolderEnvironment(
    Func<string, string?> Variable,
    bool IsWindows,
    Func<Environment.SpecialFolder, string> SpecialFolder,
    string CurrentDirectory)
{
    /// <summary>The real process environment of this machine.</summary>
    public static FolderEnvironment Current() => new(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows(),
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
        Environment.CurrentDirectory);
}
