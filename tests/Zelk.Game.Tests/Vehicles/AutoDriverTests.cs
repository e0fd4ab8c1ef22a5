/*
 * Lets the built-in player fight whole battles and judges it by the events of the run report and
 * by where the hero goes. AutoPlayer is installed before Play, and half a second passes before the
 * tests touch the hero. Both then raise his health to a million, so that an early death does not
 * cut the run short.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Automation;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Battle;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Vehicles;

public sealed class AutoDriverTests
{
    [Fact]
    public void The_built_in_player_walks_to_the_equipped_vehicle_gets_in_drives_at_the_enemies_and_gets_out()
    {
        using var battle = new BattleFixture(seed: 4);
        AutoPlayer.Install(battle.Runtime);
        // Only AutoPlayer was installed; it brings the AutoDriver system with it.
        AutoDriver driver = battle.Runtime.GetSystem<AutoDriver>()!;
        battle.Play(GameMode.Vs100, 2);
        battle.Seconds(0.5);
        Health hero = battle.Manager.Player!.GetComponent<Health>()!;
        hero.MaxHealth = hero.CurrentHealth = 1e6f;
        Vector3 parked = battle.Spawn.CurrentVehicle!.Position;

        // Stops at the first vehicle_exit or gives up after 70 seconds, and the message then shows
        // how far the ride got.
        Assert.True(battle.Host.RunUntil(() => battle.Events("vehicle_exit").Count > 0, 70), $"rides {driver.Rides}, events {string.Join(",", battle.ReportEvents().Distinct())}");
        Assert.Single(battle.Events("vehicle_enter"));
        Assert.Equal("Bike", battle.Events("vehicle_enter")[0].GetProperty("vehicle").GetString());
        Assert.True(Vector3.Distance(parked, battle.Spawn.CurrentVehicle!.Position) > 10f, "it rode somewhere");
        Assert.Equal(1, driver.Rides);
        Assert.False(battle.Manager.Player.GetComponent<Game.Vehicles.DriveVehicles>()!.IsDriving);
    }

    [Fact]
    public void In_Survival_the_built_in_player_stays_by_the_castle_on_foot_and_shoots_what_comes_at_it()
    {
        using var battle = new BattleFixture(seed: 1);
        AutoPlayer player = AutoPlayer.Install(battle.Runtime);
        battle.Play(GameMode.Survival, 1);
        battle.Seconds(0.5);
        Transform hero = battle.Manager.Player!;
        Health health = hero.GetComponent<Health>()!;
        health.MaxHealth = health.CurrentHealth = 1e6f;
        Vector3 castle = battle.Manager.Castle!.Position;
        // Heights are set to zero, so this is the distance along the ground.
        float Away() => Vector3.Distance(new Vector3(hero.Position.X, 0f, hero.Position.Z), new Vector3(castle.X, 0f, castle.Z));

        // Past the first ride's time and into the second wave, never farther than a stride past the leash.
        float farthest = 0f;
        // Samples once a second for at most 60 seconds and ends early when the battle has a
        // result.
        for (int i = 0; i < 60 && battle.Spawn.Result is null; i++)
        {
            battle.Seconds(1);
            farthest = MathF.Max(farthest, Away());
        }

        Assert.True(farthest <= player.CastleLeash + 1.5f, $"{farthest:0.0} m from the castle");
        Assert.Empty(battle.Events("vehicle_enter"));
        Assert.Contains(battle.Events("death"), e => e.GetProperty("killer").GetString() == "player:Hero");
    }
}
