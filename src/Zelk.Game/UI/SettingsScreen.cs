/*
 * Assembles the settings screen's object tree in code and hands its widgets to the behaviours that
 * run it. Build makes the root, backdrop and panel, then fills one page after another through
 * GamePage, DisplayPage and ControlsPage, and last adds the controls card. Those methods only
 * create widgets, place them and connect their events; reacting to a press is left to UISetting,
 * SettingsPages, DisplaySettings and ControlsSettings, whose fields are filled here. Order matters
 * in places: the root's behaviours must exist before the pages bind to them, and the Controls page
 * must exist before the card can be linked to it.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>
/// Builds the settings screen on the 1920x1080 reference canvas: three pages behind tabs (Game:
/// sound, music, vibration, shadows, volumes, background mute, colour-blind markers, privacy;
/// Display: window, resolution, interface size, graphics, frame cap, vsync; Controls: aim
/// sensitivity and inversion and the rebindable list), and in battle resume, main menu and a
/// reminder of the controls beside the panel.
/// </summary>
public static class SettingsScreen
{
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.72f);

    /// <summary>
    /// 960 of the canvas's 1080 units leaves 60 above and below the centred panel, and 1200 of 1920
    /// leaves 360 on either side.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1200f, 960f);

    /// <summary>
    /// The page area hangs from 190 units below the panel's top, so it ends at 790 of 960 and
    /// leaves the rest for the Resume and Main menu buttons.
    /// </summary>
    private static readonly Vector2 PageSize = new(1120f, 600f);

    /// <summary>Fills <paramref name="settings"/> (an element of the canvas, hidden) with the screen; the volume sliders move into it.</summary>
    public static UISetting Build(RectTransform settings, Slider musicSlider, Slider soundSlider)
    {
        settings.Stretch();
        GameObject root = settings.GameObject;
        Image dim = UiFactory.CreateImage(settings.Transform, "Backdrop", UiSprites.White, Backdrop);
        dim.RectTransform.Stretch();
        Image panel = UiFactory.CreatePanel(settings.Transform, "Panel", UiPalette.Card);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        FitOnScreen fit = panel.GameObject.AddComponent<FitOnScreen>();
        Text title = UiFactory.CreateText(panel.Transform, "Title", "Settings", 60f, UiPalette.Text);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(900f, 80f));

        // Both behaviours go on the root before any page is filled, because the page and tab
        // handlers below capture them.
        UISetting setting = root.AddComponent<UISetting>();
        SettingsPages pages = root.AddComponent<SettingsPages>();
        RectTransform area = UiFactory.CreateElement(panel.Transform, "Pages");
        area.Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), PageSize, new Vector2(0.5f, 1f));
        (string Name, Action<Transform, GameObject> Fill)[] content =
        [
            ("Game", (page, _) => GamePage(page, setting, musicSlider, soundSlider)),
            ("Display", (page, screen) => DisplayPage(page, screen.AddComponent<DisplaySettings>())),
            ("Controls", (page, screen) => ControlsPage(page, screen.AddComponent<ControlsSettings>())),
        ];
        for (int i = 0; i < content.Length; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. Without this copy every
            // tab would call Show(3) after the loop, which SettingsPages clamps to the last page.
            int index = i;
            Button tab = UiFactory.CreateButton(panel.Transform, content[i].Name + "Tab", content[i].Name, new Vector2(300f, 72f), () => pages.Show(index), UiPalette.Row, 36f);
            // With three tabs, i - 1 gives x of -320, 0 and 320: a centred row of 300-wide tabs
            // with 20 between them. A fourth tab would need another offset to stay centred.
            tab.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 320f, -140f), new Vector2(300f, 72f));
            pages.Tabs.Add(tab);
            RectTransform page = UiFactory.CreateElement(area.Transform, content[i].Name);
            page.Stretch();
            // DisplaySettings and ControlsSettings are added to their own page's object, so they
            // go inactive with it when another tab is shown. UISetting sits on the root and stays
            // with the whole screen.
            content[i].Fill(page.Transform, page.GameObject);
            // Tabs and Pages are filled in the same pass because SettingsPages.Show uses one index
            // for both; an entry missing from either would light the wrong tab.
            pages.Pages.Add(page.GameObject);
        }

        // Closing is only a deactivation of the root, the same step SettingsOpener.Toggle takes
        // for Esc. Work added to this handler would be skipped when the player closes the screen
        // another way.
        Button resume = UiFactory.CreateButton(panel.Transform, "Resume", "Resume", new Vector2(300f, 90f), () => root.SetActive(false), UiPalette.Success, 44f);
        resume.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 60f), new Vector2(300f, 90f));
        setting.ResumeBtn = resume.GameObject;
        Button mainMenu = UiFactory.CreateButton(panel.Transform, "MainMenu", "Main menu", new Vector2(300f, 90f), () =>
        {
            root.SetActive(false);
            // The manager is looked up when the button is pressed, not when the screen is built;
            // with none present the press just closes the screen.
            ZelkGameManager.Instance?.ResetBtn();
        }, UiPalette.Danger, 44f);
        mainMenu.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(170f, 60f), new Vector2(300f, 90f));
        setting.MainMenuBtn = mainMenu.GameObject;
        Button close = UiFactory.CreateButton(panel.Transform, "Close", "X", new Vector2(80f, 80f), () => root.SetActive(false), UiPalette.Danger, 44f);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(80f, 80f));

        RectTransform card = ControlsCard(panel.Transform);
        // The search has to include inactive objects because the screen is built while hidden. It
        // relies on the Controls page having been filled above, since that is where
        // ControlsSettings is added.
        root.GetComponentInChildren<ControlsSettings>(includeInactive: true)!.Summary = card.GetComponent<ControlsSummary>();
        // The card reaches 624 units left of the panel (600 wide plus a gap of 24), more than the
        // 360 a centred panel leaves on the reference canvas, so the fitting component is given
        // the card as well.
        fit.Beside = card;
        setting.ControlsCard = card.GameObject;
        return setting;
    }

    private static void GamePage(Transform page, UISetting setting, Slider musicSlider, Slider soundSlider)
    {
        Toggle Switch(string name, string label, float x, float y, Action flip)
        {
            Toggle toggle = UiFactory.CreateToggle(page, name, label, true, new Vector2(500f, 60f));
            toggle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(500f, 60f));
            // The toggle's new value is dropped: the UISetting methods bound below take no
            // argument and cannot learn from the call which way the switch went.
            toggle.OnValueChanged.AddListener(_ => flip());
            return toggle;
        }

        // Two columns at x -280 and 280 with 500-wide switches leave 60 units between them.
        setting.SoundOnButton = Switch("Sound", "Sound", -280f, -20f, setting.SoundBtn);
        setting.BackgroundOnButton = Switch("Music", "Music", 280f, -20f, setting.MusicBtn);
        setting.vibrationOn = Switch("Vibration", "Vibration", -280f, -100f, setting.VibrationBtn);
        setting.shadowOn = Switch("Shadows", "Shadows", 280f, -100f, setting.ShadowBtn);

        void Volume(Slider slider, string label, float y)
        {
            Text text = UiFactory.CreateText(page, slider.GameObject.Name + "Label", label, 34f, UiPalette.Text, TextAnchor.MiddleLeft);
            text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-330f, y), new Vector2(420f, 50f));
            // The slider is moved here, not copied, so other holders of the reference keep working
            // with the same one. It changes parent before Place, so that its anchor is measured
            // against this page.
            slider.Transform.SetParent(page, false);
            slider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, y), new Vector2(560f, 36f));
        }

        Volume(musicSlider, "Music volume", -195f);
        Volume(soundSlider, "Sound volume", -265f);

        setting.MuteInBackgroundToggle = Switch("MuteInBackground", "Mute in background", -280f, -345f, setting.MuteInBackgroundBtn);
        setting.ColourBlindToggle = Switch("ColourBlind", "Colour-blind markers", 280f, -345f, setting.ColourBlindBtn);
        Text hint = UiFactory.CreateText(page, "ColourBlindHint", "Blue allies with a chevron, orange foes with a diamond", 26f, UiPalette.MutedText);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -412f), new Vector2(1000f, 40f));

        Button privacy = UiFactory.CreateButton(page, "Privacy", "Privacy options", new Vector2(380f, 76f), setting.LoadCmp, UiPalette.Primary, 34f);
        privacy.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(380f, 76f));
        setting.GDPRBtn = privacy.GameObject;
    }

    private static void DisplayPage(Transform page, DisplaySettings display)
    {
        // Row captures and advances this counter, so the order of the calls below is the order on
        // screen. The six rows land at y -20, -115, -210, -305, -400 and -495; a seventh, at -590,
        // would no longer fit the 600-high page.
        int row = 0;
        Text Row(string name, string label, Action press)
        {
            float y = -20f - (row++ * 95f);
            Text text = UiFactory.CreateText(page, name + "Label", label, 36f, UiPalette.Text, TextAnchor.MiddleLeft);
            text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-290f, y), new Vector2(500f, 76f));
            Button button = UiFactory.CreateButton(page, name, "", new Vector2(460f, 76f), press, UiPalette.Row, 34f);
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(280f, y), new Vector2(460f, 76f));
            // The button is made with empty text and its label returned, so that DisplaySettings
            // can write the current choice on it. The lookup depends on the factory naming that
            // child "Text".
            return button.Transform.FindChild("Text")!.GetComponent<Text>()!;
        }

        display.WindowModeLabel = Row("WindowMode", "Window", display.NextWindowMode);
        display.ResolutionLabel = Row("Resolution", "Resolution", display.NextResolution);
        display.UiScaleLabel = Row("UiScale", "Interface size", display.NextUiScale);
        display.QualityLabel = Row("Quality", "Graphics", display.NextQuality);
        display.FrameCapLabel = Row("FrameCap", "Frame cap", display.NextFrameCap);
        display.VSyncLabel = Row("VSync", "VSync", display.ToggleVSync);
    }

    private static void ControlsPage(Transform page, ControlsSettings controls)
    {
        Text aim = UiFactory.CreateText(page, "SensitivityLabel", "Mouse aim sensitivity", 34f, UiPalette.Text, TextAnchor.MiddleLeft);
        aim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-340f, -35f), new Vector2(420f, 56f));
        Slider sensitivity = UiFactory.CreateSlider(page, "Sensitivity", new Vector2(420f, 36f), PlayerPreferences.MinSensitivity, PlayerPreferences.MaxSensitivity, 1f);
        // Steps of 0.05 can be shown in full by a two-decimal label such as the initial "1.00x",
        // which matches the slider's starting value of 1.
        sensitivity.Step = 0.05f;
        sensitivity.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130f, -35f), new Vector2(420f, 36f));
        sensitivity.OnValueChanged.AddListener(controls.SensitivityChanged);
        Text value = UiFactory.CreateText(page, "SensitivityValue", "1.00x", 32f, UiPalette.Text, TextAnchor.MiddleLeft);
        value.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(440f, -35f), new Vector2(160f, 56f));
        controls.SensitivitySlider = sensitivity;
        controls.SensitivityLabel = value;

        Toggle invert = UiFactory.CreateToggle(page, "InvertAim", "Invert aim up and down", false, new Vector2(520f, 56f));
        invert.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-290f, -105f), new Vector2(520f, 56f));
        invert.OnValueChanged.AddListener(controls.InvertChanged);
        controls.InvertToggle = invert;
        Button reset = UiFactory.CreateButton(page, "ResetControls", "Reset to defaults", new Vector2(340f, 66f), controls.ResetControls, UiPalette.Danger, 30f);
        reset.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(380f, -105f), new Vector2(340f, 66f));

        Header(page, "Action", -390f);
        Header(page, "Keyboard / mouse", 0f);
        Header(page, "Gamepad", 330f);

        ScrollView list = UiFactory.CreateScrollList(page, "Bindings", new Vector2(1120f, 330f), out RectTransform rows, 6f);
        list.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -208f), new Vector2(1120f, 330f), new Vector2(0.5f, 1f));
        // Rows come from the action set itself, so an action in the set gets its row and both
        // cells without a change here. The set is read once, while the screen is built.
        foreach (InputAction action in GameControls.For(page.Runtime).Set.Actions)
        {
            Image row = UiFactory.CreateImage(rows.Transform, action.Name, UiSprites.Panel, UiPalette.Row, ImageType.Sliced);
            // At 58 units a row, the 330-high list shows about five at a time and the rest are
            // reached by scrolling.
            row.RectTransform.SizeDelta = new Vector2(0f, 58f);
            row.BorderScale = 0.5f;
            Text name = UiFactory.CreateText(row.Transform, "Action", action.DisplayName, 28f, UiPalette.Text, TextAnchor.MiddleLeft);
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(360f, 50f), new Vector2(0f, 0.5f));
            // The cells' offsets, 0 and 330, repeat those of the "Keyboard / mouse" and "Gamepad"
            // headers; move a header and its cells together.
            Cell(controls, row.Transform, action, pad: false, 0f);
            Cell(controls, row.Transform, action, pad: true, 330f);
        }

        Text status = UiFactory.CreateText(page, "Status", "Pick a control to change it", 28f, UiPalette.MutedText);
        status.Wrap = true;
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(1100f, 56f));
        controls.Status = status;
    }

    /// <summary>
    /// Headers belong to the page and not to the list, so they stay put above it while the rows
    /// scroll.
    /// </summary>
    private static void Header(Transform page, string label, float x)
    {
        Text text = UiFactory.CreateText(page, label + "Header", label, 26f, UiPalette.MutedText);
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, -172f), new Vector2(320f, 36f));
    }

    private static void Cell(ControlsSettings controls, Transform row, InputAction action, bool pad, float x)
    {
        // No handler is passed yet: the handler needs the cell, and the cell needs this button's
        // label, so the listener is added once both exist.
        Button button = UiFactory.CreateButton(row, pad ? "Pad" : "Keys", "", new Vector2(300f, 48f), null, UiPalette.Primary, 26f);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(300f, 48f));
        var cell = new ControlsSettings.BindingCell(action, pad, button.Transform.FindChild("Text")!.GetComponent<Text>()!);
        button.OnClick.AddListener(() => controls.BeginRebind(cell));
        // Cells is how ControlsSettings reaches the labels, which start out empty.
        controls.Cells.Add(cell);
    }

    // Beside the panel in battle: what does what, as bound now.
    private static RectTransform ControlsCard(Transform panel)
    {
        Image card = UiFactory.CreatePanel(panel, "ControlsCard", UiPalette.Card);
        // Anchored to the panel's left edge by its own right edge, the card follows the panel
        // wherever that is moved.
        card.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-24f, 0f), new Vector2(600f, 580f), new Vector2(1f, 0.5f));
        Text title = UiFactory.CreateText(card.Transform, "Title", "Controls", 44f, UiPalette.Text);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(540f, 60f));
        ControlsSummary summary = card.GameObject.AddComponent<ControlsSummary>();
        Text Column(string name, string header, float x, float width)
        {
            Text head = UiFactory.CreateText(card.Transform, name + "Header", header, 24f, UiPalette.MutedText, TextAnchor.MiddleLeft);
            head.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -120f), new Vector2(width, 32f), new Vector2(0f, 0.5f));
            Text lines = UiFactory.CreateText(card.Transform, name, "", 25f, UiPalette.Text, TextAnchor.UpperLeft);
            lines.FontSize = 24f;
            // The three columns are separate blocks of text that read across as one table, so they
            // must share font size and line spacing for their lines to stay level.
            lines.LineSpacing = 1.15f;
            lines.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -145f), new Vector2(width, 460f), new Vector2(0f, 1f));
            return lines;
        }

        // The columns fit the 600-wide card closely: 28 to 203, 205 to 400 and 408 to 588.
        // Widening one means moving those to its right.
        summary.Actions = Column("Actions", "", 28f, 175f);
        summary.Keys = Column("Keys", "Keys", 205f, 195f);
        summary.Pad = Column("Pad", "Gamepad", 408f, 180f);
        // The card starts hidden; UISetting receives it through its ControlsCard field.
        card.GameObject.SetActive(false);
        return card.RectTransform;
    }
}
