using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Scenes;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Flow;

public sealed class ManagerWiringTests : IDisposable
{
    private readonly SaveFolderFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_game_manager_alone_names_each_missing_manager_once_and_still_keeps_the_balances()
    {
        game.Runtime.Scenes.AddToBuildList(new SceneDefinition("Bare", rt => rt.CreateObject("ZelkGameManager").AddComponent<ZelkGameManager>()));
        game.Runtime.Scenes.LoadScene("Bare");
        var host = new HeadlessHost(game.Runtime, 1.0 / 60.0);
        host.StepFrames(2);
        ZelkGameManager manager = ZelkGameManager.Instance!;

        manager.UpdateGold(30);
        manager.UpdateDiamond(4);
        manager.ModelSolo();
        manager.PlayGame();
        host.StepFrames(2);

        string[] missing = game.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("ZelkGameManager on \"ZelkGameManager\" found no ", StringComparison.Ordinal))
            .Select(e => e.Message.Split(' ')[5].TrimEnd(':'))
            .ToArray();
        Assert.Equal(["hero", "MusicManager", "ZelkUIManager", "CountCoin", "PellixBridge", "ApplovinBridge", "AbilityController", "SpawnGameController"], missing);
        Assert.Equal((30, 4), (manager.PlayerData.Gold, manager.PlayerData.Diamond));
        game.Log.AssertNoErrors();
    }
}
