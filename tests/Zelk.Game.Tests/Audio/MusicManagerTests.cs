/*
 * Checks the music manager's playback, volume switches and sound lookup on a runtime without real
 * audio output. Each test but the last creates a World, calls the manager, advances time through
 * the host in steps of 0.02 seconds and reads the sources, the mixer or the captured log. All
 * tests share one synthesized bank, so clips can be compared by reference.
 */
using Zelk.Engine.Audio;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Audio;

namespace Zelk.Game.Tests.Audio;

public class MusicManagerTests
{
    private static readonly SoundBank Bank = SoundBank.Synthesize();

    private sealed class World
    {
        public World()
        {
            Runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
            Host = new HeadlessHost(Runtime, 0.02);
            // The handler is attached before the manager is created, so messages logged during its
            // creation are caught as well. The list already exists, because property initializers
            // run before the constructor body.
            Runtime.Log.Logged += e => Log.Add(e.Message);
            Manager = MusicManager.Create(Runtime, Bank);
        }

        public Runtime Runtime { get; }

        public HeadlessHost Host { get; }

        public MusicManager Manager { get; }

        public List<string> Log { get; } = new();

        public AudioSystem Audio => AudioSystem.For(Runtime);
    }

    [Fact]
    public void Sources_start_with_their_volumes_and_music_loops()
    {
        var world = new World();
        MusicManager m = world.Manager;
        Assert.Same(m, MusicManager.Instance);
        Assert.True(m.BackgroundSource!.Loop);
        // The order is effects, background, coin, click, diamond, and the volumes must follow it.
        Assert.Equal([0.9f, 0.45f, 1f, 0.7f, 1f], new[] { m.SFXSource!, m.BackgroundSource, m.CoinSource!, m.ClickButtonSource!, m.DiamondSource! }.Select(s => s.Volume));
        Assert.Equal(6, m.BackGroundSound_Array.Length);
        Assert.Equal(13, m.SFXSound_Array.Length);
        Assert.Same(world.Audio.Mixer.Music, m.BackgroundSource.Output);
    }

    [Fact]
    public void A_coin_restarts_on_its_own_source_while_a_click_in_between_keeps_playing()
    {
        var world = new World();
        MusicManager m = world.Manager;
        m.PlaySFXCoin(ESoundName.coin);
        // Five frames and the one after the click put 0.12 seconds between the two coin calls, so
        // a restart can be told from a coin that simply plays on.
        world.Host.StepFrames(5);
        m.PlayClickButtonSound(ESoundName.normalClick);
        world.Host.StepFrames(1);
        float clickTime = m.ClickButtonSource!.PlaybackTime;
        m.PlaySFXCoin(ESoundName.coin);

        Assert.Equal(0f, m.CoinSource!.PlaybackTime);
        Assert.True(m.CoinSource.IsPlaying);
        Assert.True(m.ClickButtonSource.IsPlaying);
        // No frame runs between reading the time and this check, so the values must match exactly;
        // any difference would mean that the coin disturbed the click.
        Assert.Equal(clickTime, m.ClickButtonSource.PlaybackTime);
        Assert.Same(Bank[ESoundName.normalClick], m.ClickButtonSource.Clip);
    }

    [Fact]
    public void Playing_the_same_track_again_restarts_it()
    {
        var world = new World();
        MusicManager m = world.Manager;
        m.PlayBackGroundModelSolo();
        world.Host.StepFrames(50);
        // 50 frames of 0.02 seconds make 1 second, compared to two decimals because the steps add
        // up with rounding.
        Assert.Equal(1f, m.BackgroundSource!.PlaybackTime, 2);
        m.PlayBackGround(ESoundName.bg);
        Assert.Equal(0f, m.BackgroundSource.PlaybackTime);
        Assert.Same(Bank[ESoundName.bg], m.BackgroundSource.Clip);
    }

    [Fact]
    public void A_name_listed_twice_in_a_catalogue_plays_its_first_entry()
    {
        var world = new World();
        MusicManager m = world.Manager;
        // The second bg entry carries another clip, so taking the last match would show. The bg1
        // entry in front rules out simply taking the first element.
        m.BackGroundSound_Array = [new Sound(ESoundName.bg1, Bank[ESoundName.bg1]), new Sound(ESoundName.bg, Bank[ESoundName.bg]), new Sound(ESoundName.bg, Bank[ESoundName.bg_in_game])];

        m.PlayBackGround(ESoundName.bg);

        Assert.Same(Bank[ESoundName.bg], m.BackgroundSource!.Clip);
    }

