namespace Zelk.Engine.Diagnostics;

/// <summary>
/// Says once on stderr that a side output (the log file, the run report) could not be written,
/// so a full disk or a read-only folder costs that output and nothing else: the game goes on.
/// Safe from any thread; a broken stderr is ignored too.
/// </summary>
public sealed class WriteFailureNotice
{
    private readonly string what;
    private readonly TextWriter output;
    private int told;

    /// <param name="what">The output in the player's words, e.g. "the log file /x/zelk-warfront.log".</param>
    /// <param name="output">Where to say it; stderr by default.</param>
    public WriteFailureNotice(string what, TextWriter? output = null)
    {
        this.what = what;
        this.output = output ?? Console.Error;
    }

    /// <summary>True once a failure has been reported.</summary>
    public bool Failed => Volatile.Read(ref told) != 0;

    /// <summary>Reports the failure the first time; later ones are dropped.</summary>
    public void Report(Exception? cause)
    {
        if (Interlocked.Exchange(ref told, 1) != 0)
        {
            return;
        }

        string reason = cause is null ? "it failed" : string.Join(' ', cause.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
        try
        {
            output.WriteLine($"zelk-warfront: could not write {what} ({reason}); the game goes on without it");
            output.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nowhere left to say it.
        }
    }
}
