/*
 * Lays out the battle HUD in a single pass of Build, which only creates elements and wires them
 * up; what changes during a fight is left to the components it adds. Reticle and hit marker both
 * follow the aim through FollowPointer. HitMarkerEffect is handed the damage text and the two
 * sounds, and UIItemInformation the texts and bar of the item panel, so those elements are created
 * before the component that refers to them is filled in. The sprite and the sounds are static, so
 * one copy serves every HUD built.
 */
using System.Numerics;
using Zelk.Engine.Audio;
using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.UI;

namespace Zelk.Game.Content.Characters;

/// <summary>The hero's battle HUD: the aim reticle and hit marker at the pointer, the damage number, and the item panel with the magazine.</summary>
public static class HeroHud
{
    /// <summary>Four ticks round the centre, the classic mark of a landed shot.</summary>
    public static readonly Sprite HitMarkerSprite = new("hit marker", 64, 64, c =>
    {
        foreach ((float x, float y) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            // Each tick runs outwards along a diagonal, from 9 to 26 units off the centre on both
            // axes: for (1, 1) from (41, 41) to (58, 58). The middle stays open, so the target
            // shows through.
            c.Line(new Vector2(32f + (x * 9f), 32f + (y * 9f)), new Vector2(32f + (x * 26f), 32f + (y * 26f)), 5f, Color.White);
        }
    });

    /// <summary>
    /// Rendered on the first read of Value and then kept. Build reads it, so the first HUD built
    /// pays the cost, not the first hit.
    /// </summary>
    private static readonly Lazy<AudioClip> HitTick = new(() => Synthesizer.Render(new SoundRecipe("hit marker")
        .Add(Wave.Square, 2600f, 2400f, 0f, 0.03f, 0.3f, Envelope.Click)));

    private static readonly Lazy<AudioClip> CriticalTick = new(() => Synthesizer.Render(new SoundRecipe("critical hit")
        .Add(Wave.Triangle, 1760f, 1760f, 0f, 0.12f, 0.45f, Envelope.Pluck)
        .Add(Wave.Triangle, 2637f, 2637f, 0.04f, 0.18f, 0.35f, Envelope.Pluck)));

    /// <summary>The HUD "BattleHud" under <paramref name="canvas"/>, hidden until a match starts.</summary>
    public static GameObject Build(Canvas canvas)
    {
        RectTransform hud = UiFactory.CreateElement(canvas.Transform, "BattleHud");
        hud.Stretch();

        Image reticle = UiFactory.CreateImage(hud.Transform, "Reticle", UiSprites.Ring, new Color(1f, 1f, 1f, 0.55f));
        reticle.RectTransform.SizeDelta = new Vector2(34f, 34f);
        // The ring sits where the player points, so it must not catch pointer hits meant for
        // controls beneath it.
        reticle.RaycastTarget = false;
        reticle.GameObject.AddComponent<FollowPointer>().FollowAim = true;

        Text damage = UiFactory.CreateText(hud.Transform, "DamageText", "", 46f);
        damage.RectTransform.SizeDelta = new Vector2(220f, 70f);
        damage.OutlineWidth = 3f;

        // Zero alpha keeps the marker unseen at first while its object stays active.
        Image marker = UiFactory.CreateImage(hud.Transform, "HitMarker", HitMarkerSprite, new Color(1f, 1f, 1f, 0f));
        marker.RectTransform.SizeDelta = new Vector2(56f, 56f);
        marker.RaycastTarget = false;
        marker.GameObject.AddComponent<AudioSource>();
        marker.GameObject.AddComponent<FollowPointer>().FollowAim = true;
        HitMarkerEffect effect = marker.GameObject.AddComponent<HitMarkerEffect>();
        effect.HitTags = ["Enemy", "Skin"];
        effect.ShowDamage = true;
        effect.DamageText = damage;
        damage.Color = new Color(0f, 0f, 0f, 0f);
        effect.HitAudioClip = HitTick.Value;
        effect.CriticalDamageAudioClip = CriticalTick.Value;

        Image panel = UiFactory.CreatePanel(hud.Transform, "UIItemInformation", new Color(0.08f, 0.1f, 0.14f, 0.72f));
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(380f, 150f));
        UIAnimTween.Slide(panel.GameObject, SlideFrom.Below, 260);
        panel.GameObject.AddComponent<GrowWithInterface>();
        panel.RaycastTarget = false;
        Text name = UiFactory.CreateText(panel.Transform, "ItemName", "", 40f, alignment: TextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(330f, 56f));
        Text quantity = UiFactory.CreateText(panel.Transform, "ItemQuantity", "", 24f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleRight);
        quantity.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(120f, 56f));
        // The number is a child of this element, so switching the label's object off hides the
        // number with it.
        RectTransform bulletLabel = UiFactory.CreateElement(panel.Transform, "BulletLabel");
        bulletLabel.Place(new Vector2(0f, 0f), new Vector2(24f, 40f), new Vector2(330f, 56f));
        Text bullets = UiFactory.CreateText(bulletLabel.Transform, "BulletQuantity", "", 44f, Color.FromHex("#FFE08A"), TextAnchor.MiddleLeft);
        bullets.RectTransform.Stretch();
        // The width of 332 is the panel's 380 less 24 at each side. The fill is stretched over
        // this track, so its filled part reads as a share of the whole width.
        Image track = UiFactory.CreateImage(panel.Transform, "Track", UiSprites.White, UiFactory.TrackColor);
        track.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24f, 18f), new Vector2(332f, 14f));
        Image fill = UiFactory.CreateImage(track.Transform, "ItemHealth", UiSprites.White, UiFactory.FillColor, ImageType.Filled);
        fill.RectTransform.Stretch();
        UIItemInformation info = panel.GameObject.AddComponent<UIItemInformation>();
        info.ItemName = name;
        info.ItemQuantity = quantity;
        info.BulletLabel = bulletLabel.GameObject;
        info.BulletQuantity = bullets;
        info.ItemHealth = fill;
        return hud.GameObject;
    }
}
