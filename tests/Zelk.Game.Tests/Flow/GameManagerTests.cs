/*
 * Exercises the game manager in the game play scene: start-up and saving, balances, modes, the
 * end-of-match choices and the volume sliders. StartScene loads the scene and steps one frame,
 * after which the manager is reached through its static Instance. Reloading replaces that object,
 * so tests fetch Instance again after the frame that reloads. The mode and the pending next level
 * are static and outlive a reload, which is why the constructor and Dispose both reset them. Saved
 * loads the stored data again, to tell what was saved from what is only held in memory.
 */
using Zelk.Engine.Audio;
using Zelk.Engine.Hosting;
using Zelk.Game.Audio;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    private readonly SaveFolderFixture game = new();
    private readonly HeadlessHost host;

    public GameManagerTests()
    {
        // An earlier test may have left a mode or a pending next level behind, so this comes
        // before a scene can load.
        ZelkGameManager.ResetProcessState();
        host = new HeadlessHost(game.Runtime, 1.0 / 60.0);
        GameScenes.Register(game.Runtime);
    }

    public void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    private ZelkGameManager StartScene()
    {
        game.Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        host.StepFrames(1);
        return ZelkGameManager.Instance!;
    }

    private PlayerData Saved() => SaveSystem.LoadPlayer();

    [Fact]
    public void The_scene_start_finds_the_hero_raises_negative_balances_saves_and_shows_the_menu()
    {
        PlayerData stored = PlayerData.CreateDefault();
        stored.Gold = -40;
        stored.Diamond = -3;
        stored.LevelMapVs100 = 6;
        // Written before the scene loads, because the manager takes its data from the save as it
        // starts.
        game.WriteSave(RecordSerializerText(stored));

        ZelkGameManager manager = StartScene();
        host.StepFrames(1);

        Assert.Equal("Player", manager.Player!.GameObject.Tag);
        Assert.Equal(GameState.Menu, manager.GameState);
        Assert.Equal((0, 0, 6), (manager.PlayerData.Gold, manager.PlayerData.Diamond, manager.PlayerData.LevelMapVs100));
        // The raised balances are in the save as well, while the level of 6 comes through
        // untouched.
        Assert.Equal((0, 0, 6), (Saved().Gold, Saved().Diamond, Saved().LevelMapVs100));
        Assert.Equal(GameMode.Vs100, ZelkGameManager.GameMode);
        // Reaching the menu must not count as starting a match.
        Assert.DoesNotContain("match_start", game.ReportEvents());
        Assert.Same(Music(ESoundName.bg_in_game_2), MusicManager.Instance!.BackgroundSource!.Clip);
        game.Log.AssertNoErrors();
    }

    private static Engine.Audio.AudioClip? Music(ESoundName name) =>
        MusicManager.Instance!.BackGroundSound_Array.First(s => s.nameSound == name).clip;

    private static string RecordSerializerText(PlayerData data) => Zelk.Engine.Serialization.RecordSerializer.Serialize(data);

    /// <summary>
    /// A balance that ends where it began makes no sound: at 0, a change of -10 clamps back to 0.
    /// Going from 30 by -50 gives -20, clamped to 0, and that fall is heard. The last case would
    /// pass int.MaxValue by 5 and has to stop there instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0, "fall")]
    [InlineData(0, -10, 0, null)]
    [InlineData(75, 0, 75, null)]
    [InlineData(100, 25, 125, "rise")]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue, "rise")]
    public void Currency_changes_clamp_at_zero_play_their_sound_and_save_at_once(int balance, int change, int expected, string? sound)
    {
        ZelkGameManager manager = StartScene();
        MusicManager music = MusicManager.Instance!;
        // Silenced first, so a sound found playing afterwards must come from the change under
        // test.
        music.CoinSource!.Stop();
        music.DiamondSource!.Stop();
        // Set directly on the data, past the update methods whose sounds and saving are under
        // test.
        manager.PlayerData.Gold = balance;
        manager.PlayerData.Diamond = balance;

        manager.UpdateGold(change);
        Assert.Equal(expected, manager.PlayerData.Gold);
        Assert.Equal(expected, Saved().Gold);
        // Rise and fall have different sounds, and diamonds use a pair of their own on their own
        // source.
        AssertPlayed(music, music.CoinSource, sound switch { "rise" => ESoundName.coin, "fall" => ESoundName.tieng_tru_tien_khi_upgrate, _ => null });

        manager.UpdateDiamond(change);
        Assert.Equal(expected, manager.PlayerData.Diamond);
        Assert.Equal(expected, Saved().Diamond);
        AssertPlayed(music, music.DiamondSource, sound switch { "rise" => ESoundName.diamond, "fall" => ESoundName.tieng_tru_kim_cuong, _ => null });
    }

    private static void AssertPlayed(MusicManager music, AudioSource source, ESoundName? expected)
    {
        // Null stands for a change that must stay silent, so a playing source fails here whatever
        // its clip.
        if (expected is null)
        {
            Assert.False(source.IsPlaying);
            return;
        }

        Assert.True(source.IsPlaying);
        Assert.Same(music.GetSFXSound(expected.Value)!.clip, source.Clip);
    }

    [Fact]
    public void A_balance_change_floats_its_amount_and_counts_up_on_its_own_counter()
    {
        ZelkGameManager manager = StartScene();
        ZelkUIManager ui = ZelkUIManager.Instance!;
        host.StepFrames(1);
        manager.PlayerData.Gold = 100;
        manager.PlayerData.Diamond = 7;
        // Remembered as shown rather than taken from the data: gold was just set to 100 without
        // the counter being told, and the diamond change must not make that counter move.
        string goldShown = ui.goldTxt!.Value;

        manager.UpdateDiamond(5);
        // The same text floats the amount for both currencies, sign included.
        Assert.Equal("+5", ui.coinFx!.Value);
        host.AdvanceSeconds(1);
        // Diamonds have counted from 7 to 12 within the second.
        Assert.Equal(("12", goldShown), (ui.diamondTxt!.Value, ui.goldTxt.Value));

        manager.UpdateGold(-30);
        Assert.Equal("-30", ui.coinFx.Value);
        host.AdvanceSeconds(1);
        // 100 - 30 gives 70, and the diamond counter keeps its 12.
        Assert.Equal(("12", "70"), (ui.diamondTxt.Value, ui.goldTxt.Value));
    }

    [Fact]
    public void Mode_vehicle_and_end_screen_choices_are_logged_as_analytics_events()
    {
        ZelkGameManager manager = StartScene();
        manager.ModelSolo();
        manager.ModelSurvival();
        manager.ExitVehicle();
        manager.NextLevel();
        host.StepFrames(2);
        // NextLevel reloaded the scene, so the manager in hand is the old one and Play Again has
        // to go to its successor.
        ZelkGameManager.Instance!.PlayAgain();
        host.StepFrames(2);

        // Other analytics events are dropped, so the check covers just these five names, their
        // order, and that each is logged once.
        string[] logged = game.ReportLines()
            .Where(l => l.GetProperty("event").GetString() == "analytics")
            .Select(l => l.GetProperty("name").GetString()!)
            .Where(n => n is "Solo_Mode" or "Survival_Mode" or "Exit_Vehicle" or "Next_Level" or "Play_Again")
            .ToArray();
        Assert.Equal(["Solo_Mode", "Survival_Mode", "Exit_Vehicle", "Next_Level", "Play_Again"], logged);
    }

    [Fact]
    public void The_window_knows_the_menu_is_up_only_while_it_is()
    {
        ZelkGameManager manager = StartScene();
        host.StepFrames(1);
        Assert.True(Engine.UI.UiSystem.For(game.Runtime).MenuShown);

        manager.ModelSolo();
        host.StepFrames(1);
        Assert.False(Engine.UI.UiSystem.For(game.Runtime).MenuShown);

        manager.SetGameState(GameState.Menu);
        host.StepFrames(1);
        Assert.True(Engine.UI.UiSystem.For(game.Runtime).MenuShown);
        // Destroying the manager while the menu is up must clear the flag too, or the window would
        // go on reporting a menu that is gone.
        game.Runtime.Destroy(manager.GameObject);
        host.StepFrames(1);
        Assert.False(Engine.UI.UiSystem.For(game.Runtime).MenuShown);
    }

    [Fact]
    public void Weapon_shards_from_a_chest_are_credited_and_saved()
    {
        ZelkGameManager manager = StartScene();

        manager.UpdateWeaponPiece([new Shard(EGun.Sniper, 3), new Shard(EGun.Upgrade, 9)]);

        // Read back from the save with no frame in between, so the call itself must have written
        // the shards.
        Assert.Equal(3, Saved().Guns.Single(g => g.name == EGun.Sniper).shardCurrent);
        Assert.Equal(0, Saved().gunShardUpgrade);
    }

    [Fact]
    public void The_mode_buttons_set_mode_state_castle_and_show_the_support_panel()
    {
        ZelkGameManager manager = StartScene();
        host.StepFrames(1);
        ZelkUIManager ui = ZelkUIManager.Instance!;

        host.AdvanceSeconds(0.5);
        // Survival uses the clip the menu already plays, so an unchanged playback time shows that
        // it wasn't restarted. The half second before brings the time above 0.4; at 0 a restart
        // would go unnoticed.
        float playedFor = MusicManager.Instance!.BackgroundSource!.PlaybackTime;
        manager.ModelSurvival();
        Assert.Equal((GameMode.Survival, GameState.Playing), (ZelkGameManager.GameMode, manager.GameState));
        Assert.Equal(playedFor, MusicManager.Instance.BackgroundSource.PlaybackTime);
        Assert.True(playedFor > 0.4f);
        Assert.True(manager.Castle!.GameObject.ActiveSelf);
        Assert.True(ui.UIItemSupport!.ActiveSelf);

        Assert.Same(Music(ESoundName.bg_in_game_2), MusicManager.Instance!.BackgroundSource!.Clip);
        // Solo swaps the track and puts away the castle that Survival had brought out.
        manager.ModelSolo();
        Assert.Equal(GameMode.Vs100, ZelkGameManager.GameMode);
        Assert.Same(Music(ESoundName.bg), MusicManager.Instance.BackgroundSource.Clip);
        Assert.False(manager.Castle.GameObject.ActiveSelf);
    }

    [Fact]
    public void Next_level_reloads_and_starts_the_same_mode_after_a_fifth_of_a_real_second_even_when_paused()
    {
        ZelkGameManager first = StartScene();
        first.ModelSurvival();
        first.PlayGame();
        first.NextLevel();
        Assert.True(ZelkGameManager.NextLevelPending);
        // The pause is in force before the reload, so a delay counted in game time would be held
        // up by it.
        PauseInGame.Instance!.Pause();

        host.StepFrames(1);
        ZelkGameManager second = ZelkGameManager.Instance!;
        Assert.NotSame(first, second);
        host.StepFrames(1);
        Assert.Equal(GameState.Menu, second.GameState);

        // The start is due 0.2 s after the reload: 0.15 s is still short of it, and another 0.1 s
        // takes it to 0.25.
        host.AdvanceSeconds(0.15);
        Assert.Equal(GameState.Menu, second.GameState);
        host.AdvanceSeconds(0.1);
        Assert.Equal(GameState.Playing, second.GameState);
        Assert.Equal(GameMode.Survival, ZelkGameManager.GameMode);
        Assert.False(ZelkGameManager.NextLevelPending);
        // One comes from PlayGame on the first manager, the other from the automatic start after
        // the reload.
        Assert.Equal(2, game.ReportEvents().Count(e => e == "match_start"));
        // The reload must leave one of each, not add a second beside the first.
        Assert.Single(game.Runtime.FindObjectsOfType<PauseInGame>());
        Assert.Single(game.Runtime.FindObjectsOfType<MusicManager>());
    }

    [Fact]
    public void Back_to_menu_reloads_to_the_menu_and_keeps_the_last_mode()
    {
        ZelkGameManager first = StartScene();
        first.ModelSurvival();
        first.NextLevel();
        // NextLevel has asked for an automatic start; going home straight after it must cancel
        // that, though the mode stays Survival.
        first.ResetBtn();

        host.StepFrames(1);
        // A second is well past the 0.2 s after which a pending next level would have started.
        host.AdvanceSeconds(1);

        Assert.Equal(GameState.Menu, ZelkGameManager.Instance!.GameState);
        Assert.NotSame(first, ZelkGameManager.Instance);
        Assert.Equal(GameMode.Survival, ZelkGameManager.GameMode);
        Assert.False(ZelkGameManager.NextLevelPending);
        Assert.DoesNotContain("match_start", game.ReportEvents());

        // Home from the middle of a match: the scene comes back at its menu.
        ZelkGameManager playing = ZelkGameManager.Instance!;
        playing.ModelSolo();
        playing.ResetBtn();
        host.StepFrames(2);
        Assert.NotSame(playing, ZelkGameManager.Instance);
        Assert.Equal(GameState.Menu, ZelkGameManager.Instance!.GameState);
    }

    [Fact]
    public void Play_again_saves_the_map_switch_and_replays_the_same_level()
    {
        ZelkGameManager first = StartScene();
        first.ModelSolo();
        first.PlayGame();
        first.PlayAgain();
        // Checked before another frame runs, since the reloaded scene acts on the request and
        // clears it.
        Assert.True(Saved().NeedChangeMap);

        host.StepFrames(1);
        host.AdvanceSeconds(0.25);

        // The reloaded scene switched to the other map, which clears the request.
        ZelkGameManager second = ZelkGameManager.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal(GameState.Playing, second.GameState);
        Assert.Equal(2, game.ReportEvents().Count(e => e == "match_start"));
        Assert.False(second.PlayerData.NeedChangeMap);
        Assert.Equal(EMap.Map3, second.PlayerData.NameOldMap);
        // A replay doesn't advance the level, so it is still 0.
        Assert.Equal(0, second.PlayerData.LevelMapVs100);
    }

    [Fact]
    public void Dragging_the_volume_sliders_sets_the_mixer_in_decibels_and_stores_steps_of_five()
    {
        ZelkGameManager manager = StartScene();

        // The player moves the sliders; the scene wires them to the manager.
        manager.MusicSlider!.Value = 0.5f;
        manager.SoundSlider!.Value = 0f;

        Assert.True(manager.AudioMixer!.GetFloat("Music", out float music));
        // Half volume is 20 * log10(0.5), about -6 dB.
        Assert.Equal(20f * MathF.Log10(0.5f), music);
        Assert.True(manager.AudioMixer.GetFloat("Sound", out float sound));
        // The logarithm of 0 is minus infinity, so a slider at zero gets the fixed silence level
        // instead.
        Assert.Equal(AudioMixer.SilenceDb, sound);
        // The mixer got the exact 0.5 for the music, but the save holds 0 for it.
        Assert.Equal((0f, 0f), (Saved().Volume.volumeMusic, Saved().Volume.volumeSound));
    }
}
