using System.Numerics;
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
        AutoDriver driver = battle.Runtime.GetSystem<AutoDriver>()!;
        battle.Play(GameMode.Vs100, 2);
        battle.Seconds(0.5);
        Health hero = battle.Manager.Player!.GetComponent<Health>()!;
        hero.MaxHealth = hero.CurrentHealth = 1e6f;
        Vector3 parked = battle.Spawn.CurrentVehicle!.Position;

        Assert.True(battle.Host.RunUntil(() => battle.Events("vehicle_exit").Count > 0, 70), $"rides {driver.Rides}, events {string.Join(",", battle.ReportEvents().Distinct())}");
        Assert.Single(battle.Events("vehicle_enter"));
        Assert.Equal("Bike", battle.Events("vehicle_enter")[0].GetProperty("vehicle").GetString());
        Assert.True(Vector3.Distance(parked, battle.Spawn.CurrentVehicle!.Position) > 10f, "it rode somewhere");
        Assert.Equal(1, driver.Rides);
        Assert.False(battle.Manager.Player.GetComponent<Game.Vehicles.DriveVehicles>()!.IsDriving);
    }
}
