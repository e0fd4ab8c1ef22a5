/*
 * Fills four pages of a UI gallery with working samples of buttons, sliders, text, images, masks
 * and easing curves. The builders share a pattern: GalleryLayout makes a titled card on the given
 * page, UiFactory or GalleryLayout creates the elements in it, and At places them by hand in the
 * card's own coordinates. They call none of each other and keep no static state; counters and
 * element references live on in the listeners that capture them. BuildControls also hands the
 * gallery its log label, joystick, fire button and readout. Tweens are set unscaled, so they run
 * on real time even when game time is slowed or stopped.
 */
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Tweening;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Kit.Controls;

namespace Zelk.Game.Content.Scenes;

/// <summary>The Controls, Text, Images and Easing pages of the gallery.</summary>
internal static class GalleryPages
{
    /// <summary>
    /// The listeners here capture local variables, so the counts last as long as the controls do,
    /// and building the page again starts them from zero. Sound calls go through a null-conditional
    /// Instance, which lets the page work silently when no music manager exists.
    /// </summary>
    public static void BuildControls(Transform page, UiGallery gallery)
    {
        // Buttons: every callback lands in the log, and a disabled button next to its switch.
        Transform buttons = GalleryLayout.Card(page, "Buttons", "Buttons", 30, 10, 600, 460);
        Text count = GalleryLayout.Label(buttons, "Count", "Clicked 0 times", 300, 84, 280, 40);
        int clicks = 0;
        Button play = UiFactory.CreateButton(buttons, "Play", "Play", new Vector2(250, 80)).At(24, 70, 250, 80);
        play.OnClick.AddListener(() =>
        {
            clicks++;
            // Only a count of exactly 1 drops the plural: the first click gives "Clicked 1 time",
            // the second "Clicked 2 times". The invariant culture keeps the text the same on every
            // machine.
            count.Value = string.Create(CultureInfo.InvariantCulture, $"Clicked {clicks} time{(clicks == 1 ? "" : "s")}");
            gallery.LogEvent("Play: click");
            MusicManager.Instance?.PlayClickButtonSound(ESoundName.normalClick);
        });
        play.OnPress.AddListener(() => gallery.LogEvent("Play: press"));
        play.OnRelease.AddListener(() => gallery.LogEvent("Play: release"));
        play.OnHover.AddListener(() => gallery.LogEvent("Play: hover"));
        play.OnPointerLeave.AddListener(() => gallery.LogEvent("Play: leave"));

        Button buy = UiFactory.CreateButton(buttons, "Buy", "Buy 500", new Vector2(250, 80), () => MusicManager.Instance?.PlayClickButtonSound(ESoundName.purchaseClick), UiPalette.Success).At(24, 170, 250, 80);
        // The listener below runs only when the toggle changes, so the button's first state is set
        // by hand and has to match the toggle's starting value of false.
        buy.Interactable = false;
        Toggle allow = UiFactory.CreateToggle(buttons, "AllowBuying", "Allow buying", false, new Vector2(280, 44)).At(300, 188, 280, 44);
        allow.OnValueChanged.AddListener(on => buy.Interactable = on);

        Button back = UiFactory.CreateButton(buttons, "Back", "Back (Esc)", new Vector2(250, 80), null, UiPalette.Danger).At(24, 270, 250, 80);
        // Marks this as the button that the cancel input clicks, so Esc goes through the same
        // OnClick listener as the pointer and logs and sounds alike.
        back.IsCancel = true;
        back.OnClick.AddListener(() =>
        {
            gallery.LogEvent("Back: click");
            MusicManager.Instance?.PlayClickButtonSound(ESoundName.backClick);
        });
        // The listeners above call LogEvent only when an event happens, which is after this method
        // has run, so the label can be assigned this late without losing a line.
        gallery.EventLog = GalleryLayout.Label(buttons, "EventLog", "Events appear here", 300, 250, 280, 190, 20, GalleryLayout.Muted, TextAnchor.UpperLeft);
        GalleryLayout.Label(buttons, "BackHint", "Esc or B clicks the visible cancel button", 24, 370, 560, 70, 20, GalleryLayout.Muted).Wrap = true;

        // Toggles and sliders, wired to the music manager's switches and volumes.
        Transform settings = GalleryLayout.Card(page, "Settings", "Toggles and sliders", 650, 10, 600, 460);
        Toggle music = UiFactory.CreateToggle(settings, "MusicOn", "Music on", true, new Vector2(260, 44)).At(24, 70, 260, 44);
        music.OnValueChanged.AddListener(on => MusicManager.Instance?.SettingVolumeBackground(on));
        Toggle sound = UiFactory.CreateToggle(settings, "SoundOn", "Sound on", true, new Vector2(260, 44)).At(300, 70, 260, 44);
        sound.OnValueChanged.AddListener(on => MusicManager.Instance?.SettingVolumeSound(on));
        // Neither this toggle nor Shadows has a listener: they keep their own on or off state and
        // change nothing else.
        UiFactory.CreateToggle(settings, "Vibration", "Vibration", false, new Vector2(260, 44)).At(24, 130, 260, 44);
        UiFactory.CreateToggle(settings, "Shadows", "Shadows", false, new Vector2(260, 44)).At(300, 130, 260, 44);

        Text musicValue = GalleryLayout.Label(settings, "MusicValue", "Music 100%", 24, 200, 250, 36, 22);
        Slider musicSlider = UiFactory.CreateSlider(settings, "MusicVolume", new Vector2(540, 36), 0, 1, 1).At(24, 240, 540, 36);
        Text soundValue = GalleryLayout.Label(settings, "SoundValue", "Sound 100%", 24, 290, 250, 36, 22);
        Slider soundSlider = UiFactory.CreateSlider(settings, "SoundVolume", new Vector2(540, 36), 0, 1, 1).At(24, 330, 540, 36);
        // Both sliders share this handler. It ignores the value passed in and reads the two
        // sliders itself, because ApplyVolumes takes both volumes together. With music at 0.456
        // and sound at 1 the labels read "Music 46%" and "Sound 100%". The labels are created with
        // "100%" to agree with the sliders' starting value of 1.
        void Volumes(float _)
        {
            musicValue.Value = string.Create(CultureInfo.InvariantCulture, $"Music {musicSlider.Value * 100:0}%");
            soundValue.Value = string.Create(CultureInfo.InvariantCulture, $"Sound {soundSlider.Value * 100:0}%");
            MusicManager.Instance?.ApplyVolumes(musicSlider.Value, soundSlider.Value);
        }

        musicSlider.OnValueChanged.AddListener(Volumes);
        soundSlider.OnValueChanged.AddListener(Volumes);
        Text stepValue = GalleryLayout.Label(settings, "StepValue", "Level 5", 420, 380, 150, 36, 22, alignment: TextAnchor.MiddleRight);
        Slider steps = UiFactory.CreateSlider(settings, "Level", new Vector2(380, 36), 0, 10, 5).At(24, 380, 380, 36);
        // The slider runs from 0 to 10 and starts at 5, already a whole number, so the label's
        // initial "Level 5" stays right when this is switched on.
        steps.WholeNumbers = true;
        steps.OnValueChanged.AddListener(v => stepValue.Value = string.Create(CultureInfo.InvariantCulture, $"Level {v:0}"));

        // Groups, slides and pops: the panel animations every screen uses.
        Transform panels = GalleryLayout.Card(page, "Panels", "Groups and panel animations", 1270, 10, 620, 460);
        Image faded = UiFactory.CreatePanel(panels, "FadedPanel", UiPalette.Primary).At(330, 70, 260, 110);
        // The group sits on the panel, so its alpha fades the panel and the label inside it
        // together.
        CanvasGroup group = faded.GameObject.AddComponent<CanvasGroup>();
        GalleryLayout.Label(faded.Transform, "Text", "Canvas group", 0, 0, 260, 110, 26, alignment: TextAnchor.MiddleCenter);
        // The direction comes from the alpha at the moment of the click, not from a stored flag. A
        // full panel goes to 0.15 and a faded one back to 1; a click in mid-fade at 0.6 still
        // heads for 0.15.
        UiFactory.CreateButton(panels, "Fade", "Fade", new Vector2(280, 80), () => group.DoFade(group.Alpha > 0.5f ? 0.15f : 1f, 0.4f).SetUnscaled()).At(24, 80, 280, 80);

        RectTransform slideArea = UiFactory.CreateElement(panels, "SlideArea").At(330, 200, 260, 110);
        // The mask clips the panel to this 260 by 110 area, so it can wait beside the area without
        // being seen over the rest of the card.
        slideArea.GameObject.AddComponent<Mask>();
        Image slider = UiFactory.CreatePanel(slideArea.Transform, "Sliding", UiPalette.Special);
        slider.RectTransform.Stretch();
        GalleryLayout.Label(slider.Transform, "Text", "Slides in", 0, 0, 260, 110, 26, alignment: TextAnchor.MiddleCenter);
        UiFactory.CreateButton(panels, "Slide", "Slide in", new Vector2(280, 80), () =>
        {
            // Every click first puts the panel back at the start, so the slide can be replayed.
            // The offset of 300 is more than the area's width of 260, which hides the panel
            // completely; zero is its resting place, since it is stretched over the area. OutBack
            // carries it a little past zero before it settles.
            slider.RectTransform.AnchoredPosition = new Vector2(300, 0);
            slider.RectTransform.DoAnchorPos(Vector2.Zero, 0.5f).SetEase(Ease.OutBack).SetUnscaled();
        }).At(24, 215, 280, 80);

        Image popped = UiFactory.CreatePanel(panels, "Popped", UiPalette.Accent).At(330, 330, 260, 110);
        GalleryLayout.Label(popped.Transform, "Text", "Grows in", 0, 0, 260, 110, 26, alignment: TextAnchor.MiddleCenter);
        popped.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Scaling happens around the pivot, so the pivot moves to the centre to make the panel
        // grow evenly. The position then has to name the centre instead of the corner: half of 260
        // by 110 is added to 330, 330, giving (460, -385), with y negative because it counts
        // downwards from the top. Change the panel's size and these halves must follow.
        popped.RectTransform.AnchoredPosition = new Vector2(330 + 130, -(330 + 55));
        UiFactory.CreateButton(panels, "Pop", "Grow", new Vector2(280, 80), () =>
        {
            // Starting from zero on each click makes the growth visible again; without it a second
            // click would scale from 1 to 1.
            popped.Transform.LocalScale = Vector3.Zero;
            popped.Transform.DoScale(1f, 0.25f).SetUnscaled();
        }).At(24, 345, 280, 80);

        // The touch controls, worked by the mouse as a finger would.
        Transform touch = GalleryLayout.Card(page, "Touch", "Touch controls (drag with the mouse)", 30, 490, 900, 440);
        OnScreenJoystick joystick = TouchControls.CreateJoystick(touch, "Joystick", 260).At(40, 100, 260, 260);
        OnScreenButton fire = TouchControls.CreateButton(touch, "Fire", "FIRE", 170).At(360, 145, 170, 170);
        // The gallery gets the two controls and the empty readout label below as references; no
        // listener is added to them here.
        gallery.Joystick = joystick;
        gallery.FireButton = fire;
        gallery.JoystickReadout = GalleryLayout.Label(touch, "Readout", "", 570, 120, 310, 200, 24, GalleryLayout.Muted, TextAnchor.UpperLeft);

        // Hit-testing: the panel drawn on top takes the pointer where it overlaps the button.
        Transform pointer = GalleryLayout.Card(page, "Pointer", "Hit-testing in draw order", 950, 490, 940, 440);
        Text hits = GalleryLayout.Label(pointer, "Hits", "Covered button: 0 clicks", 24, 380, 600, 40, 22, GalleryLayout.Muted);
        int covered = 0;
        UiFactory.CreateButton(pointer, "Covered", "Half covered", new Vector2(420, 120), () =>
        {
            covered++;
            hits.Value = string.Create(CultureInfo.InvariantCulture, $"Covered button: {covered} click{(covered == 1 ? "" : "s")}");
        }).At(60, 120, 420, 120);
        // Created after the button, so it is drawn over it. The button spans x 60 to 480 and this
        // panel starts at 300, leaving 60 to 300 clickable and covering the last 180 units.
        // Creating the two in the other order would put the button on top and spoil the
        // demonstration.
        Image cover = UiFactory.CreatePanel(pointer, "Cover", UiPalette.Danger.WithAlpha(0.9f)).At(300, 90, 360, 240);
        GalleryLayout.Label(cover.Transform, "Text", "A panel on top blocks the right half", 20, 20, 320, 200, 24, alignment: TextAnchor.MiddleCenter).Wrap = true;
        Image ghost = UiFactory.CreatePanel(pointer, "Ghost", Color.FromHex("#FFFFFF33")).At(700, 90, 210, 240);
        ghost.GameObject.AddComponent<CanvasGroup>().BlocksPointer = false;
        GalleryLayout.Label(ghost.Transform, "Text", "Lets the pointer through", 10, 20, 190, 200, 22, alignment: TextAnchor.MiddleCenter).Wrap = true;
    }

