namespace Zelk.Desktop.Launch;

/// <summary>Start-up work on a thread of its own that ends with it.</summary>
internal static class OwnThread
{
    /// <summary>
    /// Runs <paramref name="work"/> on a new background thread: started at once (the first pooled
    /// thread takes a few milliseconds to start at launch), and gone when done, so nothing it made
    /// thread-static stays reachable from beside the frame loop.
    /// </summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception exception)
            {
                done.SetException(exception);
            }
        })
        { Name = name, IsBackground = true };
        thread.Start();
        return done.Task;
    }
}
