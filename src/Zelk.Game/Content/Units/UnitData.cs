using System.Reflection;
using System.Text.Json;
using Zelk.Game.Units;

namespace Zelk.Game.Content.Units;

/// <summary>A unit data file that was read and checked: its kinds, or the problems that refused it.</summary>
public sealed record UnitDataResult(IReadOnlyList<CharacterBase> Units, IReadOnlyList<string> Problems)
{
    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// Reads the soldiers' data file (<c>Content/Data/units.json</c>): one entry per kind of soldier,
/// every field checked. A problem names the file, the entry and the field, and refuses the whole
/// file: a battle never starts with half its soldiers.
/// </summary>
public static class UnitData
{
    /// <summary>The file beside the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", "units.json");

    /// <summary>The unit types the level table names; each must be present exactly once.</summary>
    public const int LevelTypes = 13;

    private static readonly string[] Headgears = ["Bare", "Helmet", "Hood", "Horned"];
    private static readonly string[] DeathOperations = ["Die", "Ragdoll"];
    private static readonly string[] AttackTriggers = ["", "Attack", "Attack2", "Attack3"];

    private static readonly Dictionary<string, PropertyInfo> Fields =
        typeof(CharacterBase).GetProperties(BindingFlags.Public | BindingFlags.Instance).ToDictionary(p => p.Name, StringComparer.Ordinal);

    private static readonly Lazy<UnitDataResult> Shipped = new(() => Load(DefaultPath));

    /// <summary>The shipped file, read once per run.</summary>
    public static UnitDataResult Default => Shipped.Value;

    public static UnitDataResult Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return Refused($"{name}: can't be read ({(exception is FileNotFoundException or DirectoryNotFoundException ? "missing" : exception.Message)})");
        }

