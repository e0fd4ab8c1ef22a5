using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Screens;

/// <summary>The shop screens' scene over a saved record the test prepares; clicks go through the real buttons.</summary>
public sealed class EconomyScreensFixture : IDisposable
{
    public EconomyScreensFixture(Action<PlayerData>? prepare = null)
    {
        PlayerData record = PlayerData.CreateDefault();
        prepare?.Invoke(record);
        SaveSystem.SavePlayer(record);
        Open();
    }

    /// <summary>Starts from a save file's text, as a restart of the game would.</summary>
    public EconomyScreensFixture(string saveFile)
    {
        Game.WriteSave(saveFile);
        Open();
    }

    private void Open()
    {
        Game.Start();
        Game.Runtime.Scenes.LoadScene(EconomyDemoScene.Name);
        Game.Host.StepFrames(3);
    }

    public ServicesFixture Game { get; } = new();

    public Runtime Runtime => Game.Runtime;

    public PlayerData Record => ZelkGameManager.Instance!.PlayerData;

    /// <summary>The record as the save file now holds it.</summary>
    public static PlayerData Saved() => SaveSystem.LoadPlayer();

    public Transform Find(string path) => Runtime.Find("Canvas/Screens/" + path)?.Transform
        ?? throw new InvalidOperationException($"Nothing at {path}");

    public bool Shown(string path) => Find(path).GameObject.ActiveInHierarchy;

    public string TextOf(string path) => Find(path).GetComponent<Text>()!.Value;

    /// <summary>Clicks a button, which must be shown and pressable.</summary>
    public void Click(string path)
    {
        Button button = Find(path).GetComponent<Button>()!;
        Assert.True(button.GameObject.ActiveInHierarchy, path + " is hidden");
        button.Click();
        Game.Host.StepFrames(1);
    }

    public void Tab(string name)
    {
        Runtime.Find("Canvas/Tabs/" + name)!.GetComponent<Button>()!.Click();
        Game.Host.StepFrames(2);
    }

    /// <summary>Waits for a rewarded video to be ready, presses the button and watches the video to its end.</summary>
    public void WatchAd(string button)
    {
        for (int i = 0; i < 600 && !Game.Manager.isAvailableVideo(); i++)
        {
            Game.Host.StepFrames(1);
        }

        Click(button);
        Game.RunUntil(Runtime.Time.TimeSinceStart + Game.Network.Settings.RewardedSeconds + 0.5);
    }

    public void Dispose() => Game.Dispose();
}
