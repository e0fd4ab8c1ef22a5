using Zelk.Engine.Audio;
using Zelk.Engine.Audio.Synthesis;

namespace Zelk.Game.Audio;

/// <summary>Every sound of the game, synthesised once at start from its recipe.</summary>
public sealed class SoundBank
{
    /// <summary>The names played as music; the rest are effects.</summary>
    public static readonly ESoundName[] MusicNames =
        [ESoundName.bg_in_game_1, ESoundName.bg_in_game_2, ESoundName.bg_in_game_full, ESoundName.bg_in_game, ESoundName.bg, ESoundName.bg1];

    private readonly AudioClip[] clips;

    private SoundBank(AudioClip[] clips)
    {
        this.clips = clips;
    }

    public static bool IsMusic(ESoundName name) => Array.IndexOf(MusicNames, name) >= 0;

    /// <summary>Renders every sound; the clips are independent, so they render side by side.</summary>
    public static SoundBank Synthesize()
    {
        ESoundName[] names = Enum.GetValues<ESoundName>();
        var clips = new AudioClip[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            ESoundName name = names[i];
            clips[(int)name] = IsMusic(name) ? Synthesizer.Render(MusicRecipes.For(name)) : Synthesizer.Render(EffectRecipes.For(name));
        });
        return new SoundBank(clips);
    }

    public AudioClip this[ESoundName name] => clips[(int)name];

    /// <summary>The music manager's catalogue of music: every track.</summary>
    public Sound[] MusicCatalogue() => MusicNames.Select(n => new Sound(n, this[n])).ToArray();

    /// <summary>The music manager's catalogue of effects: every other sound.</summary>
    public Sound[] EffectCatalogue() => Enum.GetValues<ESoundName>().Where(n => !IsMusic(n)).Select(n => new Sound(n, this[n])).ToArray();
}
