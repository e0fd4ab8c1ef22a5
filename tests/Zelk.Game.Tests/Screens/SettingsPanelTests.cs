/*
 * Runs the gameplay scene with the settings panel and checks game time, focus handling, saved
 * switches and the gold counter. Start brings the scene to the menu; tests about battle go on with
 * ModelSolo and PlayGame, because the panel pauses only there. A pause sets TimeScale to 0 while
 * frames keep being stepped, so game time can be seen standing still and the counter still moving.
 * Dispose resets the manager's process-wide state before the fixture.
 */
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>The settings panel: the pause it makes in battle, the switches it keeps, and the counters that still count behind it.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly ServicesFixture game = new();

    public void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    /// <summary>
    /// Searches afresh on each use, because a reloaded scene has a new panel, and includes inactive
    /// objects because the panel starts hidden.
    /// </summary>
    private UISetting Panel => game.Runtime.FindObjectOfType<UISetting>(includeInactive: true)!;

    private ZelkGameManager Start()
    {
        game.Start();
        ZelkGameManager manager = game.StartGamePlay();
        game.Host.StepFrames(2);
        return manager;
    }

    [Fact]
    public void Esc_in_battle_stops_game_time_shows_resume_and_main_menu_and_a_second_esc_gives_the_time_back()
    {
        ZelkGameManager manager = Start();
        manager.ModelSolo();
        manager.PlayGame();
        game.Host.StepFrames(2);

        game.Runtime.Input.SetKey(Zelk.Engine.Input.Key.Escape, true);
        game.Host.StepFrames(1);
        game.Runtime.Input.SetKey(Zelk.Engine.Input.Key.Escape, false);
        Assert.True(Panel.GameObject.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(Panel.ResumeBtn!.ActiveSelf && Panel.MainMenuBtn!.ActiveSelf);

        // Nothing of the battle moves while paused.
        float before = game.Runtime.Time.TimeSinceStart;
        // Frames still run here, thirty of them, so an unchanged time comes from the pause and not
        // from a stopped host.
        game.Host.StepFrames(30);
        Assert.Equal(before, game.Runtime.Time.TimeSinceStart);

        game.Runtime.Input.SetKey(Zelk.Engine.Input.Key.Escape, true);
        game.Host.StepFrames(1);
        game.Runtime.Input.SetKey(Zelk.Engine.Input.Key.Escape, false);
        Assert.False(Panel.GameObject.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void In_the_menu_the_panel_neither_pauses_nor_offers_resume_and_losing_the_focus_pauses_only_a_battle()
    {
        ZelkGameManager manager = Start();
        game.Runtime.HasFocus = false;
        game.Host.StepFrames(1);
        Assert.False(Panel.GameObject.ActiveSelf);
        // Focus is given back before the panel is opened, so the checks below see the effect of
        // the menu alone.
        game.Runtime.HasFocus = true;

        Panel.GameObject.SetActive(true);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(Panel.ResumeBtn!.ActiveSelf || Panel.MainMenuBtn!.ActiveSelf);
        Panel.GameObject.SetActive(false);

        manager.ModelSolo();
        manager.PlayGame();
        game.Host.StepFrames(2);
        game.Runtime.HasFocus = false;
        game.Host.StepFrames(1);
        Assert.True(Panel.GameObject.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_switches_are_kept_in_the_settings_file_and_the_shadow_switch_reaches_every_light()
    {
        Start();
        UISetting panel = Panel;
        Assert.True(panel.isShadow);
        panel.ShadowBtn();
        panel.SoundBtn();
        Assert.All(game.Runtime.FindObjectsOfType<DirectionalLight>(), light => Assert.False(light.CastShadows));
        Assert.False(panel.shadowOn!.IsOn);

        // A new scene reads them back.
        game.StartGamePlay();
        game.Host.StepFrames(2);
        // Panel finds the new scene's object here; the local panel above belongs to the old one.
        Assert.False(Panel.isShadow);
        Assert.False(Panel.isSoundOn);
        Assert.True(Panel.isMusicOn);
        // Assert.All passes on an empty list, so this makes sure that there are lights to check.
        Assert.NotEmpty(game.Runtime.FindObjectsOfType<DirectionalLight>());
        Assert.All(game.Runtime.FindObjectsOfType<DirectionalLight>(), light => Assert.False(light.CastShadows));
    }

    [Fact]
    public void A_counter_counts_up_through_intermediate_values_and_ends_on_the_new_balance_even_while_paused()
    {
        ZelkGameManager manager = Start();
        Text gold = ZelkUIManager.Instance!.goldTxt!;
        // UpdateGold takes a change, not a balance: 100 + 50 counts up to 150, then -30 brings
        // 120.
        manager.PlayerData.Gold = 100;
        manager.UpdateGold(50);
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            game.Host.StepFrames(1);
            seen.Add(gold.Value);
        }

        // One value strictly between the two balances proves that the text counted rather than
        // jumped.
        Assert.Contains(seen, v => int.Parse(v) is > 100 and < 150);
        Assert.Equal("150", gold.Value);

        PauseInGame.Instance!.Pause();
        manager.UpdateGold(-30);
        game.Host.StepFrames(60);
        Assert.Equal("120", gold.Value);
        PauseInGame.Instance.Continuous();
    }
}
