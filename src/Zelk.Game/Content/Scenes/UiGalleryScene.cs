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

    private const float TopBarHeight = 100f;
    private const float BottomBarHeight = 40f;
    private const float TabsLeft = 330f;
    private const float TabsRight = 20f;
    private const float TabGap = 15f;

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
        Canvas canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        canvas.IsMenu = true;

        // The pages fill the window between the top and bottom bars and scroll when a narrow
        // window stacks their cards; the bars and an opaque backdrop cover everything else, so
        // the world behind shows only on the World page.
        RectTransform gallery = UiFactory.CreateElement(canvas.Transform, "Gallery");
        gallery.Stretch(0, BottomBarHeight, 0, TopBarHeight);
        UiGallery controller = gallery.GameObject.AddComponent<UiGallery>();
        ScrollView scroll = gallery.GameObject.AddComponent<ScrollView>();
        Image backdrop = UiFactory.CreateImage(gallery.Transform, "Backdrop", UiSprites.White, UiPalette.Track);
        backdrop.RectTransform.Stretch(0, -BottomBarHeight, 0, -TopBarHeight);

        var pages = new GameObject[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            RectTransform page = UiFactory.CreateElement(gallery.Transform, PageNames[i]);
            page.AnchorMin = new Vector2(0f, 1f);
            page.AnchorMax = Vector2.One;
            page.Pivot = new Vector2(0.5f, 1f);
            page.SizeDelta = new Vector2(0f, 960f);
            FlowLayout flow = page.GameObject.AddComponent<FlowLayout>();
            flow.Padding = new Vector4(30f, 10f, 30f, 10f);
            flow.CentreRows = true;
            pages[i] = page.GameObject;
        }

        Image bar = UiFactory.CreateImage(gallery.Transform, "TopBar", UiSprites.White, UiPalette.TopBar.WithAlpha(1f));
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bar.RectTransform.SizeDelta = new Vector2(0f, TopBarHeight);
        Text title = UiFactory.CreateText(bar.Transform, "Title", "UI Gallery", 44, Color.White, TextAnchor.MiddleLeft);
        title.Font = UiFont.Bold;
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(280, 60), new Vector2(0, 0.5f));

        // The tabs share the bar's width after the title: anchored at fractions of the bar, offset
        // so that together they span from TabsLeft to TabsRight short of the right edge.
        var tabs = new Button[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            int index = i;
            float from = i / (float)PageNames.Length;
            float to = (i + 1) / (float)PageNames.Length;
            float left = TabsLeft - ((TabsLeft + TabsRight) * from) + (TabGap * 0.5f);
            float right = TabsLeft - ((TabsLeft + TabsRight) * to) - (TabGap * 0.5f);
            tabs[i] = UiFactory.CreateButton(bar.Transform, "Tab" + PageNames[i], PageNames[i], new Vector2(170, 64), () => controller.ShowPage(index), fontSize: 28);
            RectTransform tab = tabs[i].RectTransform;
            tab.AnchorMin = new Vector2(from, 0f);
            tab.AnchorMax = new Vector2(to, 1f);
            tab.Pivot = new Vector2(0.5f, 0.5f);
            tab.SizeDelta = new Vector2(right - left, -40f);
            tab.AnchoredPosition = new Vector2((left + right) * 0.5f, 0f);
        }

        Image bottom = UiFactory.CreateImage(gallery.Transform, "BottomBar", UiSprites.White, UiPalette.TopBar.WithAlpha(1f));
        bottom.RectTransform.AnchorMin = Vector2.Zero;
        bottom.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bottom.RectTransform.SizeDelta = new Vector2(0f, BottomBarHeight);
        Text hint = UiFactory.CreateText(bottom.Transform, "Hint", "Mouse, arrows or left stick to move, Tab to step, Enter / A to click, Esc / B to go back, the wheel to scroll", 22, UiPalette.MutedText, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(30, 0, 30, 0);

        controller.Backdrop = backdrop.GameObject;
        controller.Scroll = scroll;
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
