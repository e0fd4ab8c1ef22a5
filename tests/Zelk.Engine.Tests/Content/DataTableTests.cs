/*
 * Pins how JSON files become typed data, and the exact wording of the problems reported when they
 * can't. A test writes text into a temporary folder and passes the folder's path to a table or
 * record, which holds just the file name. Check returns the problems as a list, while Load returns
 * the values or throws a DataFileException carrying the problems. The nested types at the bottom
 * are the shapes being read, so their names, order and bounds are part of the expected messages.
 */
using System.Numerics;
using Zelk.Engine.Content;
using Zelk.Engine.Rendering;
using Zelk.Testing;

namespace Zelk.Engine.Tests.Content;

public class DataTableTests
{
    /// <summary>
    /// Leaves out Shiny and Glow, so a successful load must take both from their initialisers. The
    /// spelling matters too: one test swaps the text "Cost": 5 by exact match, including its single
    /// space.
    /// </summary>
    private const string GoodAxe = """{ "Cost": 5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [{ "Sharpness": 0.5 }] }""";

    /// <summary>
    /// Lists Sword and Axe but not Spoon, which makes Spoon a real enum member that the table still
    /// rejects. Inside this class the plain name File means this field, so disk calls have to spell
    /// out System.IO.File.
    /// </summary>
    private static readonly DataTable<Blade, BladeStats> File = new("blades.json", [Blade.Sword, Blade.Axe]);

    public enum Blade
    {
        Sword,
        Axe,
        Spoon,
    }

    public enum Grip
    {
        OneHanded,
        TwoHanded,
    }

