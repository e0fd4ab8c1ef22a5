/*
 * Drives the hit marker on the hero's HUD and checks its text, colour, fade and count of hits.
 * Hits come in through the HitFeedback of a runtime or through the static HitCheck, which takes no
 * runtime and shows on the current instance. That instance belongs to the runtime that last ran on
 * the thread, so the order in which two games step matters.
 */
using System.Numerics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.Content.Characters;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Combat;

public sealed class HitMarkerTests : IDisposable
{
    private readonly Battlefield field = new();
    private readonly HitMarkerEffect marker;
    private readonly Text damage;

    public HitMarkerTests()
    {
        Canvas canvas = UiFactory.CreateCanvas(field.Runtime, "Canvas");
        HeroHud.Build(canvas);
        // One frame runs before the static instance is read, so the new HUD's marker is the
        // current one.
        field.Frames(1);
        marker = HitMarkerEffect.instance!;
        damage = marker.DamageText!;
    }

    public void Dispose() => field.Dispose();

    [Fact]
    public void A_hit_shows_its_damage_truncated_red_when_critical_and_the_marker_fades_by_a_fixed_share_each_frame()
    {
        HitFeedback.Of(field.Runtime).Report(new HitReport("Skin", new Vector3(0f, 1f, 5f), 12.9f, false));
        // The fraction is cut off, not rounded: 12.9 shows as 12.
        Assert.Equal("12", damage.Value);
        Assert.Equal(marker.NormalHitColor, damage.Color);
        Assert.Equal(1f, marker.MarkerColor.A);

        // Speed 5 at 50 frames a second: each frame takes a tenth of what is left.
        field.Frames(1);
        Assert.Equal(0.9f, marker.MarkerColor.A, 4);
        field.Frames(1);
        // The share is taken from what is left, so 0.9 x 0.9 gives 0.81 and not 0.8.
        Assert.Equal(0.81f, marker.MarkerColor.A, 4);

        HitMarkerEffect.HitCheck("Enemy", Vector3.Zero, 100f, true);
        Assert.Equal("100", damage.Value);
        Assert.Equal(marker.CriticalHitColor, damage.Color);
    }

    [Fact]
    public void Only_listed_tags_show_once_per_matching_entry()
    {
        int before = marker.HitsShown;
        HitMarkerEffect.HitCheck("PlayerTeam", Vector3.Zero, 10f, false);
        Assert.Equal(before, marker.HitsShown);
        HitMarkerEffect.HitCheck("Skin", Vector3.Zero, 10f, false);
        Assert.Equal(before + 1, marker.HitsShown);
        marker.HitTags = ["Skin", "Skin"];
        HitMarkerEffect.HitCheck("Skin", Vector3.Zero, 10f, false);
        // One hit from the call before plus two from this one, as the tag now matches two entries.
        Assert.Equal(before + 3, marker.HitsShown);
    }

    [Fact]
    public void Two_games_in_one_process_each_show_their_hits_on_their_own_overlay()
    {
        using var other = new Battlefield();
        HeroHud.Build(UiFactory.CreateCanvas(other.Runtime, "Canvas"));
        // Running the second game makes its marker the current instance, which is why it can be
        // read next.
        other.Frames(1);
        HitMarkerEffect otherMarker = HitMarkerEffect.instance!;
        Assert.NotSame(marker, otherMarker);
        int shown = marker.HitsShown, otherShown = otherMarker.HitsShown;

        field.Frames(1); // this game's runtime runs on the thread again
        Assert.Same(marker, HitMarkerEffect.instance);
        HitFeedback.Of(field.Runtime).Report(new HitReport("Skin", Vector3.Zero, 10f, false));
        Assert.Equal(shown + 1, marker.HitsShown);
        // The report went to the first game's HitFeedback, so the other overlay's count must not
        // move.
        Assert.Equal(otherShown, otherMarker.HitsShown);
    }
}
