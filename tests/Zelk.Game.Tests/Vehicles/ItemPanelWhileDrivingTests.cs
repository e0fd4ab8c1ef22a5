/*
 * Plays a battle with one chosen vehicle equipped and compares the item panel's text on foot, at
 * the wheel and on foot again. The player data must be set before Play, which places the equipped
 * vehicle that the test then fetches from the spawn.
 */
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Battle;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Vehicles;

/// <summary>The battle's item panel names the vehicle the hero drives, and his own item again once he is out.</summary>
[Collection(BattleCollection.Name)]
public sealed class ItemPanelWhileDrivingTests
{
    [Theory]
    [InlineData(EVehicle.Tank, "Tank")]
    [InlineData(EVehicle.Bike, "Bicycle")]
    [InlineData(EVehicle.Car0, "Sedan")]
    public void The_panel_shows_the_vehicle_s_name_while_driving(EVehicle type, string name)
    {
        using var battle = new BattleFixture();
        foreach (VehicleItem item in battle.Manager.PlayerData.Vehicles)
        {
            // Unlocking only adds, so vehicles already unlocked stay so, while equipping is
            // overwritten for each item and leaves just the wanted type equipped.
            item.IsUnlock |= item.type == type;
            item.IsEquiped = item.type == type;
        }

        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(0.5);
        Text panel = battle.Runtime.Find("Canvas/UIInGame/BattleHud/UIItemInformation/ItemName")!.GetComponent<Text>()!;
        string onFoot = panel.Value;
        Assert.NotEqual(name, onFoot);
        // With nothing in the right hand the panel falls back to "Hand".
        Assert.Equal(battle.Manager.Player!.GetComponent<ThirdPersonController>()!.RightHandItem?.ItemName ?? "Hand", onFoot);

        DriveVehicles drive = battle.Manager.Player!.GetComponent<DriveVehicles>()!;
        Vehicle vehicle = battle.Spawn.CurrentVehicle!.GetComponent<Vehicle>()!;
        drive.DriveVehicle(vehicle, vehicle.GetComponent<VehicleSeat>(), immediately: true);
        battle.Host.StepFrames(2);
        Assert.True(drive.IsDriving);
        Assert.Equal(name, panel.Value);

        drive.ExitVehicle();
        battle.Seconds(1);
        Assert.False(drive.IsDriving);
        // Comparing with the text read at the start proves that the panel went back to his own
        // item.
        Assert.Equal(onFoot, panel.Value);
    }
}
