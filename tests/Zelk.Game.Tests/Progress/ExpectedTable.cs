using System.Globalization;
using System.Reflection;

namespace Zelk.Game.Tests.Progress;

/// <summary>
/// A table of expected rows written as it reads in the game's balance sheet: a header of field
/// names, then one row per record. Cells are parsed to each field's type (enum by name, string
/// in quotes), so a test states the data once and checks every field of every row.
/// </summary>
internal static class ExpectedTable
{
    public static void AssertRows<T>(string table, IReadOnlyList<T> actual)
    {
        string[][] rows = table
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Cells)
            .ToArray();
        string[] header = rows[0];
        Assert.True(rows.Length - 1 == actual.Count, $"{typeof(T).Name}: expected {rows.Length - 1} rows, found {actual.Count}");

        var mismatches = new List<string>();
        for (int r = 1; r < rows.Length; r++)
        {
            for (int c = 0; c < header.Length; c++)
            {
                FieldInfo field = typeof(T).GetField(header[c])
                    ?? throw new InvalidOperationException($"{typeof(T).Name} has no field {header[c]}");
                object expected = Parse(rows[r][c], field.FieldType);
                object? found = field.GetValue(actual[r - 1]);
                if (!Equals(expected, found))
                {
                    mismatches.Add($"row {r - 1} {header[c]}: expected {expected}, found {found}");
                }
            }
        }

        Assert.True(mismatches.Count == 0, $"{typeof(T).Name}:\n" + string.Join('\n', mismatches));
    }

    private static string[] Cells(string line) => line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();

    private static object Parse(string cell, Type type)
    {
        if (type == typeof(string))
        {
            Assert.True(cell.Length >= 2 && cell[0] == '"' && cell[^1] == '"', $"string cells are quoted: {cell}");
            return cell[1..^1];
        }

        if (type.IsEnum)
        {
            return Enum.Parse(type, cell);
        }

        return Convert.ChangeType(cell, type, CultureInfo.InvariantCulture);
    }
}
