using Zelk.Game.Content.Definitions;
using Zelk.Game.Progress;
using Zelk.Testing;

namespace Zelk.Game.Tests.Content;

public class GameDefinitionsTests
{
    [Fact]
    public void The_shipped_files_hold_every_gun_vehicle_and_support_in_list_order()
    {
        Assert.Empty(GameDefinitions.Check(GameDefinitions.ShippedFolder));
        GameDefinitions definitions = GameDefinitions.Shipped;

        Assert.Equal(Enum.GetValues<EGun>().Where(g => g != EGun.Upgrade), definitions.Guns.Select(g => g.Id));
        Assert.Equal(Enum.GetValues<EVehicle>().Where(v => v != EVehicle.None), definitions.Vehicles.Select(v => v.Id));
        Assert.Equal([0, 1, 2, 3], definitions.Supports.Select(s => s.Id));
        Assert.All(definitions.Guns, g => Assert.Equal(g.Id.ToString(), g.Model.Name));
    }

    [Theory]
    [InlineData("\"Car0\"", "\"OwnedAtStart\": false, \"EquippedAtStart\": true", "vehicles.json: Car0: EquippedAtStart: a vehicle not owned at start can't start equipped")]
    [InlineData("\"Car0\"", "\"OwnedAtStart\": true, \"EquippedAtStart\": true", "vehicles.json: EquippedAtStart: only one vehicle may start equipped, not Car0, Bike")]
    public void A_garage_that_breaks_a_rule_across_entries_is_named(string line, string replacement, string expected)
    {
        using var folder = new TempFolder();
        foreach (string file in Directory.GetFiles(GameDefinitions.ShippedFolder, "*.json"))
        {
            File.Copy(file, folder.Combine(Path.GetFileName(file)));
        }

        string vehicles = folder.Combine("vehicles.json");
        string[] lines = File.ReadAllLines(vehicles);
        int car = Array.FindIndex(lines, l => l.Contains(line));
        lines[car] = lines[car].Replace("\"OwnedAtStart\": false, \"EquippedAtStart\": false", replacement);
        File.WriteAllLines(vehicles, lines);

        Assert.Contains(expected, GameDefinitions.Check(folder.Path).Select(p => p.ToString()));
        Assert.Throws<Zelk.Engine.Content.DataFileException>(() => GameDefinitions.Load(folder.Path));
    }
}
