/*
 * Checks that the two frames after each SceneLoaded count as loading: they stay in All but not in
 * Play. All gets 2 + 98 + 3 = 103 frames, Play 98 + 1 = 99, and the 400 ms maximum shows only in
 * All.
 */
using Zelk.Engine.Automation;

namespace Zelk.Engine.Tests.Automation;

public class FrameTimesTests
{
    [Fact]
    public void A_scene_load_leaves_its_build_and_first_draw_out_of_play_but_not_out_of_every_frame()
    {
        var frames = new FrameTimes();
        frames.SceneLoaded();
        frames.Add(400);
        frames.Add(120);
        for (int i = 0; i < 98; i++)
        {
            frames.Add(16);
        }

        frames.SceneLoaded();
        frames.Add(300);
        frames.Add(90);
        frames.Add(20);

        Assert.Equal(103, frames.All.Count);
        Assert.Equal(99, frames.Play.Count);
        Assert.Equal(4, frames.LoadingFrames);
        Assert.Equal(20, frames.Play.Summarise().MaxMs, 1);
        Assert.Equal(400, frames.All.Summarise().MaxMs, 1);
    }
}
