using Zelk.Engine.Core;

namespace Zelk.Engine.Automation;

/// <summary>Ends a bounded run after a number of frames or seconds of game time, whichever comes first.</summary>
public sealed class RunLimit(long? frames, double? seconds) : RuntimeSystem
{
    public override void EndOfFrame(Runtime runtime)
    {
        if ((frames is { } f && runtime.Time.FrameCount >= f) ||
            (seconds is { } s && runtime.Time.TimeExact >= s - Time.Tolerance))
        {
            if (!runtime.QuitRequested)
            {
                runtime.RequestQuit(0);
            }
        }
    }
}
