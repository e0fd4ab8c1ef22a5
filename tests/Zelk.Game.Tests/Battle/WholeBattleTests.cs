/*
 * Plays whole matches through the fixture and judges them by the run report, the controller's
 * result and the saved progress. Each test builds its own fixture with a fixed seed, starts a mode
 * at a level index and runs until a result is set or the time allowed is over. The class shares
 * the gameplay collection because the scenes rely on static instances.
 */
using System.Text.Json;
using Zelk.Game.Flow;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Battle;

[Collection(BattleCollection.Name)]
public sealed class WholeBattleTests
{
    private static void PlayToTheEnd(BattleFixture battle, double maxSeconds)
    {
        Assert.True(battle.Host.RunUntil(() => battle.Spawn.Result is not null, maxSeconds), "the match never ended");
    }

    [Fact]
    public void Level_1_with_the_hero_standing_still_runs_to_an_end_and_counts_every_unit()
    {
        using var battle = new BattleFixture(seed: 3);
        battle.Play(GameMode.Vs100, 0);
        PlayToTheEnd(battle, 400);

        JsonElement end = battle.Events("match_end").Single();
        Assert.Contains(end.GetProperty("result").GetString(), new[] { "win", "lose" });
        Assert.True(end.GetProperty("duration").GetDouble() > 10);
        // 5 allies and 30 enemies make 35.
        Assert.Equal(35, battle.Events("spawn").Count);
        JsonElement start = battle.Events("match_start").Single();
        // The report numbers levels from 1, so index 0 is level 1.
        Assert.Equal(("Vs100", 1, "Map1"), (start.GetProperty("mode").GetString(), start.GetProperty("level").GetInt32(), start.GetProperty("map").GetString()));

        // The end screen pays a win and counts the level 3 s later.
        battle.Seconds(3.1);
        bool won = end.GetProperty("result").GetString() == "win";
        // A win moves the saved level index from 0 to 1; a loss leaves it at 0.
        Assert.Equal(won ? 1 : 0, battle.Manager.PlayerData.LevelMapVs100);
    }

    [Fact]
    public void Survival_runs_three_waves_15_s_apart_on_the_second_map_and_the_castle_s_fall_loses()
    {
        using var battle = new BattleFixture(seed: 4);
        battle.Play(GameMode.Survival, 1);
        battle.Seconds(14.5);
        Assert.False(battle.Spawn.SpawnFinish);
        battle.Seconds(17);

        // Wave 1 (20 × 1, then 15 × 8 from 30 s), wave 2 from 15 s, wave 3 from 30 s.
        Assert.True(battle.Spawn.SpawnFinish);
        // At 31.5 s wave 1 has sent its 20 and two of the next group, wave 2 has sent 15 and wave
        // 3 two. SpawnFinish is already true here although wave 1 still has enemies to send.
        Assert.Equal(22 + 15 + 2, battle.Events("spawn").Count(e => e.GetProperty("side").GetString() == "enemy"));
        Assert.Contains(battle.Log.Entries, e => e.Message == "Finish spawn");
        Assert.Equal("Map2", battle.Events("match_start").Single().GetProperty("map").GetString());

        Health castle = battle.Manager.Castle!.GetComponent<Health>()!;
        castle.DealDamage(1e6f, System.Numerics.Vector3.Zero);
        PlayToTheEnd(battle, 1);
        // False is a loss; null would mean that the match is still running.
        Assert.False(battle.Spawn.Result);
    }

    [Fact]
    public void Two_runs_of_level_10_with_the_same_seed_give_the_same_spawns_deaths_and_end()
    {
        // Plays one match and returns its events as text. Fields starting with "wall" are left
        // out, as they may differ between equal runs. ToArray finishes the reading before the
        // fixture is disposed, and disposing resets the static state before the next run.
        string[] Run()
        {
            using var battle = new BattleFixture(seed: 10);
            battle.Play(GameMode.Vs100, 9);
            PlayToTheEnd(battle, 900);
            return battle.ReportLines()
                .Where(e => e.GetProperty("event").GetString() is "spawn" or "death" or "match_end")
                .Select(e => string.Join(",", e.EnumerateObject().Where(p => !p.Name.StartsWith("wall", StringComparison.Ordinal)).Select(p => $"{p.Name}={p.Value}")))
                .ToArray();
        }

        string[] first = Run();
        string[] second = Run();
        // Guards against two runs that agree only because hardly anything happened in them.
        Assert.True(first.Length > 80, $"{first.Length} events");
        Assert.Equal(first, second);
    }
}
