using System.Diagnostics;

namespace Zelk.EndToEnd.Tests;

/// <summary>
/// Runs the game in a mount namespace of its own, where a shell prepares file systems (a full
/// tmpfs, a read-only bind mount) before the game starts. Needs root or user namespaces; tests
/// that use it return early on a machine without them.
/// </summary>
internal static class PrivateMount
{
    /// <summary>A launcher for <see cref="GameProcess.Run"/>: runs <paramref name="setup"/> (with $0 = <paramref name="folder"/>), then the game.</summary>
    public static string[] Launcher(string setup, string folder) =>
        ["unshare", "-m", "sh", "-c", $"{setup} && exec \"$@\"", folder];

    /// <summary>Whether this machine lets a test mount in a namespace of its own.</summary>
    public static bool IsAvailable(GameProcess game)
    {
        string probe = game.PathIn("probe");
        Directory.CreateDirectory(probe);
        try
        {
            var start = new ProcessStartInfo("unshare") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string part in new[] { "-m", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs \"$0\"", probe })
            {
                start.ArgumentList.Add(part);
            }

            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no unshare here
        }
    }
}
