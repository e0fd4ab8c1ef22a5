using System.Globalization;
using Zelk.Engine.Content;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Units;

namespace Zelk.Game.Content.Units;

/// <summary>A unit data file that was read and checked: its kinds, or the problems that refused it.</summary>
public sealed record UnitDataResult(IReadOnlyList<CharacterBase> Units, IReadOnlyList<DataProblem> Problems)
{
    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// The soldiers' data file (<c>Content/Data/units.json</c>): one entry per kind of soldier, keyed by
/// its number, read by the strict data-file rules plus the soldiers' own (names of headgear,
/// attacks, tags and death operations; an archer's launch angle; a bomber's blast). Any problem
/// names the file, the entry and the field, and refuses the whole file: a battle never starts
/// with half its soldiers.
/// </summary>
public static class UnitData
{
    /// <summary>The unit types the level table names (1 to 13).</summary>
    public const int LevelTypes = 13;

    /// <summary>Every kind in the file: the level table's thirteen and the bomber.</summary>
    public static readonly int[] Ids = Numbered(LevelTypes + 1);

    public static readonly DataTable<int, CharacterBase> File = new("units.json", Ids, id => id.ToString(CultureInfo.InvariantCulture));

    private static readonly string[] Headgears = ["Bare", "Helmet", "Hood", "Horned"];
    private static readonly string[] DeathOperations = ["Die", "Ragdoll"];
    private static readonly string[] AttackTriggers = ["", "Attack", "Attack2", "Attack3"];

    private static readonly Lazy<UnitDataResult> Shipped = new(() => Load(GameDefinitions.ShippedFolder));

    /// <summary>The shipped file, read once per run.</summary>
    public static UnitDataResult Default => Shipped.Value;

    /// <summary>Every problem of the file in <paramref name="folder"/>; empty when a battle can use it.</summary>
    public static IReadOnlyList<DataProblem> Check(string folder) => Load(folder).Problems;

    public static UnitDataResult Load(string folder)
    {
        var problems = new List<DataProblem>();
        if (File.Read(folder, problems) is not { } table)
        {
            return new UnitDataResult([], problems);
        }

        var units = new CharacterBase[Ids.Length];
        for (int i = 0; i < units.Length; i++)
        {
            units[i] = table[Ids[i]] with { ID = Ids[i] };
        }

        var rules = units.SelectMany(CheckUnit).ToList();
        if (!units.Any(u => u.ID <= LevelTypes && u.Kind == UnitKind.Archer))
        {
            rules.Add(new DataProblem(File.FileName, null, nameof(CharacterBase.Kind), "no archer among the level table's kinds"));
        }

        return rules.Count == 0 ? new UnitDataResult(units, rules) : new UnitDataResult([], rules);
    }

    private static int[] Numbered(int count)
    {
        var ids = new int[count];
        for (int i = 0; i < count; i++)
        {
            ids[i] = i + 1;
        }

        return ids;
    }

    private static IEnumerable<DataProblem> CheckUnit(CharacterBase unit)
    {
        string entry = unit.ID.ToString(CultureInfo.InvariantCulture);
        DataProblem Problem(string field, string message) => new(File.FileName, entry, field, message);

        if (unit.Name.Length == 0)
        {
            yield return Problem(nameof(unit.Name), "must not be empty");
        }

        if (!Headgears.Contains(unit.Headgear))
        {
            yield return Problem(nameof(unit.Headgear), $"must be one of {string.Join(", ", Headgears)}, not \"{unit.Headgear}\"");
        }

        if (!AttackTriggers.Contains(unit.AnimAtk))
        {
            yield return Problem(nameof(unit.AnimAtk), $"must be empty or one of Attack, Attack2, Attack3, not \"{unit.AnimAtk}\"");
        }

        if (unit.Tag is not ("Enemy" or "PlayerTeam"))
        {
            yield return Problem(nameof(unit.Tag), $"must be \"Enemy\" or \"PlayerTeam\", not \"{unit.Tag}\"");
        }

        if (unit.BodyPartTag is not ("Skin" or "PlayerTeam"))
        {
            yield return Problem(nameof(unit.BodyPartTag), $"must be \"Skin\" or \"PlayerTeam\", not \"{unit.BodyPartTag}\"");
        }

        foreach (string operation in unit.OnDeath)
        {
            if (!DeathOperations.Contains(operation))
            {
                yield return Problem(nameof(unit.OnDeath), $"\"{operation}\" is not an operation of a soldier (Die, Ragdoll)");
            }
        }

        // sin 2θ is 0 at 0° and 90°: the launch speed would be infinite.
        if (unit.Kind == UnitKind.Archer && unit.LaunchAngle is <= 0.5f or >= 89.5f)
        {
            yield return Problem(nameof(unit.LaunchAngle), $"must be between 0 and 90 degrees (both excluded), not {unit.LaunchAngle.ToString(CultureInfo.InvariantCulture)}");
        }

        if (unit.Kind == UnitKind.Bomber && unit.BlastRadius <= 0f)
        {
            yield return Problem(nameof(unit.BlastRadius), "a bomber's blast must have a radius above 0");
        }
    }
}
