/*
 * Runs the start-up scene through to gameplay and checks how the splash, the scene change, the
 * start-up ad and the sound rendering are ordered in time. Start prepares a services fixture with
 * the consent already answered, loads the start-up scene and steps two frames, and the tests
 * advance its host from there. The sound tests need no scene: they drain the stepped synthesis
 * directly and compare the banks it hands over.
 */
using Zelk.Engine.Core;
using Zelk.Game.Audio;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Flow;

public sealed class StartupSequenceTests
{
    private static ServicesFixture Start(bool skipSplash)
    {
        var game = new ServicesFixture(skipSplash);
        // The answer is stored before the start-up scene loads, so the scene's components find it
        // from their first frame. The start-up ad check relies on it.
        game.Runtime.Settings!.SetInt("ConsentAnswer", 1);
        game.Runtime.Scenes.LoadScene(GameScenes.Startup);
        game.Host.StepFrames(2);
        return game;
    }

    private static string ActiveScene(ServicesFixture game) => game.Runtime.Scenes.ActiveScene.Name;

    [Fact]
    public void The_gameplay_scene_takes_over_after_8_s_of_splash_and_only_then_is_the_start_up_ad_asked_for()
    {
        using ServicesFixture game = Start(skipSplash: false);
        GameLoaderStart loader = GameLoaderStart.Current!;
        SplashScreen splash = game.Runtime.FindObjectOfType<SplashScreen>()!;
        float lastShown = 0f;
        // The 20 s limit ends the loop if the splash never gives way, so the scene assertion below
        // fails rather than the test hanging. Inside the loop, progress may stand still between
        // frames but not fall, and the ad must not have been requested yet.
        while (ActiveScene(game) == GameScenes.Startup && game.Runtime.Time.TimeSinceStart < 20)
        {
            Assert.False(loader.StartUpAdRequested);
            Assert.True(splash.ShownProgress >= lastShown);
            lastShown = splash.ShownProgress;
            game.Host.Frame();
        }

        Assert.Equal(GameScenes.GamePlay, ActiveScene(game));
        Assert.InRange(game.Runtime.Time.TimeSinceStart, 8f, 8.1f);
        Assert.Equal(1f, lastShown);
        // The ad request is looked for one frame after the scene change, as the loop stops on the
        // very frame in which GamePlay becomes active.
        game.Host.StepFrames(1);
        Assert.True(loader.StartUpAdRequested);
        Assert.NotNull(ZelkGameManager.Instance);

        // The consent was answered before: the ads started, and the start-up app-open ad shows.
        Assert.True(game.Network.Overlay!.IsShowingCard);
        Assert.Equal(Zelk.Game.Services.AdFormat.AppOpen, game.Network.Overlay.ShowingFormat);
    }

    [Fact]
    public void A_paused_game_holds_the_splash()
    {
        using ServicesFixture game = Start(skipSplash: false);
        game.RunUntil(3);
        // The splash follows game time: ten seconds at scale 0 add nothing to the three already
        // run. The later 5.2 s bring the total to about 8.2 s, just past the 8 s the splash lasts.
        game.Runtime.Time.TimeScale = 0f;
        game.Host.AdvanceSeconds(10);
        Assert.Equal(GameScenes.Startup, ActiveScene(game));

        game.Runtime.Time.TimeScale = 1f;
        game.Host.AdvanceSeconds(5.2);
        Assert.Equal(GameScenes.GamePlay, ActiveScene(game));
    }

    [Fact]
    public void Skip_splash_brings_the_gameplay_scene_as_soon_as_it_is_loaded()
    {
        using ServicesFixture game = Start(skipSplash: true);
        Assert.True(game.Host.RunUntil(() => ActiveScene(game) == GameScenes.GamePlay, 2));
        Assert.True(game.Runtime.Time.TimeSinceStart < 1f);
    }

