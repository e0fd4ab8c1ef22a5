/*
 * Runs the upgrade list against the loaded gameplay scene, on a small canvas built by hand. The
 * manager takes its upgrades from the game manager's player record, so the scene has to be loaded
 * and stepped before the list is created.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Engine.UI;

namespace Zelk.Game.Tests.Progress;

public sealed class UpgradeManagerTests : IDisposable
{
    private readonly SaveFolderFixture game = new();

    public void Dispose()
    {
        // The game manager is reached through a static Instance, which would otherwise carry over
        // into the next test.
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    [Fact]
    public void The_list_shares_the_records_upgrades_and_rows_are_copies_of_the_hidden_template()
    {
        var host = new HeadlessHost(game.Runtime);
        GameScenes.Register(game.Runtime);
        game.Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        host.StepFrames(1);

        GameObject list = UiFactory.CreateCanvas(game.Runtime, "UpgradeList").GameObject;
        GameObject template = UiFactory.CreateElement(list.Transform, "Row").GameObject;
        // The row's texts are looked up by these child names, so they must match.
        UiFactory.CreateText(template.Transform, "NameTxt", string.Empty);
        UiFactory.CreateText(template.Transform, "ValueTxt", string.Empty);

        UpgradeManager manager = list.AddComponent<UpgradeManager>();
        manager.Content = list.Transform;
        manager.ItemTemplate = template.Transform;
        host.StepFrames(1);

        // The same list object, not an equal one: a step bought through the manager is at once a
        // step in the player's record.
        Assert.Same(ZelkGameManager.Instance!.PlayerData.Upgrades, manager.Upgrades);
        manager.CreateItem("Move speed", 0.2f);

        Assert.False(template.ActiveSelf);
        // Single also fails if the call made no row or more than one.
        Transform row = list.Transform.Children.Single(c => c != template.Transform);
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("Move speed", row.Find("NameTxt")!.GetComponent<Text>()!.Value);
        Assert.Equal("0.2", row.Find("ValueTxt")!.GetComponent<Text>()!.Value);
    }
}
