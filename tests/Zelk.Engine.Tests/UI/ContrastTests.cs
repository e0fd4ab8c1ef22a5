/*
 * Guards the readability of the UI palette by measuring the contrast of each listed foreground on
 * its background. Pairs builds the cases from the palette itself, so a changed colour is checked
 * again with no edit here. The last test pins ContrastRatio to known values, since the palette
 * checks mean nothing if the formula is off.
 */
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.UI;

public class ContrastTests
{
    /// <summary>
    /// Taken from a new button, so a change to the default highlight is checked too.
    /// </summary>
    private static readonly Color Hovered = new Button().HighlightedTint;

    /// <summary>Text or shape colour, what it sits on, and the contrast it needs.</summary>
    public static TheoryData<string, Color, Color, float> Pairs()
    {
        var pairs = new TheoryData<string, Color, Color, float>();
        foreach ((string name, Color button) in new[]
        {
            ("primary", UiPalette.Primary), ("accent", UiPalette.Accent), ("success", UiPalette.Success),
            ("danger", UiPalette.Danger), ("special", UiPalette.Special),
        })
        {
            pairs.Add($"label on a {name} button", UiPalette.Text, button, UiPalette.BodyTextContrast);
            // The tint multiplies the button's colour, so hovering changes the background under an
            // unchanged label and needs its own check.
            pairs.Add($"label on a hovered {name} button", UiPalette.Text, button * Hovered, UiPalette.BodyTextContrast);
        }

        foreach ((string name, Color panel) in new[]
        {
            ("panel", UiPalette.Panel), ("card", UiPalette.Card), ("top bar", UiPalette.TopBar), ("row", UiPalette.Row), ("track", UiPalette.Track),
        })
        {
            foreach ((string text, Color colour) in new[]
            {
                ("text", UiPalette.Text), ("muted text", UiPalette.MutedText), ("warning", UiPalette.WarningText),
                ("error", UiPalette.ErrorText), ("good news", UiPalette.GoodText),
            })
            {
                // Each of the five text colours must read on all five surfaces, which gives 25
                // cases; a new surface has to suit them all.
                pairs.Add($"{text} on a {name}", colour, panel, UiPalette.BodyTextContrast);
            }
        }

        // Bars and frames are shapes, not text to be read, so they are held to the limit for large
        // text.
        pairs.Add("a bar's fill on its track", UiPalette.Fill, UiPalette.Track, UiPalette.LargeTextContrast);
        pairs.Add("the focus frame on a card", UiPalette.Focus, UiPalette.Card, UiPalette.LargeTextContrast);
        pairs.Add("the focus frame around a primary button", UiPalette.Focus, UiPalette.Primary, UiPalette.LargeTextContrast);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_and_shape_colour_of_the_palette_reads_on_what_it_sits_on(string pair, Color foreground, Color background, float needed)
    {
        float ratio = UiPalette.ContrastRatio(foreground, background);
        // The pair's name serves only this message, which tells which colours failed and by how
        // much.
        Assert.True(ratio >= needed, $"{pair}: {ratio:0.00}:1, needs {needed}:1");
    }

    [Fact]
    public void The_ratio_runs_from_one_for_the_same_colour_to_21_for_black_on_white()
    {
        // The ratio is (lighter + 0.05) / (darker + 0.05) on relative luminance, so white on black
        // gives 1.05 / 0.05 = 21.
        Assert.Equal(21f, UiPalette.ContrastRatio(Color.Black, Color.White), 2);
        Assert.Equal(1f, UiPalette.ContrastRatio(UiPalette.Primary, UiPalette.Primary), 4);

        // The colours the gallery's tabs and buttons had: white read at 2.0:1 on the orange tab and 3.3:1 on blue.
        Assert.Equal(2.0f, UiPalette.ContrastRatio(Color.White, Color.FromHex("#F2A93B")), 1);
        Assert.Equal(3.3f, UiPalette.ContrastRatio(Color.White, Color.FromHex("#3D8BFD")), 1);
    }
}
