using Zelk.Engine.Core;

namespace Zelk.Engine.Automation;

/// <summary>The screen capture of a run without a window: there is no picture, so it says so.</summary>
public sealed class HeadlessCapture(Runtime runtime) : IScreenCapture
{
    public void RequestScreenshot(string path)
    {
        runtime.Log.Info($"Screenshot {path} skipped: a headless run draws nothing");
        runtime.Report.Write("screenshot", ("path", Path.GetFileName(path)), ("skipped", true));
    }

    public void ResizeWindow(int width, int height) =>
        runtime.Log.Info($"Window size {width}x{height} skipped: a headless run has no window");
}
