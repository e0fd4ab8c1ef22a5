/*
 * Starts managers in a scene that lacks the others they look up, and checks that each absence is
 * warned about once while calls keep working without errors. Each test builds a scene named Bare
 * through the fixture's runtime, steps a headless host at 60 frames a second, calls the manager's
 * public methods, and then reads the fixture's log. Missing turns the logged warnings back into a
 * list of manager names, so both their order and any repeats are part of what is asserted. The
 * fixture is created with the test class instance and disposed with it.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Scenes;
using Zelk.Game.Abilities;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.UI;
using Zelk.Engine.UI;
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

        // The caller and the object carry the same name here, because the build step names the
        // object after its component. The list is in logging order, so changing the order of the
        // look-ups fails this test even when the same managers are named.
        Assert.Equal(["hero", "MusicManager", "ZelkUIManager", "CountCoin", "PellixBridge", "ApplovinBridge", "AbilityController", "SpawnGameController"], Missing("ZelkGameManager", "ZelkGameManager"));
        Assert.Equal((30, 4), (manager.PlayerData.Gold, manager.PlayerData.Diamond));
        game.Log.AssertNoErrors();
    }

    /// <summary>
    /// Each row pairs a component type name with the managers it should report, in the order of the
    /// warnings. The name also selects the component to create and forms the start of the warning
    /// text that is searched for.
    /// </summary>
    public static TheoryData<string, string[]> Alone => new()
    {
        { nameof(SpawnGameController), ["ZelkGameManager", "ZelkUIManager"] },
        { nameof(AbilityController), ["ZelkGameManager", "SpawnGameController", "ApplovinBridge", "PellixBridge"] },
        { nameof(ZelkUIManager), ["ZelkGameManager", "SpawnGameController", "ApplovinBridge", "PellixBridge", "GameAssetSprites"] },
        { nameof(ApplovinBridge), ["PellixBridge"] },
    };

    [Theory]
    [MemberData(nameof(Alone))]
    public void A_manager_started_alone_names_each_missing_manager_once_and_keeps_working(string component, string[] missing)
    {
        HeadlessHost host = BareScene(rt =>
        {
            GameObject probe = rt.CreateObject("Probe");
            // An unlisted name falls through to ZelkUIManager, so a new row in Alone needs its own
            // arm here. The cast to Behaviour gives the arms a common type, which the switch
            // expression needs when its result is discarded.
            _ = component switch
            {
                nameof(SpawnGameController) => probe.AddComponent<SpawnGameController>(),
                nameof(AbilityController) => probe.AddComponent<AbilityController>(),
                nameof(ApplovinBridge) => probe.AddComponent<ApplovinBridge>(),
                _ => (Behaviour)probe.AddComponent<ZelkUIManager>(),
            };
        });

        Text price = game.Runtime.CreateObject("Price").AddComponent<Text>();
        // Three passes repeat the same calls so that a warning logged per call would appear
        // several times in the list. ShowUIEndGame gets true in the first pass and false in the
        // next two, which covers both values.
        for (int i = 0; i < 3; i++)
        {
            if (SpawnGameController.Instance is { } spawn)
            {
                Assert.False(spawn.CheckUsingTank());
                spawn.LoseGame();
            }
            else if (AbilityController.Instance is { } abilities)
            {
                abilities.CheckAbility();
                abilities.UseBoomskill();
                abilities.AirStrike();
            }
            else if (ApplovinBridge.Instance is { } ads)
            {
                Assert.False(ads.ShowRewardedAd("Gold_X2", null, null));
            }
            else
            {
                ZelkUIManager ui = ZelkUIManager.Instance!;
                ui.SelectMode();
                ui.CheckPrice(10, price, IsCoin: true);
                ui.OpenChest(EChest.Silver, 1);
                ui.ClaimBtn();
                ui.ShowUIEndGame(i == 0);
            }

            host.StepFrames(30);
        }

        Assert.Equal(missing, Missing(component, "Probe"));
        if (SpawnGameController.Instance is { } lost)
        {
            Assert.False(lost.Result);
        }

        game.Log.AssertNoErrors();
    }

    private HeadlessHost BareScene(Action<Runtime> build)
    {
        game.Runtime.Scenes.AddToBuildList(new SceneDefinition("Bare", build));
        game.Runtime.Scenes.LoadScene("Bare");
        var host = new HeadlessHost(game.Runtime, 1.0 / 60.0);
        host.StepFrames(2);
        return host;
    }

    // What each warning of the form "<caller> on "<object>" found no <manager>: ..." names, in order.
    private string[] Missing(string caller, string objectName)
    {
        string prefix = $"{caller} on \"{objectName}\" found no ";
        // Entries are not made distinct, so a second warning about one manager lengthens the
        // result. After the prefix, the text is cut at the first colon and then at the first
        // space: "hero: ..." gives "hero".
        return game.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith(prefix, StringComparison.Ordinal))
            .Select(e => e.Message[prefix.Length..].Split(':')[0].Split(' ')[0])
            .ToArray();
    }
}
