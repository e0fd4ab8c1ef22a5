/*
 * Covers playback, mixer levels, spatial sound and the synthesizer without listening to any
 * output. The playback tests drive an AudioSource inside a TestWorld, advance frames and read the
 * result from AudioSystem.Voices; a changed level or position is checked there only after a frame
 * has run. The synthesis tests render recipes straight to samples and inspect those. Beep supplies
 * short tones whose length decides when voices end.
 */
using System.Numerics;
using Zelk.Engine.Audio;
using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Audio;

public class AudioTests
{
    private static AudioClip Beep(float seconds) =>
        Synthesizer.Render(new SoundRecipe("beep").Add(Wave.Sine, 440f, 440f, 0f, seconds, 1f, Envelope.Pad));

    [Fact]
    public void Play_restarts_from_the_start_one_shots_layer_and_clips_end_on_real_time()
    {
        var world = new TestWorld();
        AudioSource source = world.Create("Speaker").AddComponent<AudioSource>();
        AudioSystem audio = AudioSystem.For(world.Runtime);
        source.Clip = Beep(1f);
        source.Play();
        int firstId = audio.Voices[0].Id;
        // 25 frames make 0.5 s, so a frame here is 0.02 s; the frame counts below rest on that.
        world.Frame(25);
        Assert.Equal(0.5f, source.PlaybackTime, 2);

        source.Play();
        Assert.Single(audio.Voices);
        // Same count but a new Id: the second Play replaced the voice instead of adding one or
        // rewinding it.
        Assert.NotEqual(firstId, audio.Voices[0].Id);
        Assert.Equal(0f, source.PlaybackTime);

        source.PlayOneShot(Beep(0.1f));
        Assert.Equal(2, audio.Voices.Count);

        // Sound goes on while the game is paused.
        world.Runtime.Time.TimeScale = 0f;
        // 0.2 s outlasts the 0.1 s one-shot, while the main clip has 0.8 s to go. The next 45
        // frames add 0.9 s and carry it past its end.
        world.Frame(10);
        Assert.Single(audio.Voices);
        Assert.True(source.IsPlaying);
        world.Frame(45);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void Mixer_groups_attenuate_in_decibels_and_minus_80_is_silence()
    {
        var world = new TestWorld();
        AudioSystem audio = AudioSystem.For(world.Runtime);
        AudioSource music = world.Create("Music").AddComponent<AudioSource>();
        music.Output = audio.Mixer.Music;
        music.Volume = 0.5f;
        music.Clip = Beep(2f);
        music.Loop = true;
        music.Play();

        // -6.0206 dB is a factor of 10^(-6.0206 / 20) = 0.5, and times the source volume of 0.5
        // gives 0.25.
        Assert.True(audio.Mixer.SetFloat("Music", -6.0206f));
        world.Frame();
        Assert.Equal(0.25f, audio.Voices[0].Gain, 3);

        audio.Mixer.SetFloat("Music", -80f);
        world.Frame();
        // By the formula -80 dB would still leave a factor of 0.0001; the check wants exact zero,
        // with the voice kept playing.
        Assert.Equal(0f, audio.Voices[0].Gain);
        Assert.True(music.IsPlaying);

        Assert.False(audio.Mixer.SetFloat("Voices", 0f));
        Assert.Equal(-80f, AudioMixer.LinearToDb(0f));
        Assert.Equal(-6.0206f, AudioMixer.LinearToDb(0.5f), 3);
    }

    [Theory]
    [InlineData(float.NegativeInfinity, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(-200f, -80f)]
    [InlineData(float.PositiveInfinity, 20f)]
    public void A_level_out_of_range_or_not_a_number_is_clamped_and_never_becomes_full_volume(float decibels, float kept)
    {
        var mixer = new AudioMixer();

        mixer.SetFloat("Music", decibels);

        Assert.True(mixer.GetFloat("Music", out float level));
        Assert.Equal(kept, level);
        // 20 dB is a factor of 10^(20 / 20) = 10.
        Assert.Equal(kept <= AudioMixer.SilenceDb ? 0f : 10f, mixer.Music.EffectiveGain);
    }

    [Fact]
    public void Positioned_sounds_fade_with_distance_and_pan_towards_their_side()
    {
        var world = new TestWorld();
        AudioSystem audio = AudioSystem.For(world.Runtime);
        GameObject camera = world.Create("Camera");
        camera.AddComponent<AudioListener>();
        AudioSource blast = world.Create("Blast").AddComponent<AudioSource>();
        blast.SpatialBlend = 1f;
        blast.MinDistance = 2f;
        blast.MaxDistance = 50f;
        blast.Clip = Beep(1f);
        blast.Play();

        // The camera looks along +Z with Y up; the screen's right is +X.
        blast.Transform.Position = new Vector3(-1, 0, 0);
        world.Frame();
        Assert.Equal(1f, audio.Voices[0].Gain, 3);
        Assert.Equal(-1f, audio.Voices[0].Pan, 3);

        // Beyond MinDistance the gain falls as MinDistance / distance, here 2 / 20 = 0.1, and a
        // sound dead ahead is centred. At 60, past MaxDistance, it is 0 and not 2 / 60.
        blast.Transform.Position = new Vector3(0, 0, 20);
        world.Frame();
        Assert.Equal(0.1f, audio.Voices[0].Gain, 3);
        Assert.Equal(0f, audio.Voices[0].Pan, 3);

        blast.Transform.Position = new Vector3(0, 0, 60);
        world.Frame();
        Assert.Equal(0f, audio.Voices[0].Gain);
    }

    [Fact]
    public void Synthesis_is_repeatable_and_notes_have_their_pitch()
    {
        var recipe = new SoundRecipe("hiss").Add(Wave.Noise, 20000f, 20000f, 0f, 0.2f, 1f, Envelope.Pad, highPass: 3000f);
        Assert.Equal(Synthesizer.Render(recipe).Samples, Synthesizer.Render(recipe).Samples);

        Assert.Equal(440f, Synthesizer.NoteToHz("A4"), 2);
        Assert.Equal(261.63f, Synthesizer.NoteToHz("C4"), 1);
        Assert.Equal(Synthesizer.NoteToHz("A#3"), Synthesizer.NoteToHz("Bb3"), 3);
        Assert.Throws<FormatException>(() => Synthesizer.NoteToHz("H2"));

        // A 440 Hz sine crosses zero upwards 440 times a second.
        short[] samples = Beep(1f).Samples;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // Zero counts as the upper half, so a rise through a sample of exactly zero is counted
            // once.
            crossings += samples[i - 1] < 0 && samples[i] >= 0 ? 1 : 0;
        }

        Assert.InRange(crossings, 436, 441);
    }

    [Fact]
    public void Music_loops_are_whole_bars_long()
    {
        var instrument = new Instrument(Wave.Triangle, Envelope.Pluck, 0.5f);
        // Sixteen steps in 2 s are 0.125 s each, a quarter of the 0.5 s beat at 120 per minute,
        // which makes one bar of four beats.
        MusicRecipe recipe = new MusicRecipe("loop", 120f).Track(instrument, "C4 . E4 - G4 . . . C5 - - - - - - -");
        AudioClip clip = Synthesizer.Render(recipe);
        Assert.Equal(2f, clip.Length, 3);
        Assert.Contains(clip.Samples, s => s != 0);
        byte[] wav = clip.ToWav();
        // A 44-byte header, then two bytes for each 16-bit sample.
        Assert.Equal(44 + (clip.Samples.Length * 2), wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
    }
}