    /// <summary>
    /// Pairs the text of an Axe entry with the full message it must produce. Each row breaks one
    /// thing and keeps the rest valid, because the test accepts exactly one problem. For example,
    /// 1e39 is valid JSON but exceeds the largest float, about 3.4e38, and Edges[1] counts from
    /// zero, so it names the second edge.
    /// </summary>
    public static TheoryData<string, string> BrokenAxes => new()
    {
        { """{ "Cost": -1, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Cost: must be at least 0, not -1" },
        { """{ "Cost": 1.5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Cost: expected a whole number, not 1.5" },
        { """{ "Cost": "5", "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Cost: expected a whole number, not \"5\"" },
        { """{ "Cost": 5, "Reach": 1e39, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Reach: must be a finite number, not 1e39" },
        { """{ "Cost": 5, "Reach": "NaN", "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Reach: expected a number, not \"NaN\"" },
        { """{ "Cost": 5, "Reach": null, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Reach: null; give it a value" },
        { """{ "Cost": 5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Reach: missing" },
        { """{ "Cost": 5, "Reach": 1.5, "Reech": 2, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Reech: unknown field (known: Cost, Reach, Grip, Tip, Edges, Shiny, Glow)" },
        { """{ "Cost": 5, "Reach": 1.5, "Grip": "Sideways", "Tip": [0, 1, 2], "Edges": [] }""", "blades.json: Axe: Grip: expected one of OneHanded, TwoHanded, not \"Sideways\"" },
        { """{ "Cost": 5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1], "Edges": [] }""", "blades.json: Axe: Tip: expected three numbers [x, y, z], not a list" },
        { """{ "Cost": 5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [{ "Sharpness": 0.5 }, { "Sharpness": 3 }] }""", "blades.json: Axe: Edges[1].Sharpness: must be at most 1, not 3" },
        { """{ "Cost": 5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": {} }""", "blades.json: Axe: Edges: expected a list [ ... ], not an object" },
        { """{ "Cost": 5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [], "Glow": "orange" }""", "blades.json: Axe: Glow: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"orange\"" },
        { """{ "Cost": 5, "Reach": 1.5, "Grip": "TwoHanded", "Tip": [0, 1, 2], "Edges": [], "Glow": "#FF88" }""", "blades.json: Axe: Glow: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"#FF88\"" },
        { "[]", "blades.json: Axe: expected an object { ... }, not a list" },
    };

    [Fact]
    public void A_good_file_gives_every_entry_typed_and_keeps_what_an_optional_field_left_out()
    {
        using var folder = new TempFolder();
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        Write(folder, $$"""
            // Comments and trailing commas are fine: people edit these.
            {
              "Sword": { "Cost": 0, "Reach": 0.9, "Grip": "OneHanded", "Tip": [0, 0, 0.9], "Edges": [], "Shiny": false, "Glow": "#FF880080" },
              "Axe": {{GoodAxe}},
            }
            """);

        IReadOnlyDictionary<Blade, BladeStats> blades = File.Load(folder.Path);

        Assert.Empty(File.Check(folder.Path));
        // Sword's Cost of 0 sits right on the lower bound and is accepted. Its explicit false must
        // also replace the initial true of Shiny.
        Assert.Equal((0, 0.9f, Grip.OneHanded, false), (blades[Blade.Sword].Cost, blades[Blade.Sword].Reach, blades[Blade.Sword].Grip, blades[Blade.Sword].Shiny));
        // The hex pairs read as red, green, blue, alpha: FF is 255, 88 is 136, 00 is 0 and 80 is
        // 128.
        Assert.Equal(Color.FromBytes(255, 136, 0, 128), blades[Blade.Sword].Glow);
        BladeStats axe = blades[Blade.Axe];
        Assert.Equal((5, 1.5f, Grip.TwoHanded, new Vector3(0f, 1f, 2f), true), (axe.Cost, axe.Reach, axe.Grip, axe.Tip, axe.Shiny));
        Assert.Equal(0.5f, Assert.Single(axe.Edges).Sharpness);
    }

    [Theory]
    [MemberData(nameof(BrokenAxes))]
    public void A_broken_entry_is_named_with_its_field_and_what_is_wrong(string axe, string expected)
    {
        using var folder = new TempFolder();
        Write(folder, $$"""{ "Sword": { "Cost": 0, "Reach": 0.9, "Grip": "OneHanded", "Tip": [0, 0, 0.9], "Edges": [] }, "Axe": {{axe}} }""");

        // Sword is valid here, so a second problem would mean that one mistake in Axe is being
        // reported twice.
        DataProblem problem = Assert.Single(File.Check(folder.Path));

        Assert.Equal(expected, problem.ToString());
        DataFileException thrown = Assert.Throws<DataFileException>(() => File.Load(folder.Path));
        Assert.Equal(expected, Assert.Single(thrown.Problems).ToString());
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_at_once_unknown_and_missing_ids_included()
    {
        using var folder = new TempFolder();
        // Spoon has a valid body, so its sole problem is the id. Sword breaks two bounds, which
        // shows that checking goes on after the first bad field. The expected list follows the
        // file's order and ends with Axe, which the file lacks.
        Write(folder, $$"""{ "Spoon": {{GoodAxe}}, "Sword": { "Cost": -3, "Reach": -1, "Grip": "OneHanded", "Tip": [0, 0, 0], "Edges": [] } }""");

        Assert.Equal(
            [
                "blades.json: Spoon: unknown id (known: Sword, Axe)",
                "blades.json: Sword: Cost: must be at least 0, not -3",
                "blades.json: Sword: Reach: must be at least 0, not -1",
                "blades.json: Axe: missing entry",
            ],
            File.Check(folder.Path).Select(p => p.ToString()));
    }

    [Fact]
    public void A_missing_or_malformed_file_is_one_problem_naming_the_file()
    {
        using var folder = new TempFolder();
        // Nothing has been written yet, so the folder exists but the file doesn't.
        Assert.Equal($"blades.json: no such file in {folder.Path}", Assert.Single(File.Check(folder.Path)).ToString());

        // The text stops in the middle of an object. Only the start of the message is compared,
        // leaving the parser's further detail free to vary.
        Write(folder, """{ "Sword": { "Cost": 0, """);
        Assert.StartsWith("blades.json: malformed JSON at line 1", Assert.Single(File.Check(folder.Path)).ToString());

        Write(folder, "[1, 2]");
        Assert.Equal("blades.json: expected an object with one entry per id", Assert.Single(File.Check(folder.Path)).ToString());
    }

    [Fact]
    public void A_single_record_file_reads_by_the_same_rules()
    {
        using var folder = new TempFolder();
        var record = new DataRecord<BladeStats>("axe.json");
        // A record has no ids, so the message goes straight from file name to field.
        System.IO.File.WriteAllText(folder.Combine("axe.json"), GoodAxe.Replace("\"Cost\": 5", "\"Cost\": -5"));

        Assert.Equal("axe.json: Cost: must be at least 0, not -5", Assert.Single(record.Check(folder.Path)).ToString());

        System.IO.File.WriteAllText(folder.Combine("axe.json"), GoodAxe);
        Assert.Equal(5, record.Load(folder.Path).Cost);
    }

    [Fact]
    public void Every_kind_of_field_is_set_from_its_text_inherited_and_overridable_ones_too()
    {
        using var folder = new TempFolder();
        var record = new DataRecord<Kit>("kit.json");
        // The values are picked to expose a wrong conversion: 12345678901 doesn't fit in an int,
        // and 0.1 read through a float would no longer equal the double 0.1.
        System.IO.File.WriteAllText(folder.Combine("kit.json"), """
            { "Name": "Field kit", "Weight": 12345678901, "Balance": 0.1, "Size": "Large", "Grip": "TwoHanded",
              "Edge": { "Sharpness": 0.25 }, "Marks": [1.5, 2.5], "Label": "on the lid", "Rusty": true, "Tip": [1, 2, 3], "Glow": "#10203040" }
            """);

        Kit kit = record.Load(folder.Path);

        Assert.Equal(("Field kit", 12345678901L, 0.1, Size.Large, Grip.TwoHanded), (kit.Name, kit.Weight, kit.Balance, kit.Size, kit.Grip));
        // The suffix appears only if the value went through Kit's own Label setter; writing to the
        // base property's storage would leave "on the lid".
        Assert.Equal((0.25f, "on the lid (painted)", true), (kit.Edge.Sharpness, kit.Label, kit.Rusty));
        Assert.Equal([1.5f, 2.5f], kit.Marks);
        Assert.Equal((new Vector3(1f, 2f, 3f), Color.FromBytes(16, 32, 48, 64)), (kit.Tip, kit.Glow));
    }

    /// <summary>
    /// Replaces any earlier content, which lets one test try several texts in the same folder.
    /// </summary>
    private static void Write(TempFolder folder, string text) => System.IO.File.WriteAllText(folder.Combine("blades.json"), text);

    /// <summary>
    /// The unknown-field message lists these properties in this order, so adding, renaming or
    /// moving one changes an expected string in BrokenAxes.
    /// </summary>
    public sealed record BladeStats
    {
        [AtLeast(0)]
        public int Cost { get; init; }

        [AtLeast(0)]
        public float Reach { get; init; }

        public Grip Grip { get; init; }

        public Vector3 Tip { get; init; }

        public Edge[] Edges { get; init; } = [];

        /// <summary>
        /// Starts as true, unlike a bool's default, so a lost initialiser would show up as false.
        /// </summary>
        [Optional]
        public bool Shiny { get; init; } = true;

        [Optional]
        public Color Glow { get; init; } = Color.White;
    }

    // A number kept in a byte, a field set through an override and fields a base type declares.
    public enum Size : byte
    {
        Small,
        Large,
    }

    /// <summary>
    /// Name and Weight are declared here and not in Kit, so reading a Kit has to reach inherited
    /// properties.
    /// </summary>
    public class Box
    {
        public string Name { get; set; } = "";

        public long Weight { get; set; }

        public virtual string Label { get; set; } = "";
    }

    public sealed class Kit : Box
    {
        public double Balance { get; init; }

        public Size Size { get; init; }

        public Grip Grip { get; init; }

        public Edge Edge { get; init; } = new();

        public float[] Marks { get; init; } = [];

        /// <summary>
        /// Stores the changed text in the base property: "on the lid" becomes "on the lid
        /// (painted)". The getter adds nothing, so reading twice gives the same text.
        /// </summary>
        public override string Label { get => base.Label; set => base.Label = value + " (painted)"; }

        public bool Rusty { get; init; }

        public Vector3 Tip { get; init; }

        public Color Glow { get; init; }
    }

    /// <summary>
    /// Used both as a list element and as a single nested object. Sharpness has an upper bound but
    /// no lower one.
    /// </summary>
    public sealed record Edge
    {
        [AtMost(1)]
        public float Sharpness { get; init; }
    }
}
