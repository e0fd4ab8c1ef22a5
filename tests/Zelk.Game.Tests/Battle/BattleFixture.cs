using System.Numerics;
using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Game.Battle;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Support;
using Zelk.Game.Units;

namespace Zelk.Game.Tests.Battle;

/// <summary>
/// The gameplay scene on a manual clock, one physics step a frame, with a fresh save folder and
/// the run report captured: start a match, step it, read what happened.
/// </summary>
public sealed class BattleFixture : SaveFolderFixture
{
    public BattleFixture(ulong seed = 1)
        : base(seed)
    {
        ZelkGameManager.ResetProcessState();
        CommandLineMatch.Request = null;
        Host = new HeadlessHost(Runtime, 0.02);
        GameScenes.Register(Runtime);
        Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        Host.StepFrames(2);
    }

    public HeadlessHost Host { get; }

    public ZelkGameManager Manager => ZelkGameManager.Instance!;

    public SpawnGameController Spawn => SpawnGameController.Instance!;

    /// <summary>Starts a match of the mode at the level index, as the mode and play buttons would.</summary>
    public void Play(GameMode mode, int level)
    {
        if (mode == GameMode.Survival)
        {
            Manager.PlayerData.LevelMapSurvival = level;
            Manager.ModelSurvival();
        }
        else
        {
            Manager.PlayerData.LevelMapVs100 = level;
            Manager.ModelSolo();
        }

        Manager.PlayGame();
    }

    /// <summary>A soldier of template index <paramref name="id"/> placed at <paramref name="at"/>, facing <paramref name="yaw"/> degrees.</summary>
    public Character Soldier(int id, bool enemy, Vector3 at, float yaw = 0f)
    {
        Character unit = Spawn.SpawnSolider(id, at, yaw, enemy);
        unit.Transform.Position = at;
        return unit;
    }

    /// <summary>Loads the gameplay scene again, as next level, play again and back to menu do.</summary>
    public void Reload()
    {
        Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        Host.StepFrames(2);
    }

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>The report's lines of one event, as JSON objects.</summary>
    public List<JsonElement> Events(string name) => ReportLines().Where(e => e.GetProperty("event").GetString() == name).ToList();

    public override void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        CommandLineMatch.Request = null;
        base.Dispose();
    }
}