    [Fact]
    public void A_later_scene_with_another_loader_leaves_the_first_in_charge_and_starts_nothing()
    {
        using ServicesFixture game = Start(skipSplash: true);
        game.Host.RunUntil(() => ActiveScene(game) == GameScenes.GamePlay, 2);
        game.Host.StepFrames(2);
        GameLoaderStart first = GameLoaderStart.Current!;

        // Loading the start-up scene again creates another loader beside the one that persisted.
        // The first must stay current and the newcomer must vanish, together with any second
        // PellixBridge. Sixty further frames show that no new move to GamePlay begins, although
        // skipSplash would bring one almost at once.
        game.Runtime.Scenes.LoadScene(GameScenes.Startup);
        game.Host.StepFrames(3);

        Assert.Same(first, GameLoaderStart.Current);
        Assert.Single(game.Runtime.FindObjectsOfType<GameLoaderStart>());
        Assert.Single(game.Runtime.FindObjectsOfType<Zelk.Game.Services.PellixBridge>());
        game.Host.StepFrames(60);
        Assert.Equal(GameScenes.Startup, ActiveScene(game));
    }

    [Fact]
    public void The_sounds_render_in_steps_that_report_their_progress_and_hand_over_every_sound()
    {
        var steps = new List<float>();
        SoundBank? bank = null;
        // The bank arrives through the callback and not as a yielded value, so the sequence is run
        // to its end before the bank is read.
        foreach (float step in SoundBank.SynthesizeInSteps(inBackground: false, b => bank = b))
        {
            steps.Add(step);
        }

        int sounds = Enum.GetValues<ESoundName>().Length;
        // There is one step more than there are sounds, the first at 1 / sounds and the last at 1.
        // With four sounds that would mean five steps starting at 0.25. Comparing with the sorted
        // list allows equal neighbours but no step backwards.
        Assert.Equal(sounds + 1, steps.Count);
        Assert.Equal(steps.Order().ToArray(), steps.ToArray());
        Assert.Equal(1f / sounds, steps[0]);
        Assert.Equal(1f, steps[^1]);
        Assert.NotNull(bank);
        Assert.All(Enum.GetValues<ESoundName>(), name => Assert.True(bank![name].Samples.Length > 0, name.ToString()));

        SoundBank? threaded = null;
        foreach (float step in SoundBank.SynthesizeInSteps(inBackground: true, b => threaded = b))
        {
            Assert.InRange(step, 0f, 1f);
        }

        // The arrays are compared sample by sample, so rendering in the background must give
        // exactly the same sound as rendering in the foreground.
        Assert.Equal(bank![ESoundName.coin].Samples, threaded![ESoundName.coin].Samples);
    }

    [Fact]
    public void A_run_without_a_window_gets_every_sound_at_its_rendered_length_in_silence_and_in_as_many_steps()
    {
        SoundBank rendered = SoundBank.Synthesize();
        SoundBank? stepped = null;
        // Count runs the whole sequence, which is also what fills stepped through the callback.
        int steps = SoundBank.SynthesizeInSteps(inBackground: false, b => stepped = b, silent: true).Count();

        Assert.Equal(Enum.GetValues<ESoundName>().Length + 1, steps);
        // Both ways of getting a silent bank are held to the rendered one: same length, sample
        // rate and name, with every sample 0. Code that times itself by a sound's length therefore
        // behaves alike with or without a window.
        foreach (SoundBank silent in new[] { SoundBank.Silent(), stepped! })
        {
            Assert.All(Enum.GetValues<ESoundName>(), name =>
            {
                Assert.Equal(rendered[name].Samples.Length, silent[name].Samples.Length);
                Assert.Equal(rendered[name].SampleRate, silent[name].SampleRate);
                Assert.Equal(rendered[name].Name, silent[name].Name);
                Assert.DoesNotContain(silent[name].Samples, sample => sample != 0);
            });
        }
    }
}
