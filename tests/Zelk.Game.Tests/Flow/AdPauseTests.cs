/*
 * Plays matches on a services fixture and checks the time scale while ads, the settings panel and
 * slow motion overlap. Each test starts in the game play scene; StartAirStrikeAd takes it on into
 * a match with the reward video on screen. Ad time is passed in host frames, since the game's own
 * clock stands still under the pause.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Abilities;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;
using Zelk.Kit.Effects;

namespace Zelk.Game.Tests.Flow;

/// <summary>A full-screen ad in the middle of a match holds the battle still until it closes, beside the settings' pause.</summary>
public sealed class AdPauseTests : IDisposable
{
    private readonly ServicesFixture game = new();

    public AdPauseTests()
    {
        game.Start();
        game.StartGamePlay();
        game.Host.StepFrames(2);
    }

    public void Dispose()
    {
        // The manager's static state can outlive the fixture's game, so it is cleared to keep it
        // from reaching the next test.
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    /// <summary>
    /// The settings panel is inactive while closed, so a search of active objects alone would miss
    /// it.
    /// </summary>
    private UISetting Settings => game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;

    private float Scale => game.Runtime.Time.TimeScale;

    /// <summary>A match 3 s in (the reward video has loaded), then the air strike button.</summary>
    private Vector3 StartAirStrikeAd()
    {
        ZelkGameManager manager = ZelkGameManager.Instance!;
        manager.ModelSolo();
        manager.PlayGame();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 3);
        AbilityController.Instance!.UseBoomskill();
        Assert.True(game.Network.IsShowingFullScreenAd);
        Assert.True(PauseInGame.Instance!.IsHeldByAd);
        // The parked plane's position, for telling later whether the strike has flown.
        return AbilityController.Instance.PlaneBody!.Position;
    }

    [Fact]
    public void The_air_strike_s_ad_freezes_the_battle_the_settings_do_not_end_it_early_and_the_strike_comes_after()
    {
        Vector3 parked = StartAirStrikeAd();
        Transform enemy = SpawnGameController.Instance!.GetEnemy()!;
        (Vector3 where, float when) = (enemy.Position, game.Runtime.Time.TimeSinceStart);

        game.Host.StepFrames(120);
        Settings.GameObject.SetActive(true);
        game.Host.StepFrames(30);
        Settings.GameObject.SetActive(false);
        game.Host.StepFrames(120);
        // 270 frames, or 4.5 s at 60 a second, have passed, so the 10 s video is still up. Closing
        // the settings must not have set the time running again.
        Assert.Equal(0f, Scale);
        Assert.Equal(where, enemy.Position);
        Assert.Equal(when, game.Runtime.Time.TimeSinceStart);

        // The rest of the 10 s video: not a moment of battle passes under it; then it pays.
        for (int frame = 0; frame < 10 * 60 && game.Network.IsShowingFullScreenAd; frame++)
        {
            // The loop ends with the ad; the bound of 600 frames keeps an ad that doesn't close
            // from hanging the test.
            game.Host.StepFrames(1);
        }

        Assert.False(game.Network.IsShowingFullScreenAd);
        Assert.Equal(when, game.Runtime.Time.TimeSinceStart);
        Assert.Equal(1f, Scale);
        Assert.Equal(GameState.Playing, ZelkGameManager.Instance!.GameState);
        game.RunUntil(when + 1);
        Assert.NotEqual(parked, AbilityController.Instance!.PlaneBody!.Position);
    }

    [Fact]
    public void An_ad_ending_under_the_open_settings_leaves_the_match_paused_until_they_close()
    {
        StartAirStrikeAd();
        Settings.GameObject.SetActive(true);
        // 11 s outlast the 10 s video, so the ad ends while the settings are open.
        game.Host.StepFrames(11 * 60);
        Assert.False(game.Network.IsShowingFullScreenAd);
        Assert.Equal(0f, Scale);
        Settings.GameObject.SetActive(false);
        // No frame is stepped in between: closing the panel restores the scale at once.
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void An_ad_between_matches_leaves_the_time_running()
    {
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 3);
        Assert.True(game.Manager.ShowInterstitial(null));
        game.Host.StepFrames(10);
        Assert.Equal(1f, Scale);
        Assert.False(PauseInGame.Instance!.IsPaused);
    }

    [Theory]
    [InlineData(2, 0.1f)] // still slowed when the pause ends: slowed again
    [InlineData(7, 1f)] // the slow motion ran out meanwhile: full speed
    public void A_pause_over_a_slow_motion_gives_back_what_is_left_of_it(int realSeconds, float after)
    {
        SlowMotion.Play(game.Runtime, 0.1f, 5f);
        PauseInGame.Instance!.Pause();
        game.Host.StepFrames(realSeconds * 60);
        PauseInGame.Instance.Continuous();
        // The slow motion lasts 5 s and runs on in real time under the pause. After 2 s paused, 3
        // s are left and the scale returns to 0.1; after 7 s it is over and the scale is 1.
        Assert.Equal(after, Scale);
    }
}
