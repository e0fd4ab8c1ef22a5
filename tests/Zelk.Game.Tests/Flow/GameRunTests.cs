/*
 * Checks that the game's static members keep separate values for separate threads. Two threads
 * each build a runtime, play with a different mode and amount of gold, and report what they then
 * see through those members, with a barrier keeping them in step. The second test covers a thread
 * that has no runtime at all.
 */
using Zelk.Engine.Core;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Testing;

namespace Zelk.Game.Tests.Flow;

public class GameRunTests
{
    [Fact]
    public void Two_games_on_two_threads_keep_their_own_save_folder_mode_flag_and_managers()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        using var bothStarted = new Barrier(2);

        (string? Path, GameMode Mode, bool Next, bool OwnManager, int Gold) Play(string folder, GameMode mode, int gold)
        {
            var runtime = new Runtime(1);
            GameScenes.Register(runtime);
            SaveSystem.DataDirOverride = folder;
            runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
            runtime.Frame(1.0 / 60.0);
            ZelkGameManager manager = ZelkGameManager.Instance!;
            ZelkGameManager.GameMode = mode;
            manager.UpdateGold(gold);
            if (mode == GameMode.Survival)
            {
                // Only the Survival game asks for the next level, so the pending flag has to
                // differ between the threads too.
                manager.NextLevel();
            }

            // Both games have written their static state before either goes on, so a value shared
            // between them would have been overwritten by now. The second wait holds the results
            // back until both have run their next frame.
            bothStarted.SignalAndWait();
            runtime.Frame(1.0 / 60.0);
            bothStarted.SignalAndWait();
            return (SaveSystem.FilePath, ZelkGameManager.GameMode, ZelkGameManager.NextLevelPending, ZelkGameManager.Instance!.Runtime == runtime, SaveSystem.LoadPlayer().Gold);
        }

        (string?, GameMode, bool, bool, int) a = default, b = default;
        Exception? failure = null;
        Thread Start(Action play)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    play();
                }
                catch (Exception e)
                {
                    // An exception doesn't cross from a thread to the test that started it, so it
                    // is kept for the assertion after the joins.
                    failure = e;
                    // Otherwise the other thread would wait at the barrier for a partner that has
                    // gone, and its Join would not return.
                    bothStarted.RemoveParticipant();
                }
            });
            thread.Start();
            return thread;
        }

        Thread first = Start(() => a = Play(folderA.Path, GameMode.Vs100, 10));
        Thread second = Start(() => b = Play(folderB.Path, GameMode.Survival, 20));
        first.Join();
        second.Join();

        Assert.Null(failure);
        Assert.Equal((folderA.Combine("save", "playerDM1"), GameMode.Vs100, false, true, 10), a);
        Assert.Equal((folderB.Combine("save", "playerDM1"), GameMode.Survival, true, true, 20), b);
    }

    [Fact]
    public void Without_a_runtime_the_save_folder_set_on_a_thread_stays_set_there()
    {
        using var folder = new TempFolder();
        string? seen = null;
        var thread = new Thread(() =>
        {
            SaveSystem.DataDirOverride = folder.Path;
            seen = SaveSystem.FilePath;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(folder.Combine("save", "playerDM1"), seen);
    }
}
