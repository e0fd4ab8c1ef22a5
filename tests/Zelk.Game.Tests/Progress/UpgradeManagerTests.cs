using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Progress;

public sealed class UpgradeManagerTests : IDisposable
{
    private readonly SaveFolderFixture game = new();

    public void Dispose()
    {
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

        GameObject list = game.Runtime.CreateObject("UpgradeList");
        GameObject template = game.Runtime.CreateObject("Row");
        template.Transform.SetParent(list.Transform);
        foreach (string child in new[] { "NameTxt", "ValueTxt" })
        {
            GameObject text = game.Runtime.CreateObject(child);
            text.Transform.SetParent(template.Transform);
            text.AddComponent<TextLabel>();
        }

        UpgradeManager manager = list.AddComponent<UpgradeManager>();
        manager.Content = list.Transform;
        manager.ItemTemplate = template.Transform;
        host.StepFrames(1);

        Assert.Same(ZelkGameManager.Instance!.PlayerData.Upgrades, manager.Upgrades);
        manager.CreateItem("Move speed", 0.2f);

        Assert.False(template.ActiveSelf);
        Transform row = list.Transform.Children.Single(c => c != template.Transform);
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("Move speed", row.Find("NameTxt")!.GetComponent<TextLabel>()!.text);
        Assert.Equal("0.2", row.Find("ValueTxt")!.GetComponent<TextLabel>()!.text);
    }
}
