using Zelk.Engine.Diagnostics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;

namespace Zelk.Engine.Tests.Rendering;

public sealed class GraphicsQualityTests
{
    [Fact]
    public void The_quality_level_survives_a_restart_and_a_bad_stored_value_falls_back_to_the_default_with_a_warning()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        using var captured = new LogCapture(log);

        var store = new SettingsStore(temp.Path, log);
        Assert.Equal(GraphicsOptions.DefaultQuality, GraphicsOptions.ReadQuality(store, log));
        GraphicsOptions.WriteQuality(store, GraphicsQuality.High);
        Assert.True(store.Save());
        Assert.Equal(GraphicsQuality.High, GraphicsOptions.ReadQuality(new SettingsStore(temp.Path, log), log));

        foreach (int stored in new[] { -1, 3, 99 })
        {
            store.SetInt(GraphicsOptions.QualityKey, stored);
            Assert.Equal(GraphicsOptions.DefaultQuality, GraphicsOptions.ReadQuality(store, log));
        }

        store.SetString(GraphicsOptions.QualityKey, "ultra");
        Assert.Equal(GraphicsOptions.DefaultQuality, GraphicsOptions.ReadQuality(store, log));
        Assert.Equal(4, captured.At(LogLevel.Warning).Count(e => e.Message.Contains(GraphicsOptions.QualityKey)));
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
        Assert.Same(medium, GraphicsOptions.For(GraphicsQuality.Medium));
    }
}
