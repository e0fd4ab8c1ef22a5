using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Engine.UI;
using Zelk.Game.Audio;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// Every widget, font size and easing curve on six pages, usable with the mouse, the keyboard
/// and a gamepad: the place to look when a screen draws or behaves oddly.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui-gallery";

    /// <summary>Sounds are synthesised while the scene prepares, once per run.</summary>
    public static SceneDefinition Definition { get; } = new(Name, Build, Prepare);

    internal static readonly string[] PageNames = ["Controls", "Text", "Images", "Easing", "Lists", "World"];

    private static SoundBank? sounds;

    private static IEnumerable<float> Prepare(Runtime runtime)
    {
        if (MusicManager.Instance is null)
        {
            sounds ??= SoundBank.Synthesize();
        }

        yield return 1f;
    }

    private static void Build(Runtime runtime)
    {
        if (MusicManager.Instance is null)
        {
            sounds ??= SoundBank.Synthesize();
            MusicManager.Create(runtime, sounds);
        }

        MusicManager.Instance?.PlayBackGroundWhenStartGame();
        GalleryWorld.Build(runtime);

        // The whole scene is a menu: the window may draw it at the menu's frame rate.
        UiSystem.For(runtime).MenuShown = true;
        Canvas canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        canvas.ScaleMode = CanvasScaleMode.FitInside;
        RectTransform gallery = UiFactory.CreateElement(canvas.Transform, "Gallery");
        gallery.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080));
        UiGallery controller = gallery.GameObject.AddComponent<UiGallery>();

        Image bar = UiFactory.CreateImage(gallery.Transform, "TopBar", UiSprites.White, Color.FromHex("#101820E6"));
        bar.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(1920, 110), new Vector2(0, 1));
        Text title = UiFactory.CreateText(bar.Transform, "Title", "UI Gallery", 44, Color.White, TextAnchor.MiddleLeft);
        title.Font = UiFont.Bold;
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 8), new Vector2(300, 60), new Vector2(0, 0.5f));
        Text hint = UiFactory.CreateText(bar.Transform, "Hint", "Mouse, arrows or left stick to move, Enter / A to click, Esc / B to go back", 20, Color.FromHex("#9FB3C8"), TextAnchor.MiddleLeft);
        hint.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, -32), new Vector2(700, 30), new Vector2(0, 0.5f));

        var pages = new GameObject[PageNames.Length];
        var tabs = new Button[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            RectTransform page = UiFactory.CreateElement(gallery.Transform, PageNames[i]);
            page.Place(new Vector2(0, 1), new Vector2(0, -120), new Vector2(1920, 960), new Vector2(0, 1));
            pages[i] = page.GameObject;
            int index = i;
            tabs[i] = UiFactory.CreateButton(bar.Transform, "Tab" + PageNames[i], PageNames[i], new Vector2(170, 64), () => controller.ShowPage(index), fontSize: 28);
            tabs[i].RectTransform.Place(new Vector2(0, 0.5f), new Vector2(760 + (i * 185), 0), new Vector2(170, 64), new Vector2(0, 0.5f));
        }

        controller.Pages = pages;
        controller.Tabs = tabs;
        GalleryPages.BuildControls(pages[0].Transform, controller);
        GalleryPages.BuildText(pages[1].Transform);
        GalleryPages.BuildImages(pages[2].Transform, controller);
        GalleryPages.BuildEasing(pages[3].Transform, controller);
        GalleryLists.Build(pages[4].Transform, controller);
        GalleryWorld.BuildPage(pages[5].Transform);
        controller.ShowPage(0);
    }
}
