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
    public static SoundBank Synthesize() => RenderAll(silent: false);

    /// <summary>
    /// Every sound at the length it renders to, all silence: a run without a window plays nothing,
    /// and a clip's length (how long a source plays it) is all the game can see of it.
    /// </summary>
    public static SoundBank Silent() => RenderAll(silent: true);

    private static SoundBank RenderAll(bool silent)
    {
        ESoundName[] names = Enum.GetValues<ESoundName>();
        var clips = new AudioClip[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            clips[(int)names[i]] = Render(names[i], silent);
        });
        return new SoundBank(clips);
    }

    /// <summary>
    /// Renders every sound a step at a time for a loading screen, yielding the share done after
    /// each step and handing the bank to <paramref name="done"/> at the end. With
    /// <paramref name="inBackground"/> the sounds render side by side on worker threads while the
    /// steps report how many are ready; without it each step renders one sound on the caller's
    /// thread, so a headless run takes the same frames every time. <paramref name="silent"/> makes
    /// each step's sound as <see cref="Silent"/> does, in the same steps.
    /// </summary>
    public static IEnumerable<float> SynthesizeInSteps(bool inBackground, Action<SoundBank> done, bool silent = false)
    {
        ESoundName[] names = Enum.GetValues<ESoundName>();
        var clips = new AudioClip[names.Length];
        if (inBackground)
        {
            int finished = 0;
            Task work = Task.Run(() => Parallel.For(0, names.Length, i =>
            {
                clips[(int)names[i]] = Render(names[i]);
                Interlocked.Increment(ref finished);
            }));
            while (!work.IsCompleted)
            {
                yield return Volatile.Read(ref finished) / (float)names.Length;
            }

            work.GetAwaiter().GetResult();
        }
        else
        {
            for (int i = 0; i < names.Length; i++)
            {
                clips[(int)names[i]] = Render(names[i], silent);
                yield return (i + 1) / (float)names.Length;
            }
        }

        done(new SoundBank(clips));
        yield return 1f;
    }

    private static AudioClip Render(ESoundName name, bool silent = false) => (IsMusic(name), silent) switch
    {
        (true, false) => Synthesizer.Render(MusicRecipes.For(name)),
        (true, true) => Synthesizer.Silent(MusicRecipes.For(name)),
        (false, false) => Synthesizer.Render(EffectRecipes.For(name)),
        (false, true) => Synthesizer.Silent(EffectRecipes.For(name)),
    };

    public AudioClip this[ESoundName name] => clips[(int)name];

    /// <summary>The music manager's catalogue of music: every track.</summary>
    public Sound[] MusicCatalogue() => MusicNames.Select(n => new Sound(n, this[n])).ToArray();

    /// <summary>The music manager's catalogue of effects: every other sound.</summary>
    public Sound[] EffectCatalogue() => Enum.GetValues<ESoundName>().Where(n => !IsMusic(n)).Select(n => new Sound(n, this[n])).ToArray();
}
