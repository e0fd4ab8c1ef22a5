using Zelk.Game.Content.Units;
using Zelk.Game.Units;

namespace Zelk.Game.Tests.Battle;

public sealed class UnitDataTests
{
    private static string Shipped => File.ReadAllText(UnitData.DefaultPath);

    [Fact]
    public void The_shipped_file_holds_the_thirteen_kinds_with_archers_and_the_bomber()
    {
        UnitDataResult result = UnitData.Default;
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        Assert.Equal(Enumerable.Range(1, 14), result.Units.Select(u => u.ID).Order());
        Assert.Contains(result.Units, u => u.Kind == UnitKind.Archer);
        Assert.Equal(UnitKind.Bomber, result.Units.Single(u => u.ID == 14).Kind);
    }

    [Theory]
    [InlineData("\"HP\": 60,", "\"HP\": -5,", "units.json: unit 0 (Militia): HP: must be above 0, not -5")]
    [InlineData("\"HP\": 60,", "\"HP\": \"NaN\",", "units.json: unit 0 (Militia): HP: expected a finite number, not \"NaN\"")]
    [InlineData("\"LaunchAngle\": 12", "\"LaunchAngle\": 0", "units.json: unit 6 (Archer): LaunchAngle: must be between 0 and 90 degrees (both excluded), not 0")]
    [InlineData("\"Kind\": \"Melee\",  \"HP\": 60", "\"Kind\": \"Wizard\",  \"HP\": 60", "units.json: unit 0 (Militia): Kind: expected one of Melee, Archer, Bomber, not \"Wizard\"")]
    [InlineData("\"ID\": 5, ", "\"ID\": 55,", "units.json: unit ID 5: ID: missing (the level table spawns types 1 to 13)")]
    [InlineData("\"gold\": 4, ", "\"gold\": 4, \"Speed\": 3, ", "units.json: unit 0 (Militia): Speed: unknown field")]
    [InlineData("\"ID\": 2, ", "\"ID\": 1, ", "units.json: unit ID 1: ID: used by Militia and Swordsman")]
    public void A_bad_entry_refuses_the_file_with_one_line_naming_file_entry_and_field(string find, string replace, string problem)
    {
        string broken = Shipped.Replace(find, replace, StringComparison.Ordinal);
        Assert.NotEqual(Shipped, broken);
        UnitDataResult result = UnitData.Parse(broken, "units.json");
        Assert.False(result.Ok);
        Assert.Empty(result.Units);
        Assert.Contains(problem, result.Problems);
    }

    [Fact]
    public void A_missing_or_malformed_file_is_refused_with_its_name()
    {
        Assert.Equal(["nowhere.json: can't be read (missing)"], UnitData.Load(Path.Combine(Path.GetTempPath(), "zelk-none", "nowhere.json")).Problems);
        UnitDataResult broken = UnitData.Parse("{ \"units\": [ { \"ID\": 1, ", "units.json");
        Assert.StartsWith("units.json: not valid JSON", Assert.Single(broken.Problems));
    }
}
