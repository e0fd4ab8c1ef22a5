namespace Zelk.Desktop;

/// <summary>How the game window opens. A frame cap of 0 leaves the frame rate uncapped.</summary>
public sealed record DesktopOptions(int Width = 1280, int Height = 720, string Title = "Zelk Warfront", bool VSync = true, int FrameCap = 240);
