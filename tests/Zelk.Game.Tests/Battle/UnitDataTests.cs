/*
 * Checks the loading of units.json: the shipped file must load whole, and a bad, missing or
 * cut-off one must be refused with messages that lead to the fault. Bad files are made by changing
 * one piece of text in the shipped file and writing the result to a temporary folder. Loading
 * reports problems in its result and does not throw.
 */
using Zelk.Game.Content.Definitions;
using Zelk.Game.Content.Units;
using Zelk.Game.Units;

namespace Zelk.Game.Tests.Battle;

public sealed class UnitDataTests
{
    private static string Shipped => File.ReadAllText(Path.Combine(GameDefinitions.ShippedFolder, "units.json"));

    [Fact]
    public void The_shipped_file_holds_the_thirteen_kinds_with_archers_and_the_bomber()
    {
        UnitDataResult result = UnitData.Default;
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        Assert.Equal(Enumerable.Range(1, 14), result.Units.Select(u => u.ID).Order());
        Assert.Contains(result.Units, u => u.Kind == UnitKind.Archer);
        Assert.Equal(UnitKind.Bomber, result.Units.Single(u => u.ID == 14).Kind);
    }

    /// <summary>
    /// Each row gives text to find, its replacement and how the problem line must begin: file, then
    /// entry id, then field where there is one. Only the beginning is compared.
    /// </summary>
    [Theory]
    [InlineData("\"HP\": 60,", "\"HP\": -5,", "units.json: 1: HP: must be at least 1, not -5")]
    [InlineData("\"HP\": 60,", "\"HP\": \"NaN\",", "units.json: 1: HP:")]
    [InlineData("\"LaunchAngle\": 12", "\"LaunchAngle\": 0", "units.json: 7: LaunchAngle: must be between 0 and 90 degrees (both excluded), not 0")]
    [InlineData("\"Headgear\": \"Bare\" }", "\"Headgear\": \"Crown\" }", "units.json: 1: Headgear: must be one of Bare, Helmet, Hood, Horned, not \"Crown\"")]
    [InlineData("\"5\": {", "\"55\": {", "units.json: 55: unknown id")]
    [InlineData("\"gold\": 4, ", "\"gold\": 4, \"Speed\": 3, ", "units.json: 1: Speed: unknown field")]
    public void A_bad_entry_refuses_the_file_with_one_line_naming_file_entry_and_field(string find, string replace, string problem)
    {
        string broken = Shipped.Replace(find, replace, StringComparison.Ordinal);
        // Guards the test itself: if the shipped file no longer holds the text, nothing would be
        // broken and the row has to be updated.
        Assert.NotEqual(Shipped, broken);
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("units.json"), broken);

        UnitDataResult result = UnitData.Load(folder.Path);
        Assert.False(result.Ok);
        // One bad entry refuses the whole file; the good units are not handed out.
        Assert.Empty(result.Units);
        // The replacement changes each place where the text occurs, so there may be more problems
        // than the one looked for.
        Assert.Contains(result.Problems, p => p.ToString().StartsWith(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty folder gives the missing file, and JSON that stops in the middle of an entry gives
    /// the malformed one. Each yields a single problem, and the check over all definitions names
    /// the same file.
    /// </summary>
    [Fact]
    public void A_missing_or_malformed_file_is_refused_with_its_name_and_check_data_sees_it()
    {
        using var folder = new TempFolder();
        Assert.StartsWith("units.json: no such file", Assert.Single(UnitData.Load(folder.Path).Problems).ToString());

        File.WriteAllText(folder.Combine("units.json"), "{ \"1\": { \"Name\": ");
        Assert.StartsWith("units.json: malformed JSON", Assert.Single(UnitData.Load(folder.Path).Problems).ToString());
        Assert.Contains(GameDefinitions.Check(folder.Path), p => p.File == "units.json");
    }
}
