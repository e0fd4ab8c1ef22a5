namespace Zelk.Engine.Automation;

/// <summary>
/// A run's frame times twice over: every frame, and the frames of play alone. A scene is built at
/// the end of the frame that asks for it and its meshes and textures reach the GPU in the first
/// frame that draws it; those two frames are the load a player waits through, not a hitch in play,
/// so <see cref="Play"/> leaves them out and <see cref="LoadingFrames"/> counts them.
/// </summary>
public sealed class FrameTimes
{
    private const int FramesPerLoad = 2;
    private int loading;

    /// <summary>Every frame of the run.</summary>
    public FrameTimeStats All { get; } = new();

    /// <summary>Every frame but those that build a scene or first draw it.</summary>
    public FrameTimeStats Play { get; } = new();

    /// <summary>How many frames were left out of <see cref="Play"/>.</summary>
    public long LoadingFrames { get; private set; }

    /// <summary>Called when a scene has loaded, inside the frame that loaded it.</summary>
    public void SceneLoaded() => loading = FramesPerLoad;

    /// <summary>Adds the frame that just ended.</summary>
    public void Add(double frameMilliseconds)
    {
        All.Add(frameMilliseconds);
        if (loading > 0)
        {
            loading--;
            LoadingFrames++;
            return;
        }

        Play.Add(frameMilliseconds);
    }
}