    public static void BuildText(Transform page)
    {
        Transform sizes = GalleryLayout.Card(page, "Sizes", "Font sizes", 30, 10, 900, 920);
        // Tracks the top of the next line. A line takes 1.25 times its font size plus a gap of 8:
        // size 12 is 15 high, so size 14 starts at 70 + 15 + 8 = 93. The last line, size 80, ends
        // at 622.5, which leaves room in the 920 high card for more sizes.
        float y = 70;
        foreach (int size in new[] { 12, 14, 16, 20, 24, 28, 32, 40, 48, 64, 80 })
        {
            GalleryLayout.Label(sizes, $"Size{size}", $"{size}  The quick brown fox", 24, y, 860, size * 1.25f, size);
            y += (size * 1.25f) + 8;
        }

        // Two cards stacked beside the sizes, kept together when the page reflows.
        Transform column = UiFactory.CreateElement(page, "Column").At(0, 0, 940, 920).Transform;
        Transform align = GalleryLayout.Card(column, "Alignment", "Alignment", 0, 0, 940, 440);
        // The order matters: the index of a name is also cast to TextAnchor below, so the names
        // must follow the enum's values, row by row from the upper left.
        string[] names = ["Upper left", "Upper centre", "Upper right", "Middle left", "Middle centre", "Middle right", "Lower left", "Lower centre", "Lower right"];
        for (int i = 0; i < 9; i++)
        {
            // The remainder picks the column and the quotient the row. Index 5 is column 2, row 1,
            // so its box stands at x 624, y 190 and shows "Middle right".
            Image box = UiFactory.CreateImage(align, "Box" + i, UiSprites.Panel, Color.FromHex("#0E1621"), ImageType.Sliced).At(24 + ((i % 3) * 300), 70 + ((i / 3) * 120), 290, 110);
            box.BorderScale = 0.5f;
            UiFactory.CreateText(box.Transform, "Text", names[i], 22, Color.White, (TextAnchor)i).RectTransform.Stretch(10, 8, 10, 8);
        }

        Transform more = GalleryLayout.Card(column, "Layout", "Wrap, best fit, outline, bold", 0, 460, 940, 460);
        Image wrapBox = UiFactory.CreateImage(more, "WrapBox", UiSprites.Panel, Color.FromHex("#0E1621"), ImageType.Sliced).At(24, 70, 440, 250);
        wrapBox.BorderScale = 0.5f;
        Text wrapped = UiFactory.CreateText(wrapBox.Transform, "Text", "Wrapped text breaks at spaces to fit its box, and a word too long for a line, like Supercalifragilistic, is broken inside.", 24, Color.White, TextAnchor.UpperLeft);
        wrapped.RectTransform.Stretch(14, 10, 14, 12);
        wrapped.Wrap = true;

        foreach ((string name, float width) in new[] { ("FitWide", 400f), ("FitNarrow", 200f), ("FitTiny", 110f) })
        {
            // The row is chosen by name, and any name but the first two falls to 230. A further
            // entry in the list needs its own case here, or it lands on top of FitTiny.
            float top = name == "FitWide" ? 70 : name == "FitNarrow" ? 150 : 230;
            Image fitBox = UiFactory.CreateImage(more, name, UiSprites.Panel, UiPalette.Primary, ImageType.Sliced).At(490, top, width, 64);
            fitBox.BorderScale = 0.5f;
            Text fit = UiFactory.CreateText(fitBox.Transform, "Text", "Best fit label", 40, Color.White);
            fit.RectTransform.Stretch(8, 6, 8, 6);
            // Best fit picks a font size between MinSize and MaxSize for the space inside the
            // margins. The same label at up to 40 has 384 units of width in the widest box but
            // only 94 in the narrowest, so it shrinks from box to box.
            fit.BestFit = true;
            fit.MinSize = 8;
            fit.MaxSize = 40;
        }

        Text outlined = GalleryLayout.Label(more, "Outline", "+150 Gold", 24, 340, 440, 80, 56, Color.FromHex("#F2C230"));
        outlined.OutlineWidth = 3;
        outlined.Font = UiFont.Bold;
        Text bold = GalleryLayout.Label(more, "Bold", "Bold text", 490, 340, 420, 80, 48);
        bold.Font = UiFont.Bold;
    }