    [Fact]
    public void A_missing_name_logs_the_catalogue_message_and_leaves_the_music_playing()
    {
        var world = new World();
        MusicManager m = world.Manager;
        m.PlayBackGroundWhenStartGame();
        world.Host.StepFrames(10);

        // Each call asks for a name its catalogue lacks. The third message names the same array as
        // the second, so diamond sounds are looked up among the effects.
        m.PlayBackGround(ESoundName.chest);
        m.PlaySFX(ESoundName.bg);
        m.PlayDiamondSound(ESoundName.bg1);

        Assert.Equal(["Can't found chest in BackGroundSound_Array", "Can't found bg in SFXSound_Array", "Can't found bg1 in SFXSound_Array"], world.Log);
        Assert.Same(Bank[ESoundName.bg_in_game_2], m.BackgroundSource!.Clip);
        Assert.True(m.BackgroundSource.IsPlaying);
        Assert.False(m.SFXSource!.IsPlaying);
        Assert.Null(m.GetSFXSound(ESoundName.bg));
        Assert.Same(Bank[ESoundName.equip], m.GetSFXSound(ESoundName.equip)!.clip);
        // The direct lookup of bg returned null without logging, so the count is still three.
        Assert.Equal(3, world.Log.Count);
    }

    [Fact]
    public void The_switches_set_the_mixer_to_0_or_minus_80_decibels_without_stopping_anything()
    {
        var world = new World();
        MusicManager m = world.Manager;
        AudioMixer mixer = world.Audio.Mixer;
        m.PlayBackGroundModelSurvival();

        m.SettingVolumeBackground(false);
        world.Host.StepFrames(1);
        Assert.True(mixer.GetFloat("Music", out float music));
        Assert.Equal(-80f, music);
        Assert.True(m.BackgroundSource!.IsPlaying);
        // Taken as a plain decibel factor, -80 would leave 0.0001, but the voice must be exactly
        // silent. Single also proves that the muted music keeps its voice and nothing else is
        // playing.
        Assert.Equal(0f, world.Audio.Voices.Single().Gain);

        m.SettingVolumeBackground(true);
        m.SettingVolumeSound(false);
        world.Host.StepFrames(1);
        mixer.GetFloat("Music", out music);
        mixer.GetFloat("Sound", out float sound);
        Assert.Equal((0f, -80f), (music, sound));
        // With music back at 0 decibels the factor is 1, so the gain is the background source's
        // own volume of 0.45. Muting the effects must not touch it.
        Assert.Equal(0.45f, world.Audio.Voices.Single().Gain, 4);

        m.ApplyVolumes(0.5f, 1f);
        mixer.GetFloat("Music", out music);
        mixer.GetFloat("Sound", out sound);
        // A linear volume v becomes 20 * log10(v) decibels: 0.5 gives -6.0206 and 1 gives 0. The
        // mixer shows this at once, without a frame.
        Assert.Equal(-6.0206f, music, 3);
        Assert.Equal(0f, sound);
    }

    [Fact]
    public void A_second_manager_from_a_reloaded_scene_removes_itself_and_the_music_goes_on()
    {
        var world = new World();
        world.Manager.PlayBackGroundWhenStartGame();
        GameObject copy = world.Runtime.CreateObject("MusicManager");
        copy.AddComponent<MusicManager>();
        // The copy's removal is checked only after two frames, which gives the runtime time to
        // start the component and destroy its object.
        world.Host.StepFrames(2);
        Assert.False(copy.IsAlive);
        Assert.Same(world.Manager, MusicManager.Instance);
        Assert.True(world.Manager.BackgroundSource!.IsPlaying);
    }

    [Fact]
    public void Every_sound_has_its_own_clip()
    {
        var fingerprints = new HashSet<string>();
        foreach (ESoundName name in Enum.GetValues<ESoundName>())
        {
            AudioClip clip = Bank[name];
            Assert.Equal(name.ToString(), clip.Name);
            Assert.True(clip.Length > 0.03f, $"{name} is {clip.Length} s");
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 8000);
            // The fingerprint joins the sample count, the sample one third of the way in and the
            // sum of absolute values; Add returns false when an earlier sound had the same one.
            // Widening to int matters because Math.Abs throws for a 16-bit -32768.
            Assert.True(fingerprints.Add($"{clip.Samples.Length}:{clip.Samples[clip.Samples.Length / 3]}:{clip.Samples.Sum(s => Math.Abs((int)s))}"), $"{name} sounds like another");
        }

        // This pins the number of names, so adding a sound to the enum means changing it here too.
        Assert.Equal(19, fingerprints.Count);
    }
}
