/*
 * Sets up a small 3D scene, with a light, a ground plane, a camera and four coloured capsules that
 * move back and forth, to show UI canvases living in the world. Build creates the objects in the
 * given runtime and hangs a canvas with a bar and a level number on each capsule, so the parent's
 * movement carries them along. BuildPage only adds the caption to a gallery page and shares no
 * state with Build.
 */
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Tweening;
using Zelk.Engine.UI;

namespace Zelk.Game.Content.Scenes;

/// <summary>The 3D backdrop of the gallery: shapes walking about with world-space bars and numbers over them.</summary>
internal static class GalleryWorld
{
    public static void Build(Runtime runtime)
    {
        GameObject sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        GameObject ground = runtime.CreateObject("Ground");
        PrimitiveRenderer groundShape = ground.AddComponent<PrimitiveRenderer>();
        groundShape.Shape = PrimitiveShape.Plane;
        groundShape.Size = new Vector3(60f, 1f, 60f);
        groundShape.Color = Color.FromHex("#6E8B5A");

        GameObject eye = runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 7f, -12f);
        eye.Transform.LookAt(new Vector3(0f, 1f, 2f));
        eye.AddComponent<Camera>();

        string[] colours = ["#D64541", "#3A6FD8", "#F2C230", "#3FAE5A"];
        for (int i = 0; i < colours.Length; i++)
        {
            GameObject unit = runtime.CreateObject("Unit" + i);
            // The units stand at x -6, -2, 2 and 6, with odd ones 3 farther back. The capsule is 2
            // high and placed by its centre, so y 1 sets its foot on the ground.
            unit.Transform.Position = new Vector3(-6f + (i * 4f), 1f, 2f + ((i % 2) * 3f));
            PrimitiveRenderer body = unit.AddComponent<PrimitiveRenderer>();
            body.Shape = PrimitiveShape.Capsule;
            body.Size = new Vector3(0.9f, 2f, 0.9f);
            body.Color = Color.FromHex(colours[i]);

            // Walks back and forth; its bar and number ride along above its head.
            unit.Transform.DoMove(unit.Transform.Position + new Vector3(0f, 0f, 4f), 3f + i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

            // The scale of 0.01 turns 120 by 30 canvas units into 1.2 by 0.3 in the world. The
            // canvas sits 1.5 above the unit's centre, half a unit clear of its head.
            Canvas bar = UiFactory.CreateWorldCanvas(runtime, "Bar", unit.Transform, new Vector3(0f, 1.5f, 0f), new Vector2(120f, 30f), 0.01f);
            Image back = UiFactory.CreateImage(bar.Transform, "Back", UiSprites.White, new Color(0f, 0f, 0f, 0.7f));
            back.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(120f, 14f), new Vector2(0.5f, 0f));
            Image fill = UiFactory.CreateImage(back.Transform, "Fill", UiSprites.White, Color.FromHex("#39C26B"), ImageType.Filled);
            fill.RectTransform.Stretch(2, 2, 2, 2);
            // Gives 1, 0.8, 0.6 and 0.4; with more than six units the value would fall below zero.
            fill.FillAmount = 1f - (i * 0.2f);
            Text number = UiFactory.CreateText(bar.Transform, "Level", string.Create(CultureInfo.InvariantCulture, $"Lv {i + 1}"), 16f, Color.White);
            number.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(120f, 18f), new Vector2(0.5f, 1f));
            number.OutlineWidth = 1.5f;
        }
    }

    public static void BuildPage(Transform page)
    {
        Image caption = UiFactory.CreatePanel(page, "Caption", GalleryLayout.CardColor).At(30, 10, 900, 90);
        GalleryLayout.Label(caption.Transform, "Text", "World-space canvases: bars and numbers follow the units and shrink with distance", 24, 10, 860, 70, 24).Wrap = true;
    }
}
