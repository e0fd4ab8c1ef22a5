namespace Zelk.Engine.Automation;

/// <summary>A host that can save what it draws. A headless host has nothing to save and says so.</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created).</summary>
    void RequestScreenshot(string path);

    /// <summary>Resizes the window (scripts check layouts at several sizes); a host without a window ignores it.</summary>
    void ResizeWindow(int width, int height)
    {
    }
}
