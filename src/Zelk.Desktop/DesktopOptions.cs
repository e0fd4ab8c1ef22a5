namespace Zelk.Desktop;

/// <summary>
/// How this run's window opens. Size, place, vsync and the frame cap come from the player's
/// settings; <see cref="FrameCapOverride"/> replaces the cap for one run (0: none, to measure).
/// </summary>
public sealed record DesktopOptions(string Title = DesktopOptions.DefaultTitle, int? FrameCapOverride = null)
{
    public const string DefaultTitle = "Zelk Warfront";
}
