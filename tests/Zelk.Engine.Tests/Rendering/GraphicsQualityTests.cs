/*
 * Checks how a stored quality level is read back and how each level maps to drawing options. The
 * first test drives VideoSettings through a SettingsStore in a temp folder, saves and reloads it,
 * then plants bad values. The second compares the options that GraphicsOptions.For returns for the
 * three levels.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;

namespace Zelk.Engine.Tests.Rendering;

public sealed class GraphicsQualityTests
{
    [Fact]
    public void The_quality_level_survives_a_restart_and_a_bad_stored_value_falls_back_to_the_default_saying_why()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        var store = new SettingsStore(temp.Path, log);
        var video = new VideoSettings(store);
        Assert.Equal(GraphicsOptions.DefaultQuality, video.Quality);
        Assert.Null(video.QualityProblem);

        video.Quality = GraphicsQuality.High;
        Assert.True(store.Save());
        var reloaded = new VideoSettings(new SettingsStore(temp.Path, log));
        Assert.Equal(GraphicsQuality.High, reloaded.Quality);
        Assert.Null(reloaded.QualityProblem);

        // The values -1 and 3 are ints that name no level, while the string and the float are of
        // the wrong kind. Nothing is saved in this loop, so video must read the live store on each
        // get.
        foreach (Action<SettingsStore> bad in new Action<SettingsStore>[] { s => s.SetInt(VideoSettings.QualityKey, -1), s => s.SetInt(VideoSettings.QualityKey, 3), s => s.SetString(VideoSettings.QualityKey, "ultra"), s => s.SetFloat(VideoSettings.QualityKey, 1f) })
        {
            bad(store);
            Assert.Equal(GraphicsOptions.DefaultQuality, video.Quality);
            Assert.Contains(VideoSettings.QualityKey, video.QualityProblem);
        }
    }

    [Fact]
    public void Each_level_draws_at_least_what_the_one_below_it_does()
    {
        GraphicsOptions low = GraphicsOptions.For(GraphicsQuality.Low);
        GraphicsOptions medium = GraphicsOptions.For(GraphicsQuality.Medium);
        GraphicsOptions high = GraphicsOptions.For(GraphicsQuality.High);

        Assert.False(low.Shadows);
        Assert.True(medium.Shadows && high.Shadows);
        Assert.True(high.ShadowMapSize >= medium.ShadowMapSize && high.ShadowFilterTaps >= medium.ShadowFilterTaps && medium.ShadowFilterTaps >= 1);
        Assert.True(low.DrawDistance < medium.DrawDistance && medium.DrawDistance < high.DrawDistance);
        Assert.True(high.Msaa >= medium.Msaa && medium.Msaa >= low.Msaa);
        // Assert.Same compares references, so asking twice for a level must hand back one shared
        // instance.
        Assert.Same(medium, GraphicsOptions.For(GraphicsQuality.Medium));
    }
}
