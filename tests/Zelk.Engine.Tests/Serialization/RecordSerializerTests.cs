/*
 * Checks that RecordSerializer turns records into JSON text and back without loss, and that it
 * reports bad text in one uniform way. The writing test pins the exact layout, the float tests
 * compare bit patterns after a round trip, and the remaining ones feed hand-written JSON to
 * Deserialize to see what is tolerated and what raises a RecordFormatException.
 */
using Zelk.Engine.Serialization;

namespace Zelk.Engine.Tests.Serialization;

public class RecordSerializerTests
{
    [Fact]
    public void Writes_members_as_declared_base_first_pretty_printed()
    {
        // Each value differs from the one its class starts with, so a member that was dropped on
        // the way would read back as its default and change the second text.
        var soldier = new SoldierRecord
        {
            Id = "u-7",
            Level = 12,
            Health = 0.1f,
            Alive = false,
            Name = "Zed's  ",
            Rank = Rank.Sergeant,
            Weapon = new WeaponRecord { Kind = "Rifle", Ammo = 30 },
            Backpack = [new WeaponRecord { Kind = "Bow", Ammo = 5 }],
            Medals = [1, 2],
        };

        // Id comes first because it belongs to the base class, the enum is written as its number,
        // and the computed Title is absent. The apostrophe stays unescaped and the trailing spaces
        // of the name are kept.
        const string expected = """
            {
              "Id": "u-7",
              "Level": 12,
              "Health": 0.1,
              "Alive": false,
              "Name": "Zed's  ",
              "Rank": 3,
              "Weapon": {
                "Kind": "Rifle",
                "Ammo": 30
              },
              "Backpack": [
                {
                  "Kind": "Bow",
                  "Ammo": 5
                }
              ],
              "Medals": [
                1,
                2
              ]
            }
            """;
        string json = RecordSerializer.Serialize(soldier);
        Assert.Equal(expected, json);

        var back = RecordSerializer.Deserialize<SoldierRecord>(json);
        // The records are plain classes that compare by reference, so the round trip is checked by
        // writing the copy again and comparing texts.
        Assert.Equal(json, RecordSerializer.Serialize(back));
        Assert.Equal("Zed's  ", back.Name);
        Assert.Equal("Bow", Assert.Single(back.Backpack).Kind);
    }

    public static TheoryData<float> AwkwardFloats() =>
    [
        float.Epsilon, 0.1f, 1e-45f, float.MaxValue, float.MinValue, -0f, 0f, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity, 1f / 3f, 16777217f, 1.17549435E-38f,
        BitConverter.Int32BitsToSingle(0x007FFFFF), // largest subnormal
    ];

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Awkward_floats_read_back_bit_for_bit(float value)
    {
        // Widening a float to double is exact, so 0.1f becomes a double near 0.10000000149 that
        // needs more digits than the float does.
        var back = RecordSerializer.Deserialize<FloatsRecord>(
            RecordSerializer.Serialize(new FloatsRecord { Single = value, Double = value }));

        // Bits are compared because == would treat -0 and 0 as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Single));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.Double));
    }

    /// <summary>
    /// Building the numbers from raw bits lets subnormals, infinities and NaNs turn up too. FsCheck
    /// counts a returned false as a failure.
    /// </summary>
    [FsCheck.Xunit.Property(MaxTest = 2000)]
    public bool Any_float_bit_pattern_reads_back(int singleBits, long doubleBits)
    {
        float single = BitConverter.Int32BitsToSingle(singleBits);
        double value = BitConverter.Int64BitsToDouble(doubleBits);
        var back = RecordSerializer.Deserialize<FloatsRecord>(
            RecordSerializer.Serialize(new FloatsRecord { Single = single, Double = value }));

        // Every NaN is written as "NaN", so NaN payloads are the one thing that does not survive.
        bool singleOk = float.IsNaN(single)
            ? float.IsNaN(back.Single)
            : BitConverter.SingleToInt32Bits(single) == BitConverter.SingleToInt32Bits(back.Single);
        bool doubleOk = double.IsNaN(value)
            ? double.IsNaN(back.Double)
            : BitConverter.DoubleToInt64Bits(value) == BitConverter.DoubleToInt64Bits(back.Double);
        return singleOk && doubleOk;
    }

    [Fact]
    public void Missing_keys_keep_constructor_values_and_unknown_keys_are_skipped()
    {
        // The text also holds a comment and a trailing comma, and the unknown Extra has nested
        // content that must be skipped as a whole.
        const string older = """
            {
              // written by hand
              "Level": 4,
              "Weapon": { "Ammo": 3 },
              "Nickname": "from a newer game",
              "Extra": { "Nested": [1, 2, { "x": null }] },
            }
            """;

        var soldier = RecordSerializer.Deserialize<SoldierRecord>(older);

        Assert.Equal(4, soldier.Level);
        Assert.Equal(100f, soldier.Health);
        Assert.Equal("Rookie", soldier.Name);
        Assert.True(soldier.Alive);
        // Weapon is present but names only Ammo, so Kind keeps the value from the initialiser of
        // WeaponRecord: defaults hold inside nested records as well.
        Assert.Equal(("Pistol", 3), (soldier.Weapon.Kind, soldier.Weapon.Ammo));
        Assert.Empty(soldier.Backpack);
    }

    /// <summary>
    /// Lines count from 1 and list items from 0, so the 7 after the first weapon is $.Backpack[1].
    /// The overflow case is above 2147483647, and text that ends inside the root object is reported
    /// at $.
    /// </summary>
    [Theory]
    [InlineData("wrong type", "{\n  \"Level\": \"twelve\"\n}", "$.Level", 2)]
    [InlineData("fraction into an int", "{\n  \"Weapon\": {\n    \"Ammo\": 2.5\n  }\n}", "$.Weapon.Ammo", 3)]
    [InlineData("overflow", "{ \"Level\": 99999999999 }", "$.Level", 1)]
    [InlineData("string not in quotes", "{\n  \"Name\": Bob\n}", "$.Name", 2)]
    [InlineData("null for a non-null string", "{\n\n  \"Name\": null\n}", "$.Name", 3)]
    [InlineData("list item of the wrong shape", "{ \"Backpack\": [ { \"Kind\": \"Bow\" }, 7 ] }", "$.Backpack[1]", 1)]
    [InlineData("truncated", "{ \"Level\": 3, ", "$", 1)]
    public void Bad_input_raises_one_exception_naming_path_and_line(string why, string json, string path, int line)
    {
        var error = Assert.Throws<RecordFormatException>(() => RecordSerializer.Deserialize<SoldierRecord>(json));

        Assert.True(error.JsonPath == path, $"{why}: path was {error.JsonPath}");
        Assert.Equal(line, error.Line);
        Assert.Contains($"at {path} (line {line}", error.Message);
        Assert.Contains(nameof(SoldierRecord), error.Message);
        Assert.DoesNotContain("LineNumber", error.Message);
    }

    /// <summary>
    /// A null literal is valid JSON, yet it must raise the exception and not come back as a null
    /// record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void Not_an_object_at_all_is_a_format_error(string json)
    {
        Assert.Throws<RecordFormatException>(() => RecordSerializer.Deserialize<SoldierRecord>(json));
    }
}
