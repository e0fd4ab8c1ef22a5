/*
 * Installs the built-in player beside a ScriptRunner that has an empty script and a screen capture
 * that does nothing, and checks after half a second that AutoPlayer and AutoDriver are both
 * registered.
 */
using Zelk.Engine.Automation;
using Zelk.Game.Automation;
using Zelk.Game.Tests.Battle;

namespace Zelk.Game.Tests.Vehicles;

public sealed class AutoPlayerWithScriptTests
{
    private sealed class NoCapture : IScreenCapture
    {
        public void RequestScreenshot(string path)
        {
        }
    }

    [Fact]
    public void The_built_in_player_and_a_script_play_side_by_side_the_script_after_the_player()
    {
        using var battle = new BattleFixture(seed: 4);
        battle.Runtime.AddSystem(new ScriptRunner([], new NoCapture()));
        AutoPlayer.Install(battle.Runtime);

        battle.Seconds(0.5);

        Assert.NotNull(battle.Runtime.GetSystem<AutoPlayer>());
        Assert.NotNull(battle.Runtime.GetSystem<AutoDriver>());
    }
}
