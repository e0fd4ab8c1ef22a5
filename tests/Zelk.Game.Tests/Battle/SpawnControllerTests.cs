/*
 * Checks the spawning of a match: its timing, the limit on active enemies, target choice, the map,
 * the vehicle and the gold for deaths. Most tests start a match or spawn units through the
 * controller, advance the clock and compare its lists with the run report. The report keeps what
 * has happened while the enemy list holds only those still in play, so totals are counted from the
 * report. Each test has its own scene, disposed after it.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Units;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Battle;

[Collection(BattleCollection.Name)]
public sealed class SpawnControllerTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// Counts from the report, so enemies killed since are still included.
    /// </summary>
    private int EnemySpawns() => battle.Events("spawn").Count(e => e.GetProperty("side").GetString() == "enemy");

    /// <summary>
    /// Kills by a blow larger than any soldier's health. The list is copied first because a death
    /// takes the soldier off it, and changing a list while looping over it throws. The short wait
    /// lets the deaths be handled.
    /// </summary>
    private void KillEnemies()
    {
        foreach (Transform enemy in battle.Spawn.enemies.ToList())
        {
            enemy.GetComponent<Health>()!.DealDamage(1e6f, Vector3.Zero);
        }

        battle.Seconds(0.1);
    }

    /// <summary>
    /// The first group appears from 0 to 14 s, so there are 15 at 14.5 s and still 15 at 24.5 s.
    /// The next enemy is due at about 25 s and the thirtieth at about 39 s; the last count is taken
    /// at 40 s.
    /// </summary>
    [Fact]
    public void Enemies_come_a_second_apart_with_ten_seconds_after_each_group_and_the_win_waits_for_the_end_of_spawning()
    {
        // Level index 0: 15 × type 1, then 15 × type 7.
        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(0.5);
        Assert.Equal(1, EnemySpawns());
        battle.Seconds(14);
        Assert.Equal(15, EnemySpawns());
        battle.Seconds(10);
        Assert.Equal(15, EnemySpawns());
        battle.Seconds(1);
        Assert.Equal(16, EnemySpawns());
        battle.Seconds(14.5);
        Assert.Equal(30, EnemySpawns());

        // Everyone down during the last pause: no win yet.
        KillEnemies();
        battle.Seconds(8);
        Assert.False(battle.Spawn.SpawnFinish);
        // Result is null while the match is undecided, true for a win and false for a loss.
        Assert.Null(battle.Spawn.Result);

        // The spawning ends 10 s after the last enemy appeared: with no one left, that is the win.
        battle.Seconds(2);
        Assert.True(battle.Spawn.SpawnFinish);
        Assert.True(battle.Spawn.Result);
        Assert.Equal("win", battle.Events("match_end").Single().GetProperty("result").GetString());
    }

    /// <summary>
    /// Of 32 enemies, 30 are active and two wait. One death leaves 31 on the list, and all 31 are
    /// then active: both waiting ones wake, not just one to fill the gap.
    /// </summary>
    [Fact]
    public void The_31st_enemy_waits_inactive_and_all_wake_when_a_death_leaves_30()
    {
        for (int i = 0; i < 32; i++)
        {
            battle.Spawn.SpawnEnemyWithIDSolider(0);
        }

        List<Transform> enemies = battle.Spawn.enemies;
        Assert.All(enemies.Take(30), e => Assert.True(e.GameObject.ActiveSelf));
        Assert.All(enemies.Skip(30), e => Assert.False(e.GameObject.ActiveSelf));
        battle.Seconds(1);

        enemies[0].GetComponent<Health>()!.DealDamage(1e6f, Vector3.Zero);
        battle.Seconds(0.05);
        Assert.Equal(31, enemies.Count);
        Assert.All(enemies, e => Assert.True(e.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Both stand 5 units from the point asked about, and the tie goes to the earlier spawn. From x
    /// = -4 the second is 1 unit away and the first 9, so distance still comes before order.
    /// </summary>
    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_one_spawned_first_is_the_nearest()
    {
        Character first = battle.Soldier(0, enemy: true, new Vector3(5f, 0f, 60f));
        Character second = battle.Soldier(0, enemy: true, new Vector3(-5f, 0f, 60f));
        Assert.Same(first.Transform, battle.Spawn.GetEnemy(new Vector3(0f, 0f, 60f)));
        Assert.Same(first.Transform, battle.Spawn.GetEnemy());
        Assert.Same(second.Transform, battle.Spawn.GetEnemy(new Vector3(-4f, 0f, 60f)));
    }

    /// <summary>
    /// The limit itself is not beyond it: at 10 the ally is chosen, at 10.05 the castle. The ally
    /// stands half a unit from the point asked about in both cases, so the castle wins by this rule
    /// and not by being nearer.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.05f, true)]
    public void In_Survival_an_enemy_farther_than_10_from_the_castle_goes_for_the_castle(float distance, bool castle)
    {
        battle.Play(GameMode.Survival, 0);
        Transform castleAt = battle.Manager.Castle!;
        Character ally = battle.Soldier(10, enemy: false, castleAt.Position + new Vector3(distance, 0f, 0.5f));
        ally.Transform.Position = castleAt.Position + new Vector3(distance + 0.5f, 0f, 0f);
        Transform? target = battle.Spawn.GetPlayerTeam(castleAt.Position + new Vector3(distance, 0f, 0f));
        Assert.Equal(castle ? castleAt : ally.Transform, target);
    }

    /// <summary>
    /// Starting a match treats an index past the table differently from the plain lookup, which
    /// gives the same row each time. After 0.1 s the allies are all there but only the first enemy
    /// is due.
    /// </summary>
    [Fact]
    public void A_level_index_of_30_plays_one_of_the_rows_25_to_29_with_the_last_row_s_20_allies()
    {
        battle.Play(GameMode.Vs100, 30);
        battle.Seconds(0.1);
        // The first unit type of rows 25 to 29, in that order.
        int[] firstTypes = [5, 6, 1, 6, 8];
        Assert.Equal(20, battle.Events("spawn").Count(e => e.GetProperty("side").GetString() == "player"));
        int first = battle.Events("spawn").First(e => e.GetProperty("side").GetString() == "enemy").GetProperty("id").GetInt32();
        Assert.Contains(first, firstTypes);
        LevelMap[] groups = battle.Spawn.currentLevelMap;
        Assert.Contains(Enumerable.Range(25, 5), lv => SpawnGameController.GetLevelMapSpawn(lv).Select(g => g.ToString()).SequenceEqual(groups.Select(g => g.ToString())));
    }

    [Fact]
    public void The_equipped_vehicle_stands_at_its_place_and_with_none_equipped_nothing_is_placed_or_logged()
    {
        battle.Play(GameMode.Vs100, 0);
        Assert.Equal(SpawnGameController.VehiclePosition, battle.Spawn.CurrentVehicle!.Position);
        Assert.Equal(EVehicle.Bike.ToString(), battle.Spawn.CurrentVehicle.Name);

        // A second fixture resets the static state and loads its own scene. From here on only this
        // one may be used, because the fixtures read the manager and controller through static
        // instances.
        using var other = new BattleFixture();
        foreach (VehicleItem item in other.Manager.PlayerData.Vehicles)
        {
            item.IsEquiped = false;
        }

        other.Play(GameMode.Vs100, 0);
        Assert.Null(other.Spawn.CurrentVehicle);
        Assert.DoesNotContain(other.Log.Entries, e => e.Message.StartsWith("Can't find", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a replay Map1 and Map3 are kept; with one they swap. Map2 leads to Map1 either way.
    /// </summary>
    [Theory]
    [InlineData(EMap.Map1, false, EMap.Map1)]
    [InlineData(EMap.Map2, false, EMap.Map1)]
    [InlineData(EMap.Map3, false, EMap.Map3)]
    [InlineData(EMap.Map1, true, EMap.Map3)]
    [InlineData(EMap.Map2, true, EMap.Map1)]
    [InlineData(EMap.Map3, true, EMap.Map1)]
    public void The_map_is_kept_for_the_next_level_and_alternates_on_a_replay(EMap old, bool replay, EMap shown)
    {
        PlayerData data = battle.Manager.PlayerData;
        data.NameOldMap = old;
        data.NeedChangeMap = replay;
        // The choice is made while the scene loads, so the data has to be saved before the reload.
        battle.Manager.SaveData();

        battle.Reload();
        Assert.Equal(shown, battle.Spawn.CurrentMap);
        Assert.Equal(shown, battle.Manager.PlayerData.NameOldMap);
        // The request is used up by the load. Otherwise the next level would change map again.
        Assert.False(battle.Manager.PlayerData.NeedChangeMap);
        Assert.NotNull(battle.Runtime.Find(shown.ToString()));
    }

    /// <summary>
    /// The gold of both dead is added up, the ally's included, but only the enemy has a place on
    /// the enemy list to leave.
    /// </summary>
    [Fact]
    public void A_dying_soldier_of_either_side_credits_its_gold_and_leaves_the_enemy_list()
    {
        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(0.1);
        Character enemy = battle.Spawn.enemies[0].GetComponent<Character>()!;
        Character ally = battle.Soldier(10, enemy: false, new Vector3(30f, 0f, 20f));
        enemy.GetComponent<Health>()!.DealDamage(1e6f, Vector3.Zero);
        ally.GetComponent<Health>()!.DealDamage(1e6f, Vector3.Zero);
        battle.Seconds(0.05);
        Assert.Equal(enemy.CharacterBase!.gold + ally.CharacterBase!.gold, UI.ZelkUIManager.Instance!.GoldInGame);
        Assert.DoesNotContain(enemy.Transform, battle.Spawn.enemies);
        Assert.Equal(2, battle.Events("death").Count);
    }

    /// <summary>
    /// The templates are taken away before the match starts. Two seconds would be ample for a first
    /// enemy, so the empty report means that nothing began.
    /// </summary>
    [Fact]
    public void Without_its_unit_templates_no_battle_starts_and_the_log_says_why()
    {
        battle.Spawn.enemyArr = [];
        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(2);
        Assert.Empty(battle.Events("match_start"));
        Assert.Empty(battle.Events("spawn"));
        Assert.Contains(battle.Log.Entries, e => e.Message.StartsWith("The battle can't start", StringComparison.Ordinal));
    }
}
