/*
 * Runs an Xvfb server as a child process and sends input to it through xdotool. Start launches the
 * server, reads the display number from its output and hands the running process to the private
 * constructor; Xdotool then runs one short process per call with DISPLAY set to that number. The
 * instance owns the server until Dispose kills it, so programs drawing on the screen should end
 * first.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Zelk.EndToEnd.Tests;

/// <summary>A virtual screen for one test, with xdotool to send it real input as a player would.</summary>
internal sealed class PrivateScreen : IDisposable
{
    private readonly Process server;

    private PrivateScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Starts Xvfb on a free display number (it prints the number it took).</summary>
    public static PrivateScreen Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        Process server = Launch(start, "Xvfb");
        // Drains stderr in the background, because a full pipe would block the server.
        _ = server.StandardError.ReadToEndAsync();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        // The line holds only a number, so "99" becomes ":99" below. Thirty seconds of silence, or
        // a null line because the output closed, counts as a failed start.
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }

        return new PrivateScreen(server, ":" + number.Result.Trim());
    }

    public string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Launch(start, "xdotool");
        // Stderr is read while stdout is drained to its end, so neither pipe can fill and stall
        // xdotool.
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: {error.Result}");
        return output.Trim();
    }

    public void Dispose()
    {
        try
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }

    private static Process Launch(ProcessStartInfo start, string tool)
    {
        try
        {
            return Process.Start(start)!;
        }
        catch (Win32Exception)
        {
            throw new InvalidOperationException($"{tool} is missing: run the tests with tools/test.sh, which installs it");
        }
    }
}
