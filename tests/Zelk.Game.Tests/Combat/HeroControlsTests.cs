/*
 * Checks in the gameplay scene that the hero ignores the movement keys in the menu and obeys them
 * once the state is Playing. The constructor resets the manager, loads the scene and runs two
 * frames; the test then holds keys and lets the host advance.
 */
using System.Numerics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;
using Zelk.Kit.Characters;

namespace Zelk.Game.Tests.Combat;

public sealed class HeroControlsTests : IDisposable
{
    private readonly SaveFolderFixture game = new();
    private readonly HeadlessHost host;

    public HeroControlsTests()
    {
        ZelkGameManager.ResetProcessState();
        host = new HeadlessHost(game.Runtime, 1.0 / 50.0);
        GameScenes.Register(game.Runtime);
        game.Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        host.StepFrames(2);
    }

    public void Dispose()
    {
        // Clears the manager's static state before the fixture goes, so the Playing state set here
        // does not reach another test.
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    [Fact]
    public void The_hero_stands_still_in_the_menu_and_walks_away_from_the_camera_on_W_once_playing()
    {
        ThirdPersonController hero = ZelkGameManager.Instance!.Player!.GetComponent<ThirdPersonController>()!;
        Vector3 start = hero.Transform.Position;
        // The key is never released, so the same press is ignored in the menu and moves him after
        // the change of state.
        game.Runtime.Input.SetKey(Key.W, true);
        host.AdvanceSeconds(1.0);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.05f, "walked in the menu");

        ZelkGameManager.Instance.SetGameState(GameState.Playing);
        host.AdvanceSeconds(1.0);
        Vector3 walked = hero.Transform.Position - start;
        Assert.True(walked.Z > 2f && MathF.Abs(walked.X) < 0.1f, $"walked {walked}");

        // Shift runs faster than walking.
        game.Runtime.Input.SetKey(Key.LeftShift, true);
        host.AdvanceSeconds(1.0);
        // W and Shift are both down by now; after a second his forward speed must be within 0.1 of
        // RunSpeed.
        Assert.InRange(hero.Body!.Velocity.Z, hero.RunSpeed - 0.1f, hero.RunSpeed + 0.1f);
        game.Log.AssertNoErrors();
    }
}