        return Parse(text, name);
    }

    public static UnitDataResult Parse(string json, string fileName)
    {
        var problems = new List<string>();
        var units = new List<CharacterBase>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            return Refused($"{fileName}: not valid JSON (line {exception.LineNumber + 1}): {exception.Message.Split(" Path:")[0]}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("units", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                return Refused($"{fileName}: expected an object with a \"units\" list");
            }

            int index = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                string where = $"{fileName}: unit {index}";
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("Name", out JsonElement named) && named.ValueKind == JsonValueKind.String)
                {
                    where += $" ({named.GetString()})";
                }

                if (ReadUnit(entry, where, problems) is { } unit)
                {
                    units.Add(unit);
                }

                index++;
            }
        }

        CheckSet(units, fileName, problems);
        return problems.Count == 0 ? new UnitDataResult(units, problems) : new UnitDataResult([], problems);
    }

    private static UnitDataResult Refused(string problem) => new([], [problem]);

    private static CharacterBase? ReadUnit(JsonElement entry, string where, List<string> problems)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: expected an object");
            return null;
        }

        int before = problems.Count;
        object unit = new CharacterBase();
        foreach (JsonProperty field in entry.EnumerateObject())
        {
            if (!Fields.TryGetValue(field.Name, out PropertyInfo? property))
            {
                problems.Add($"{where}: {field.Name}: unknown field");
                continue;
            }

            object? value = ReadValue(field.Value, property.PropertyType, out string? error);
            if (error is not null)
            {
                problems.Add($"{where}: {field.Name}: {error}");
                continue;
            }

            property.SetValue(unit, value);
        }

        foreach (string required in (ReadOnlySpan<string>)["ID", "Name", "Kind", "HP", "Damage", "AttackRange", "gold"])
        {
            if (!entry.TryGetProperty(required, out _))
            {
                problems.Add($"{where}: {required}: missing");
            }
        }

        var checkedUnit = (CharacterBase)unit;
        if (problems.Count == before)
        {
            CheckValues(checkedUnit, where, problems);
        }

        return problems.Count == before ? checkedUnit : null;
    }

    private static object? ReadValue(JsonElement value, Type type, out string? error)
    {
        error = null;
        if (type == typeof(float))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
            {
                return f;
            }

            error = $"expected a finite number, not {value.GetRawText()}";
            return null;
        }

        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
            {
                return i;
            }

            error = $"expected a whole number, not {value.GetRawText()}";
            return null;
        }

        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return value.GetString();
            }

            error = $"expected text, not {value.GetRawText()}";
            return null;
        }

        if (type == typeof(UnitKind))
        {
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: false, out UnitKind kind) && Enum.IsDefined(kind))
            {
                return kind;
            }

            error = $"expected one of {string.Join(", ", Enum.GetNames<UnitKind>())}, not {value.GetRawText()}";
            return null;
        }

        if (type == typeof(IReadOnlyList<string>))
        {
            if (value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            {
                return value.EnumerateArray().Select(e => e.GetString()!).ToArray();
            }

            error = $"expected a list of names, not {value.GetRawText()}";
            return null;
        }

        error = "can't be read";
        return null;
    }

    private static void CheckValues(CharacterBase unit, string where, List<string> problems)
    {
        void Require(bool ok, string field, string problem)
        {
            if (!ok)
            {
                problems.Add($"{where}: {field}: {problem}");
            }
        }

        Require(unit.ID >= 1, "ID", $"must be 1 or more, not {unit.ID}");
        Require(unit.Name.Length > 0, "Name", "must not be empty");
        Require(unit.HP > 0f, "HP", $"must be above 0, not {unit.HP}");
        Require(unit.Damage >= 0f, "Damage", $"must not be negative, not {unit.Damage}");
        Require(unit.AttackSpeed >= 0f, "AttackSpeed", $"must not be negative, not {unit.AttackSpeed}");
        Require(unit.MoveSpeed is > 0f and <= 5f, "MoveSpeed", $"must be above 0 and at most 5, not {unit.MoveSpeed}");
        Require(unit.AttackRange is > 0f and <= 40f, "AttackRange", $"must be above 0 and at most 40, not {unit.AttackRange}");
        Require(unit.gold >= 0, "gold", $"must not be negative, not {unit.gold}");
        Require(unit.Scale is >= 0.3f and <= 3f, "Scale", $"must be from 0.3 to 3, not {unit.Scale}");
        Require(Headgears.Contains(unit.Headgear), "Headgear", $"must be one of {string.Join(", ", Headgears)}, not \"{unit.Headgear}\"");
        Require(AttackTriggers.Contains(unit.AnimAtk), "AnimAtk", $"must be empty or one of Attack, Attack2, Attack3, not \"{unit.AnimAtk}\"");
        Require(unit.Tag is "Enemy" or "PlayerTeam", "Tag", $"must be \"Enemy\" or \"PlayerTeam\", not \"{unit.Tag}\"");
        Require(unit.BodyPartTag is "Skin" or "PlayerTeam", "BodyPartTag", $"must be \"Skin\" or \"PlayerTeam\", not \"{unit.BodyPartTag}\"");
        Require(unit.Layer == 9, "Layer", $"soldiers stand on the characters' layer 9, not {unit.Layer}");
        Require(unit.BodyPartLayer == 15, "BodyPartLayer", $"body parts sit on layer 15, not {unit.BodyPartLayer}");
        foreach (string operation in unit.OnDeath)
        {
            Require(DeathOperations.Contains(operation), "OnDeath", $"\"{operation}\" is not an operation of a soldier (Die, Ragdoll)");
        }

        if (unit.Kind == UnitKind.Archer)
        {
            // sin 2θ is 0 at 0° and 90°: the launch speed would be infinite.
            Require(unit.LaunchAngle is > 0.5f and < 89.5f, "LaunchAngle", $"must be between 0 and 90 degrees (both excluded), not {unit.LaunchAngle}");
        }

        if (unit.Kind == UnitKind.Bomber)
        {
            Require(unit.BlastRadius > 0f, "BlastRadius", $"a bomber's blast must have a radius above 0, not {unit.BlastRadius}");
            Require(unit.BlastDamage >= 0f, "BlastDamage", $"must not be negative, not {unit.BlastDamage}");
        }
    }

    private static void CheckSet(List<CharacterBase> units, string fileName, List<string> problems)
    {
        foreach (IGrouping<int, CharacterBase> twice in units.GroupBy(u => u.ID).Where(g => g.Count() > 1))
        {
            problems.Add($"{fileName}: unit ID {twice.Key}: ID: used by {string.Join(" and ", twice.Select(u => u.Name))}");
        }

        for (int id = 1; id <= LevelTypes; id++)
        {
            if (units.All(u => u.ID != id))
            {
                problems.Add($"{fileName}: unit ID {id}: ID: missing (the level table spawns types 1 to {LevelTypes})");
            }
        }

        if (problems.Count == 0 && units.All(u => u.Kind != UnitKind.Archer))
        {
            problems.Add($"{fileName}: units: Kind: no archer among them");
        }
    }
}