    public static void BuildImages(Transform page, UiGallery gallery)
    {
        Transform slices = GalleryLayout.Card(page, "NineSlice", "Nine-slice panels", 30, 10, 600, 440);
        UiFactory.CreatePanel(slices, "Small", Color.FromHex("#3D8BFD")).At(24, 80, 120, 80);
        UiFactory.CreatePanel(slices, "Medium", Color.FromHex("#39C26B")).At(170, 80, 380, 140);
        UiFactory.CreatePanel(slices, "Wide", Color.FromHex("#E67E22")).At(24, 250, 550, 90);
        Image stretched = UiFactory.CreateImage(slices, "Stretched", UiSprites.Panel, Color.FromHex("#8E44AD")).At(24, 360, 550, 60);
        // Simple drawing scales the whole sprite to 550 by 60, borders included, to contrast with
        // the sliced panels above.
        stretched.Type = ImageType.Simple;
        GalleryLayout.Label(stretched.Transform, "Text", "The same sprite stretched, not sliced", 0, 0, 550, 60, 20, alignment: TextAnchor.MiddleCenter);

        Transform fills = GalleryLayout.Card(page, "Fills", "Filled images (bars, cooldowns)", 650, 10, 600, 440);
        Image track = UiFactory.CreatePanel(fills, "HealthTrack", Color.FromHex("#0E1621")).At(24, 80, 550, 44);
        track.BorderScale = 0.5f;
        Image health = UiFactory.CreateImage(track.Transform, "Health", UiSprites.White, Color.FromHex("#D64541"), ImageType.Filled);
        // A margin of 6 on all sides leaves the track visible as a frame: the fill is 538 by 32
        // inside 550 by 44.
        health.RectTransform.Stretch(6, 6, 6, 6);
        // The bar runs to 0.1 in 2.5 seconds and back again; -1 loops mean it does so without end,
        // and Yoyo reverses each run instead of jumping to the start.
        health.DoFillAmount(0.1f, 2.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

        Image right = UiFactory.CreateImage(fills, "FromRight", UiSprites.White, Color.FromHex("#F2C230"), ImageType.Filled).At(24, 150, 550, 30);
        // Origin 1 fixes the fill to the right end, so 0.65 colours the right 357.5 of the 550
        // units.
        right.FillOrigin = 1;
        right.FillAmount = 0.65f;

        Image vertical = UiFactory.CreateImage(fills, "Vertical", UiSprites.White, Color.FromHex("#39C26B"), ImageType.Filled).At(24, 210, 60, 200);
        vertical.FillMethod = FillMethod.Vertical;
        vertical.DoFillAmount(0f, 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

        Image iconBack = UiFactory.CreateImage(fills, "CooldownIcon", UiSprites.Circle, Color.FromHex("#3D8BFD")).At(130, 210, 200, 200);
        // A translucent black copy of the circle, stretched over the icon, darkens just the part
        // of it that is still filled.
        Image cooldown = UiFactory.CreateImage(iconBack.Transform, "Cooldown", UiSprites.Circle, new Color(0, 0, 0, 0.6f), ImageType.Filled);
        cooldown.RectTransform.Stretch();
        cooldown.FillMethod = FillMethod.Radial360;
        // From sets the start to full, so a run sweeps from 1 to 0 in three seconds whatever the
        // fill was before.
        cooldown.DoFillAmount(0f, 3f).From(1f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();

        Image square = UiFactory.CreateImage(fills, "RadialSquare", UiSprites.White, Color.FromHex("#E67E22"), ImageType.Filled).At(370, 210, 200, 200);
        square.FillMethod = FillMethod.Radial360;
        square.FillClockwise = false;
        square.FillAmount = 0.7f;

        Transform sprites = GalleryLayout.Card(page, "Sprites", "Sprites drawn by code", 1270, 10, 620, 440);
        Sprite[] stock = [UiSprites.Circle, UiSprites.Ring, UiSprites.Check, UiSprites.Knob, UiSprites.Button, UiSprites.Frame];
        for (int i = 0; i < stock.Length; i++)
        {
            // Three icons to a row. Index 4 stands at x 219, y 260 and ends at 410; its name label
            // starts at 412, since 222 is the first row's 70 plus the icon's 150 and a gap of 2.
            Image icon = UiFactory.CreateImage(sprites, stock[i].Name, stock[i], Color.White).At(24 + ((i % 3) * 195), 70 + ((i / 3) * 190), 150, 150);
            icon.Type = ImageType.Simple;
            GalleryLayout.Label(sprites, stock[i].Name + "Name", stock[i].Name, 24 + ((i % 3) * 195), 222 + ((i / 3) * 190), 150, 30, 20, GalleryLayout.Muted, TextAnchor.MiddleCenter);
        }

        Transform masks = GalleryLayout.Card(page, "Masks", "Masks clip drawing and the pointer", 30, 470, 900, 460);
        RectTransform window = UiFactory.CreateElement(masks, "Window").At(24, 70, 850, 360);
        Image windowBack = window.GameObject.AddComponent<Image>();
        windowBack.Color = Color.FromHex("#0E1621");
        window.GameObject.AddComponent<Mask>();
        Image wheel = UiFactory.CreateImage(window.Transform, "Wheel", UiSprites.Ring, Color.FromHex("#F2C230"));
        // The wheel's centre lies 120 below the window's centre and its radius is 300, so its top
        // just touches the window's upper edge, 180 above the centre. The rest hangs far below the
        // lower edge, where the mask cuts it off.
        wheel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(600, 600));
        for (int i = 0; i < 12; i++)
        {
            Image spoke = UiFactory.CreateImage(wheel.Transform, "Spoke" + i, UiSprites.White, i % 2 == 0 ? Color.FromHex("#D64541") : Color.FromHex("#3D8BFD"));
            // The pivot at the middle of the bottom edge puts one end of the spoke on the hub, and
            // the rotation turns it around that end. Twelve steps of 30 degrees close the circle,
            // and a length of 270 stays within the radius of 300.
            spoke.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 270), new Vector2(0.5f, 0f));
            spoke.Transform.LocalEulerAngles = new Vector3(0, 0, i * 30f);
        }

        // A turn of -360 ends at the angle where it began, so FastBeyond360 is needed to make it
        // travel the whole way instead of taking the shortest path. Linear easing with incremental
        // loops joins the turns without a pause.
        wheel.Transform.DoLocalRotate(new Vector3(0, 0, -360), 8f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUnscaled();

        Transform tints = GalleryLayout.Card(page, "Tints", "Colours and control looks", 950, 470, 940, 460);
        string[] colours = ["#D64541", "#E67E22", "#F2C230", "#39C26B", "#1ABC9C", "#3D8BFD", "#8E44AD", "#ECECEC"];
        for (int i = 0; i < colours.Length; i++)
        {
            // Swatches are 110 apart, so the eighth ends at 890 in the 940 wide card; a ninth
            // would run over the edge.
            UiFactory.CreateImage(tints, "Swatch" + i, UiSprites.Panel, Color.FromHex(colours[i]), ImageType.Sliced).At(24 + (i * 110), 70, 96, 96).BorderScale = 0.6f;
        }

        UiFactory.CreateButton(tints, "Normal", "Normal", new Vector2(270, 80)).At(24, 200, 270, 80);
        Button disabled = UiFactory.CreateButton(tints, "Disabled", "Disabled", new Vector2(270, 80)).At(320, 200, 270, 80);
        disabled.Interactable = false;
        Button swapped = UiFactory.CreateButton(tints, "Swap", "Press me", new Vector2(270, 80), null, UiPalette.Success).At(616, 200, 270, 80);
        swapped.PressedSprite = UiSprites.Panel;
        GalleryLayout.Label(tints, "Note", "Hover, press and focus show their own looks; the green button also swaps its sprite while pressed.", 24, 310, 880, 110, 22, GalleryLayout.Muted, TextAnchor.UpperLeft).Wrap = true;
        gallery.LogEvent("Gallery ready");
    }

    public static void BuildEasing(Transform page, UiGallery gallery)
    {
        // A card per column of curves, so a narrow window stacks them.
        Ease[] eases = Enum.GetValues<Ease>();
        const int perColumn = 11;
        // Only a starting value for the compiler: index 0 opens a card at once, so nothing is
        // placed directly on the page.
        Transform card = page;
        for (int i = 0; i < eases.Length; i++)
        {
            if (i % perColumn == 0)
            {
                // Indexes 0, 11 and 22 each open a card, numbered 1, 2 and 3. The number keeps
                // object names apart ("Curves", "Curves2"), while the titles of later cards are
                // all alike.
                int number = (i / perColumn) + 1;
                card = GalleryLayout.Card(page, number == 1 ? "Curves" : $"Curves{number}", number == 1 ? "Easing curves (on real time)" : "More easing curves", 0, 0, 600, 920);
            }

            float x = 16;
            // The row restarts at the top with each card. The last row, 10, starts at 830 and its
            // label ends at 890, inside the card's 920; more rows per card would need a taller
            // card.
            float y = 70 + ((i % perColumn) * 76);
            GalleryLayout.Label(card, eases[i] + "Name", eases[i].ToString(), x, y, 170, 60, 22);
            Image track = UiFactory.CreateImage(card, eases[i] + "Track", UiSprites.Panel, Color.FromHex("#0E1621"), ImageType.Sliced).At(x + 180, y + 12, 384, 36);
            track.BorderScale = 0.4f;
            Image dot = UiFactory.CreateImage(track.Transform, "Dot", UiSprites.Circle, Color.FromHex("#F2A93B"));
            // Anchored to the track's left end and placed by its centre. At 18 the dot, 30 wide,
            // begins 3 units inside the track, and at 366 it ends at 381 of 384, the same margin.
            // The track has no mask, so curves that overshoot show the dot passing its ends.
            dot.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(30, 30), new Vector2(0.5f, 0.5f));
            dot.RectTransform.DoAnchorPos(new Vector2(366, 0), 1.6f).SetEase(eases[i]).SetLoops(-1, LoopType.Yoyo).SetDelay(0.2f).SetUnscaled();
        }
    }
}
