/*
 * Checks that the shipped JSON definitions are complete and in order, and that damaged ones are
 * reported with exact messages. The failure tests copy the shipped files to a temporary folder,
 * change them as text and run GameDefinitions.Check, which lists the problems, while Load is
 * expected to throw. Since the edits look for literal text and count on line breaks, reformatting
 * the shipped files can break these tests even when the data stays the same.
 */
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

        // Sequences are compared item by item, so order counts as well as presence. Upgrade is an
        // enum value with no gun behind it, just as None is no vehicle.
        Assert.Equal(Enum.GetValues<EGun>().Where(g => g != EGun.Upgrade), definitions.Guns.Select(g => g.Id));
        Assert.Equal(Enum.GetValues<EVehicle>().Where(v => v != EVehicle.None), definitions.Vehicles.Select(v => v.Id));
        Assert.Equal([0, 1, 2, 3], definitions.Supports.Select(s => s.Id));
        Assert.All(definitions.Guns, g => Assert.Equal(g.Id.ToString(), g.Model.Name));
    }

    /// <summary>
    /// Each row breaks one rule only, since the test expects a single problem. The Katana row
    /// therefore adds a handling that is valid in itself, so that its presence is the sole fault.
    /// </summary>
    [Theory]
    [InlineData("\"Katana\"", "\"OwnedAtStart\": true }", "\"OwnedAtStart\": true, \"Handling\": " + Pistol + " }", "guns.json: Katana: Handling: the katana is a blade and fires nothing; leave it out")]
    [InlineData("\"SMG\"", "\"FireMode\": \"Auto\",", "\"FireMode\": \"Auto\", \"Pellets\": 6,", "guns.json: SMG: Handling.Pellets: only a gun in Shotgun mode fires pellets, not Auto")]
    [InlineData("\"Sniper\"", "\"TracerColor\": \"#FFFFFF\"", "\"TracerColor\": \"white\"", "guns.json: Sniper: Handling.TracerColor: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"white\"")]
    [InlineData("\"Pistol\"", "\"FireInterval\": 0.28", "\"FireInterval\": 0", "guns.json: Pistol: Handling.FireInterval: must be at least 0.01, not 0")]
    [InlineData("\"Rocket\"", "\"Magazine\": 1,", "\"Magazine\": 0,", "guns.json: Rocket: Magazine: a gun needs at least 1 bullet in its magazine")]
    public void A_gun_whose_handling_is_wrong_is_named_with_its_field(string entry, string text, string replacement, string expected)
    {
        using var folder = CopyOfShippedFiles();
        Edit(folder.Combine("guns.json"), entry, text, replacement);

        Assert.Equal(expected, Assert.Single(GameDefinitions.Check(folder.Path)).ToString());
        Assert.Throws<Zelk.Engine.Content.DataFileException>(() => GameDefinitions.Load(folder.Path));
    }

    [Fact]
    public void A_gun_left_without_its_handling_is_named()
    {
        using var folder = CopyOfShippedFiles();
        string guns = folder.Combine("guns.json");
        string[] lines = File.ReadAllLines(guns);
        int shotgun = Array.FindIndex(lines, l => l.Contains("\"Shotgun\":"));
        // The entry is closed on its first line and the next two, which hold its handling, are
        // blanked. The trailing comma is trimmed before the brace and put back after it, so the
        // file stays readable and only the handling is missing.
        lines[shotgun] = lines[shotgun].TrimEnd(',') + " },";
        lines[shotgun + 1] = lines[shotgun + 2] = "";
        File.WriteAllLines(guns, lines);

        Assert.Equal("guns.json: Shotgun: Handling: missing: a gun needs its handling", Assert.Single(GameDefinitions.Check(folder.Path)).ToString());
    }

    /// <summary>
    /// The second row owns Car0 properly, but Bike already starts equipped, so the clash names
    /// both.
    /// </summary>
    [Theory]
    [InlineData("\"Car0\"", "\"OwnedAtStart\": false, \"EquippedAtStart\": true", "vehicles.json: Car0: EquippedAtStart: a vehicle not owned at start can't start equipped")]
    [InlineData("\"Car0\"", "\"OwnedAtStart\": true, \"EquippedAtStart\": true", "vehicles.json: EquippedAtStart: only one vehicle may start equipped, not Car0, Bike")]
    public void A_garage_that_breaks_a_rule_across_entries_is_named(string line, string replacement, string expected)
    {
        using var folder = CopyOfShippedFiles();
        string vehicles = folder.Combine("vehicles.json");
        string[] lines = File.ReadAllLines(vehicles);
        int car = Array.FindIndex(lines, l => l.Contains(line));
        lines[car] = lines[car].Replace("\"OwnedAtStart\": false, \"EquippedAtStart\": false", replacement);
        File.WriteAllLines(vehicles, lines);

        // Looks for the message among all the problems, because Car0 equipped without being owned
        // can also clash with Bike.
        Assert.Contains(expected, GameDefinitions.Check(folder.Path).Select(p => p.ToString()));
        Assert.Throws<Zelk.Engine.Content.DataFileException>(() => GameDefinitions.Load(folder.Path));
    }

    [Fact]
    public void Every_broken_file_is_told_in_the_order_of_the_file_list_with_the_soldiers_last()
    {
        using var folder = CopyOfShippedFiles();
        File.WriteAllText(folder.Combine("units.json"), "{ \"1\": [] }");
        File.Delete(folder.Combine("supports.json"));
        File.WriteAllText(folder.Combine("vehicle_handling.json"), "[");
        // Renaming one key makes two problems: Spoon is unknown and Katana is missing.
        File.WriteAllText(folder.Combine("guns.json"), File.ReadAllText(folder.Combine("guns.json")).Replace("\"Katana\":", "\"Spoon\":", StringComparison.Ordinal));

        IEnumerable<string> problems = GameDefinitions.Check(folder.Path).Select(p => $"{p.File} {p.Entry}");

        // The files were damaged in another order, so this order comes from the checker. A file
        // that can't be read as a whole has an empty entry, hence the trailing space, while the
        // bad units file is told once for each id from 1 to 14.
        Assert.Equal(
            ["guns.json Spoon", "guns.json Katana", "vehicle_handling.json ", "supports.json ", .. Enumerable.Range(1, 14).Select(id => $"units.json {id}")],
            problems);
    }

    /// <summary>
    /// A complete, valid handling; it has to be a constant to be used in an attribute.
    /// </summary>
    private const string Pistol = """{ "FireMode": "SemiAuto", "FireInterval": 0.28, "SpreadRecovery": 3, "SpreadPerShot": 0.03, "ReserveBullets": 400, "RecoilDistance": 0.05, "RecoilRotation": 8, "BulletSpeed": 90, "TracerColor": "#FFE08A", "TracerWidth": 0.04, "FlashSize": 0.18 }""";

    /// <summary>
    /// The caller owns the folder and disposes it; working on copies keeps the shipped files
    /// unchanged for other tests.
    /// </summary>
    private static TempFolder CopyOfShippedFiles()
    {
        var folder = new TempFolder();
        foreach (string file in Directory.GetFiles(GameDefinitions.ShippedFolder, "*.json"))
        {
            File.Copy(file, folder.Combine(Path.GetFileName(file)));
        }

        return folder;
    }

    // Replaces the text in the entry's lines (an entry runs from its key to the next blank line).
    private static void Edit(string file, string entry, string text, string replacement)
    {
        string[] lines = File.ReadAllLines(file);
        int at = Array.FindIndex(lines, l => l.TrimStart().StartsWith(entry + ":", StringComparison.Ordinal));
        int line = Array.FindIndex(lines, at, l => l.Contains(text, StringComparison.Ordinal));
        int end = Array.FindIndex(lines, at, l => l.Trim().Length == 0);
        // Entries repeat the same field names, so a match beyond the blank line would belong to a
        // later one and must not be edited. The end is -1 when no blank line follows, as for a
        // last entry.
        Assert.True(at >= 0 && line >= 0 && (end < 0 || line < end), $"{text} not found in {entry}");
        lines[line] = lines[line].Replace(text, replacement, StringComparison.Ordinal);
        File.WriteAllLines(file, lines);
    }
}
