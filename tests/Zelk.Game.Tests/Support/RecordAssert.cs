/*
 * Walks two object graphs side by side by reflection and fails with the path to the value, such as
 * PlayerData.Items[2].Level. Equal starts the path with the type name of the expected object;
 * Compare settles simple values itself and calls itself for list entries and public instance
 * fields.
 */
using System.Collections;
using System.Reflection;

namespace Zelk.Game.Tests.Support;

/// <summary>Field-by-field equality of plain records, floats compared bit for bit; names the first difference.</summary>
public static class RecordAssert
{
    public static void Equal(object expected, object actual) => Compare(expected, actual, expected.GetType().Name);

    private static void Compare(object? expected, object? actual, string path)
    {
        switch (expected)
        {
            case null:
                Assert.True(actual is null, $"{path}: expected null, found {actual}");
                return;
            case float e:
                // Comparing bits accepts a NaN with the same bits and tells 0 from -0, where ==
                // would do the opposite in both cases.
                Assert.True(actual is float a && BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a), $"{path}: expected {e:R}, found {actual:R}");
                return;
            case string or bool or int or Enum:
                Assert.True(Equals(expected, actual), $"{path}: expected {expected}, found {actual}");
                return;
            case IList list:
                var other = (IList)actual!;
                // The counts are compared first so that other[i] stays in range and a length
                // difference gets its own message.
                Assert.True(list.Count == other.Count, $"{path}: expected {list.Count} entries, found {other.Count}");
                for (int i = 0; i < list.Count; i++)
                {
                    Compare(list[i], other[i], $"{path}[{i}]");
                }

                return;
        }

        Assert.True(actual is not null && actual.GetType() == expected.GetType(), $"{path}: expected a {expected.GetType().Name}");
        foreach (FieldInfo field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Compare(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
        }
    }
}
