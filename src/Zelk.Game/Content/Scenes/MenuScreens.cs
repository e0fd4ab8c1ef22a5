/*
 * Builds the gameplay scene's UI tree in code and hands its parts to ZelkUIManager. Build runs
 * once per canvas: its helpers each create a panel under the same root, in back-to-front order,
 * and it then hides what must not show at the start. Order matters for data as well as drawing,
 * because EconomyScreens reads screens that earlier steps stored on the manager. Button handlers
 * run later and look up ZelkGameManager.Instance at the press, so a press without a manager skips
 * that call. Object names are part of the contract, since some children are found again by name or
 * path.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Abilities;
using Zelk.Game.Audio;
using Zelk.Game.Content.Characters;
using Zelk.Game.Flow;
using Zelk.Game.UI;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// The gameplay scene's screens, laid out on the 1920x1080 reference canvas: the main menu with
/// the currency counters, the mode screen, the pre-match panel with the play button, the battle
/// view, the end screen and the chest reveal (the settings screen is <see cref="SettingsScreen"/>).
/// </summary>
public static class MenuScreens
{
    /// <summary>
    /// Shared by the dialogs, the end screen and the chest reveal. At 0.72 alpha it darkens what
    /// lies behind without hiding it, which is why panels that must not let text through set their
    /// own opaque colour.
    /// </summary>
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.72f);

    /// <summary>
    /// Builds every panel under <paramref name="canvas"/> and wires it to <paramref name="ui"/>;
    /// the battle HUD <paramref name="battleHud"/> goes inside the battle view. The buttons reach
    /// the game manager through its instance, so the scene can create it last.
    /// </summary>
    public static void Build(Canvas canvas, ZelkUIManager ui, GameObject battleHud, GameObject settingsRoot)
    {
        Transform root = canvas.Transform;

        // The battle view first, so the menus draw over it.
        RectTransform inGame = UiFactory.CreateElement(root, "UIInGame");
        inGame.Stretch();
        // Passing false keeps the HUD's local placement, so it is laid out against the battle view
        // instead of holding its former world position.
        battleHud.Transform.SetParent(inGame.Transform, false);
        // The manager gets both levels: hiding UIInGame takes the HUD and its pause button with
        // it, while UIGamePlay switches the HUD alone.
        ui.UIInGame = inGame.GameObject;
        ui.UIGamePlay = battleHud;

        // Has to run before EconomyScreens, which takes ui.UIMenu as non-null and hangs its own
        // buttons on it.
        ui.UIMenu = MainMenu(root, ui, settingsRoot);
        // Created after the menu and before the dialogs, so the counters draw over the menu while
        // a dialog's backdrop, created later, dims them along with it.
        Counters(root, ui);
        ui.UISelectMode = SelectMode(root, ui);
        ui.UIItemSupport = PreMatch(root, ui);
        // Parented to the HUD, so it comes and goes with the battle. The press itself does no more
        // than activate the settings root.
        Button pause = UiFactory.CreateButton(battleHud.Transform, "PauseBtn", "II", new Vector2(96f, 96f), () => settingsRoot.SetActive(true));
        pause.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(96f, 96f));
        UIAnimTween.Slide(pause.GameObject, SlideFrom.Above, 200);
        pause.GameObject.AddComponent<GrowWithInterface>();
        // Must be stored before EconomyScreens runs, because that method lists it among the
        // screens the shops cover. If it were still null there it would be dropped from the list
        // without an error.
        ui.UIEndGame = EndScreen(root, ui);

        // Over the menus and the end screen, under the chest reveal that a store or the wheel opens.
        EconomyScreens(root, ui);
        // Made after the economy screens and before the chest reveal, so the wheel draws over the
        // end screen and a chest opened from it draws over the wheel.
        ui.UILuckyWheel = WheelAfterWin(root);
        ui.uIOpenChest = ChestReveal(root);

        // The last child of the root, so a message stays readable over every panel built above,
        // the chest reveal included.
        Text notice = UiFactory.CreateText(root, "Notice", "", 36f, UiPalette.WarningText);
        notice.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1600f, 60f));
        notice.OutlineWidth = 2f;
        // Starts hidden with an empty text; whoever shows a notice has to set the text and
        // activate the object.
        notice.GameObject.SetActive(false);
        ui.Notice = notice;

        // Panels are built active and switched off here in one place. What Build leaves showing is
        // the menu with the counters; the economy area has already hidden itself, and the settings
        // root is left as the caller passed it.
        inGame.GameObject.SetActive(false);
        ui.UISelectMode.SetActive(false);
        ui.UIItemSupport.SetActive(false);
        ui.UIEndGame.SetActive(false);
        ui.UILuckyWheel.SetActive(false);
        ui.uIOpenChest.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the menu's root object, to which EconomyScreens later adds seven more buttons down
    /// the two sides. New items here should keep clear of those columns.
    /// </summary>
    private static GameObject MainMenu(Transform root, ZelkUIManager ui, GameObject settingsRoot)
    {
        RectTransform menu = UiFactory.CreateElement(root, "Menu");
        menu.Stretch();
        Image band = UiFactory.CreateImage(menu.Transform, "Band", UiSprites.White, new Color(0.03f, 0.05f, 0.09f, 0.55f));
        band.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(1920f, 250f));
        // The band is decoration, so it is taken out of pointer hits and cannot swallow a press
        // meant for something else.
        band.RaycastTarget = false;
        Text title = UiFactory.CreateText(menu.Transform, "Title", "ZELK WARFRONT", 120f, Color.FromHex("#F2C14E"));
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1400f, 150f));
        title.OutlineWidth = 4f;
        title.OutlineColor = Color.FromHex("#3A2300");
        Text tag = UiFactory.CreateText(menu.Transform, "Subtitle", "Hold the line. Take the field.", 40f, UiPalette.Text);
        tag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -295f), new Vector2(1200f, 56f));
        tag.OutlineWidth = 2f;

        // The handler is bound to this manager instance directly, so Play works without the game
        // manager existing yet.
        Button play = UiFactory.CreateButton(menu.Transform, "Play", "PLAY", new Vector2(520f, 150f), ui.SelectMode, UiPalette.Success, 72f);
        play.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(520f, 150f));
        Button settings = UiFactory.CreateButton(menu.Transform, "Settings", "Settings", new Vector2(260f, 90f), () => settingsRoot.SetActive(true));
        settings.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-170f, -70f), new Vector2(260f, 90f));
        settings.GameObject.AddComponent<GrowWithInterface>();
        // The lambda reads ui.Runtime when pressed, not while the menu is being built.
        Button quit = UiFactory.CreateButton(menu.Transform, "Quit", "Quit", new Vector2(200f, 80f), () => ui.Runtime.RequestQuit(), UiPalette.Danger);
        quit.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-140f, 70f), new Vector2(200f, 80f));
        quit.GameObject.AddComponent<GrowWithInterface>();
        return menu.GameObject;
    }

    // The shop screens the menu leads to, one at a time over the field, with the counters above
    // them; a refused purchase opens the shop or the chest store over the screen it came from.
    private static void EconomyScreens(Transform root, ZelkUIManager ui)
    {
        // Relies on MainMenu having run: a null here would fail as soon as the first menu button
        // is created below.
        GameObject menu = ui.UIMenu!;
        RectTransform area = UiFactory.CreateElement(root, "EconomyScreens");
        // The 130 units left free at the top keep the currency counters in view while a shop is
        // open.
        area.Stretch(0f, 0f, 0f, 130f);
        EconomyHost host = area.GameObject.AddComponent<EconomyHost>();
        Transform at = area.Transform;

        // Esc or the pad's B leaves a screen. Made before the screens, so a dialog open on one of
        // them comes later among the controls and takes the press first.
        Button back = UiFactory.CreateButton(at, "Back", "Back", new Vector2(240f, 90f), host.Back, UiPalette.Danger, 40f);
        // The positive y lifts the button out of the area into the strip left free above it: 115
        // above the area's top edge is 15 below the canvas's top (130 - 115).
        back.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, 115f), new Vector2(240f, 90f));
        back.IsCancel = true;
        ClickButton.On(back, ESoundName.backClick);
        (string Label, GameObject Screen)[] screens =
        [
            ("Upgrades", WithHero(UIUpgrade.Create(at)).GameObject),
            ("Weapons", UIWeapon.Create(at).GameObject),
            ("Garage", UIVehicle.Create(at).GameObject),
            ("Support", UICharacterSuport.Create(at).GameObject),
            ("Shop", UIShop.Create(at).GameObject),
            ("Chests", UIChest.Create(at).GameObject),
            ("Daily reward", UIDailyReward.Create(at).GameObject),
        ];
        // The fields below pick screens by position: 4 is Shop, 5 is Chests and 6 is Daily reward.
        // Reordering or inserting entries in the array means changing these indices and the
        // left/right split in the loop together.
        ui.Economy = host;
        ui.UICash = screens[4].Screen;
        ui.ChestShop = screens[5].Screen;
        ui.UIDailyReward = screens[6].Screen;
        // The list is taken once, from the values the manager holds now, so these four screens
        // must already be built. OfType also drops any null among them, which means a wrong build
        // order would show up as a screen that is not covered rather than as an exception.
        host.Covers.AddRange(new[] { menu, ui.UISelectMode, ui.UIItemSupport, ui.UIEndGame }.OfType<GameObject>());
        for (int i = 0; i < screens.Length; i++)
        {
            // A local made anew on each pass, because the click handler captures it. Capturing i
            // instead would make every button see its final value, 7, and index past the end of
            // the array.
            GameObject screen = screens[i].Screen;
            host.Screens.Add(screen);
            screen.SetActive(false);
            // Named without spaces, so a script's "click Canvas/Menu/DailyReward" reaches it.
            string name = string.Concat(screens[i].Label.Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
            // The label keeps its space for the player while the object gets the joined name.
            // Labels need single spaces between words: two in a row would give an empty word, and
            // taking its first letter would throw.
            Button open = UiFactory.CreateButton(menu.Transform, name, screens[i].Label, new Vector2(300f, 96f), () => host.Open(screen), UiPalette.Primary, 40f);
            ClickButton.On(open, ESoundName.normalClick);

            // The meta screens down the left, the shops down the right.
            bool left = i < 4;
            // Rows restart at 0 for the right column, so Shop (i = 4) lines up with Upgrades (i =
            // 0).
            int row = left ? i : i - 4;
            // Rows step down by 115 from 120 above the middle: the left column sits at 120, 5,
            // -110 and -225, the right one at 120, 5 and -110. With buttons 96 high that leaves 19
            // between them.
            open.RectTransform.Place(new Vector2(left ? 0f : 1f, 0.5f), new Vector2(left ? 40f : -40f, 120f - (row * 115f)), new Vector2(300f, 96f));
        }

        // Hiding the parent takes the Back button away too, since it belongs to the area and not
        // to one of the screens.
        area.GameObject.SetActive(false);
    }

    /// <summary>
    /// Adds the hero preview to the upgrade screen and returns the same screen, so the call fits
    /// inside the array initialiser in EconomyScreens.
    /// </summary>
    private static UIUpgrade WithHero(UIUpgrade screen)
    {
        HeroPreview.Build(screen.Runtime, screen);
        return screen;
    }

    // The wheel a won Survival match offers, over the win screen; it is left once it has stopped.
    private static GameObject WheelAfterWin(Transform root)
    {
        RectTransform area = UiFactory.CreateElement(root, "LuckyWheelAfterWin");
        // Same 130-unit strip as the economy screens, so the counters stay in view while the wheel
        // pays out.
        area.Stretch(0f, 0f, 0f, 130f);
        LuckyWheel wheel = LuckyWheel.Create(area.Transform);
        // Created without a handler; the listener added below needs both the wheel and the area,
        // and it also answers the cancel press because of IsCancel.
        Button done = UiFactory.CreateButton(wheel.Transform, "CloseBtn", "Continue", new Vector2(420f, 100f), null, UiPalette.Primary, 44f);
        done.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, -330f), new Vector2(420f, 100f));
        done.IsCancel = true;
        done.OnClick.AddListener(() =>
        {
            // A turning wheel has a prize on its way: it is paid before the wheel can be left.
            if (!wheel.CanGetReward)
            {
                // Hides the wheel's area and nothing else, so the end screen beneath is back as it
                // was. While CanGetReward is true the press is ignored and the player has to press
                // again later.
                area.GameObject.SetActive(false);
            }
        });
        return area.GameObject;
    }

    private static void Counters(Transform root, ZelkUIManager ui)
    {
        // The two rows are 70 apart and each pill is 62 high, which leaves 8 between them. Moving
        // a row also means moving the lane below, whose place is chosen to match them.
        ui.goldTxt = Counter(root, "GoldCounter", "goldTxt", GameAssetSprites.CoinIcon, -50f);
        ui.diamondTxt = Counter(root, "DiamondCounter", "diamondTxt", GameAssetSprites.DiamondIcon, -120f);

        // The floating change rises or falls between the counters' rows: Gold at -20, Diamonds at -90.
        RectTransform lane = UiFactory.CreateElement(root, "CoinFxLane");
        lane.Place(new Vector2(0f, 1f), new Vector2(430f, -30f), new Vector2(200f, 140f), new Vector2(0.5f, 1f));
        Text fx = UiFactory.CreateText(lane.Transform, "coinFx", "", 40f, UiPalette.WarningText);
        // Zero offset from the lane's top centre, so a change to the text's position is measured
        // inside the lane and does not depend on where the lane sits on the canvas.
        fx.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 56f));
        fx.OutlineWidth = 2.5f;
        ui.coinFx = fx;
    }

    /// <summary>
    /// Builds one pill with an icon and a number and returns the number's Text, the part the
    /// manager has to update. It reads 0 until something writes to it.
    /// </summary>
    private static Text Counter(Transform root, string name, string textName, Sprite icon, float y)
    {
        Image pill = UiFactory.CreatePanel(root, name, UiPalette.TopBar);
        pill.RectTransform.Place(new Vector2(0f, 1f), new Vector2(180f, y), new Vector2(300f, 62f));
        // The pill and its icon both ignore the pointer, so the counters do not block controls
        // they overlap.
        pill.RaycastTarget = false;
        Image image = UiFactory.CreateImage(pill.Transform, "Icon", icon, Color.White);
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(54f, 54f));
        image.RaycastTarget = false;
        Text text = UiFactory.CreateText(pill.Transform, textName, "0", 40f, UiPalette.Text, TextAnchor.MiddleLeft);
        // The left margin of 96 clears the icon, whose offset of 34 plus its width of 54 reaches
        // 88 at most.
        text.RectTransform.Stretch(96f, 4f, 16f, 4f);
        return text;
    }

    /// <summary>
    /// Common frame for the mode and pre-match screens. It returns the inner panel, to which
    /// callers add content; the object to show or hide is that panel's parent. The names Panel and
    /// Title are used by PreMatchTitle's lookup and must stay as they are.
    /// </summary>
    private static Image Dialog(Transform parent, string name, Vector2 size, string title)
    {
        RectTransform screen = UiFactory.CreateElement(parent, name);
        screen.Stretch();
        // Covers the whole screen and, unlike the decorative images, does not give up its pointer
        // hits, so presses beside the panel do not reach the menu behind.
        Image dim = UiFactory.CreateImage(screen.Transform, "Backdrop", UiSprites.White, Backdrop);
        dim.RectTransform.Stretch();
        // Opaque: the menu's title must not show through the dialog's own.
        Image panel = UiFactory.CreatePanel(screen.Transform, "Panel", UiPalette.Card.WithAlpha(1f));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.GameObject.AddComponent<FitOnScreen>();
        UIAnimTween.Slide(panel.GameObject, SlideFrom.Below, 240);
        Text heading = UiFactory.CreateText(panel.Transform, "Title", title, 64f, UiPalette.Text);
        // The title is 80 narrower than the panel, 40 on each side: 1160 wide in the 1240 mode
        // dialog and 1420 in the 1500 pre-match one.
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(size.X - 80f, 90f));
        return panel;
    }

    private static GameObject SelectMode(Transform root, ZelkUIManager ui)
    {
        Image panel = Dialog(root, "SelectMode", new Vector2(1240f, 700f), "Choose a mode");
        // Dialog has just parented the panel, so Parent cannot be null. The handlers below capture
        // this full-screen root, because hiding the panel alone would leave the backdrop up.
        GameObject screen = panel.Transform.Parent!.GameObject;

        // The mode is set before the title is written, so the level is read from the player data
        // as ModelSolo leaves it. The stored level counts from zero: 0 shows as "Vs100 · Level 1",
        // and the same text appears when there is no game manager.
        Button solo = UiFactory.CreateButton(panel.Transform, "SoloMode", "", new Vector2(500f, 380f), () =>
        {
            screen.SetActive(false);
            ZelkGameManager.Instance?.ModelSolo();
            PreMatchTitle(ui, "Vs100 · Level ", (ZelkGameManager.Instance?.PlayerData.LevelMapVs100 ?? 0) + 1);
        });
        solo.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-280f, 10f), new Vector2(500f, 380f));
        ModeCaption(solo.Transform, "Vs100", "Thirty levels of battle");
        Text levelLabel = UiFactory.CreateText(solo.Transform, "LevelLabel", "Level", 34f, UiPalette.Text);
        levelLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 44f));
        Text level = UiFactory.CreateText(solo.Transform, "LevelTxt", "1", 64f, UiPalette.Text);
        level.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(400f, 76f));
        // Hands over the button's transform, through which children such as LevelTxt can be
        // reached; this method leaves that text at 1.
        ui.UISoloMode = solo.Transform;

        // A plain holder for two overlapping children of the same size, the playable button and
        // the lock panel. It is the holder that goes to the manager, so both can be found beneath
        // it.
        RectTransform survival = UiFactory.CreateElement(panel.Transform, "SurvivalMode");
        survival.Place(new Vector2(0.5f, 0.5f), new Vector2(280f, 10f), new Vector2(500f, 380f));
        Button open = UiFactory.CreateButton(survival.Transform, "Survival", "", new Vector2(500f, 380f), () =>
        {
            screen.SetActive(false);
            ZelkGameManager.Instance?.ModelSurvival();
            PreMatchTitle(ui, "Survival · Stage ", (ZelkGameManager.Instance?.PlayerData.LevelMapSurvival ?? 0) + 3);
        }, UiPalette.Special);
        open.RectTransform.Stretch();
        ModeCaption(open.Transform, "Survival", "Hold the castle for three waves");
        // Created after the button, so it covers it completely. Neither is hidden here, which
        // means the mode reads as locked until Lock is deactivated.
        Image locked = UiFactory.CreatePanel(survival.Transform, "Lock", UiPalette.Row);
        locked.RectTransform.Stretch();
        // The panel hides the button's own caption, so the mode's name is repeated on it.
        ModeCaption(locked.Transform, "Survival", "Locked");
        Text how = UiFactory.CreateText(locked.Transform, "How", "Unlock 3 support characters to play", 32f, UiPalette.MutedText);
        how.Wrap = true;
        how.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(440f, 110f));
        ui.UISurvivalMode = survival.Transform;

        // Closes this dialog without touching the game state; the menu was never hidden by this
        // class, so it needs no reopening.
        Button back = UiFactory.CreateButton(panel.Transform, "Back", "Back", new Vector2(240f, 84f), () => screen.SetActive(false), UiPalette.Danger);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(240f, 76f));
        return screen;
    }

    /// <summary>
    /// Writes a name and a wrapped line below it, both measured from the parent's top. The Vs100
    /// button, the Survival button and the lock panel share it, so their captions line up.
    /// </summary>
    private static void ModeCaption(Transform parent, string name, string line)
    {
        Text title = UiFactory.CreateText(parent, "ModeName", name, 72f, UiPalette.Text);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(440f, 90f));
        title.OutlineWidth = 2f;
        Text detail = UiFactory.CreateText(parent, "Detail", line, 30f, UiPalette.Text);
        detail.Wrap = true;
        detail.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(440f, 90f));
    }

    private static void PreMatchTitle(ZelkUIManager ui, string prefix, int number)
    {
        // Follows the path that Dialog creates under the pre-match screen. If the screen, the path
        // or its Text is missing, the title just stays as it was, so renaming either object breaks
        // this without an error.
        if (ui.UIItemSupport?.Transform.Find("Panel/Title")?.GetComponent<Text>() is { } title)
        {
            // The number is formatted independently of the machine's culture, so the title reads
            // the same everywhere.
            title.Value = prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The title given here is a placeholder that PreMatchTitle replaces when a mode is picked. The
    /// panel itself serves both modes.
    /// </summary>
    private static GameObject PreMatch(Transform root, ZelkUIManager ui)
    {
        Image panel = Dialog(root, "UIItemSupport", new Vector2(1500f, 860f), "Vs100");
        GameObject screen = panel.Transform.Parent!.GameObject;
        RectTransform abilities = UiFactory.CreateElement(panel.Transform, "UIAbility");
        abilities.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1400f, 500f));
        ui.UIAbility = abilities.GameObject;
        AbilitySlots(abilities);

        // Unlike Back, this handler does not hide the panel; it leaves everything to PlayGame.
        Button play = UiFactory.CreateButton(panel.Transform, "PlayBtn", "FIGHT!", new Vector2(420f, 120f), () => ZelkGameManager.Instance?.PlayGame(), UiPalette.Success, 60f);
        play.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(150f, 45f), new Vector2(420f, 120f));
        // The order matters: the state goes back to Menu first and the mode dialog is opened last,
        // so whatever the state change does to the screens cannot undo the reopening.
        Button back = UiFactory.CreateButton(panel.Transform, "Back", "Back", new Vector2(240f, 100f), () =>
        {
            screen.SetActive(false);
            ZelkGameManager.Instance?.SetGameState(GameState.Menu);
            ui.SelectMode();
        }, UiPalette.Danger);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-250f, 55f), new Vector2(240f, 100f));
        return screen;
    }

    // Five slots side by side: icon, what it does, and its Diamond price or its ad button.
    private static void AbilitySlots(RectTransform screen)
    {
        Text hint = UiFactory.CreateText(screen.Transform, "Hint", "Boost this match (lasts one match)", 36f, UiPalette.MutedText);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1200f, 50f));
        RectTransform content = UiFactory.CreateElement(screen.Transform, "Content");
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(1400f, 420f));
        for (int i = 0; i < 5; i++)
        {
            Image slot = UiFactory.CreatePanel(content.Transform, "Slot" + i, UiPalette.Row);
            // Centres the five slots on the middle one: x runs -550, -275, 0, 275, 550. Slots are
            // 255 wide, so 20 stays between neighbours, and the outer edges at 677.5 fit the
            // content's half width of 700. Another slot would need a new centre and pitch.
            slot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 275f, 0f), new Vector2(255f, 420f));
            slot.RaycastTarget = false;
            // The slot is built blank: no sprite, no description, a price of 0 and buttons without
            // handlers. The UIAbility component added after the loop receives the content that
            // holds them.
            Image icon = UiFactory.CreateImage(slot.Transform, "Icon", null, Color.White);
            icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(120f, 120f));
            icon.RaycastTarget = false;
            Text des = UiFactory.CreateText(slot.Transform, "Describle", "", 26f, UiPalette.Text);
            des.Wrap = true;
            des.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -165f), new Vector2(230f, 150f));
            Button buy = UiFactory.CreateButton(slot.Transform, "BuyBtn", "0", new Vector2(200f, 76f), null, UiPalette.Success, 38f);
            buy.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 76f));
            // Depends on CreateButton naming its label "Text"; with another name the build would
            // fail here. The lookup has to come before the rename on the next step.
            Text price = buy.Transform.FindChild("Text")!.GetComponent<Text>()!;
            price.GameObject.Name = "Text (TMP)";
            // The wide left margin keeps the price clear of the diamond icon at the button's left
            // end.
            price.RectTransform.Stretch(60f, 8f, 12f, 10f);
            Image diamond = UiFactory.CreateImage(buy.Transform, "Diamond", GameAssetSprites.DiamondIcon, Color.White);
            diamond.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(46f, 46f));
            diamond.RaycastTarget = false;
            Button watch = UiFactory.CreateButton(slot.Transform, "WatchAdBtn", "Watch ad", new Vector2(200f, 76f), null, UiPalette.Accent, 34f);
            // Exactly the same place and size as the buy button, and the Selected mark below takes
            // it as well. The three stand for alternative states of a slot, so code that shows one
            // has to hide the others.
            watch.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 76f));
            Image selected = UiFactory.CreatePanel(slot.Transform, "Selected", UiPalette.Fill.WithAlpha(0.25f));
            selected.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 76f));
            Text selectedText = UiFactory.CreateText(selected.Transform, "Text", "Selected", 34f, UiPalette.GoodText);
            selectedText.RectTransform.Stretch();
            // Being the last child it would cover both buttons, so it starts hidden.
            selected.GameObject.SetActive(false);
        }

        // Added once the slots exist, so the content it is given already holds all five, named
        // Slot0 to Slot4.
        UIAbility ability = screen.GameObject.AddComponent<UIAbility>();
        ability.Content = content.Transform;
    }

    /// <summary>The battle's air strike button, locked behind its "Ads" marker until freed.</summary>
    public static Button AirStrikeButton(GameObject battleHud, AbilityController controller)
    {
        Button button = UiFactory.CreateButton(battleHud.Transform, "BoomBtn", "", new Vector2(150f, 150f), controller.UseBoomskill, UiPalette.Danger);
        button.RectTransform.Place(new Vector2(0f, 0f), new Vector2(120f, 320f), new Vector2(150f, 150f));
        UIAnimTween.Slide(button.GameObject, SlideFrom.Left, 300);
        button.GameObject.AddComponent<GrowWithInterface>();
        // The enum value serves as an index, so the icon array must keep the order of EAbility.
        Image icon = UiFactory.CreateImage(button.Transform, "Icon", GameAssetSprites.AbilityIcons[(int)EAbility.Boom], Color.White);
        icon.RectTransform.Stretch(14f, 14f, 14f, 14f);
        icon.RaycastTarget = false;
        Text label = UiFactory.CreateText(button.Transform, "Label", "Air strike", 26f, UiPalette.Text);
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -44f), new Vector2(200f, 36f));
        label.OutlineWidth = 2f;
        // Stretched over the whole button and created last, so it takes the presses itself and the
        // air strike cannot be fired until it is hidden. It has no handler yet.
        Button ads = UiFactory.CreateButton(button.Transform, "Ads", "AD", new Vector2(150f, 150f), null, UiPalette.Accent.WithAlpha(0.92f), 44f);
        ads.RectTransform.Stretch();
        // Gives the controller the button, and through it the Ads child that has to be hidden to
        // free the strike.
        controller.BoomBtn = button;
        return button;
    }

    /// <summary>
    /// Builds the win and lose panels over one shared backdrop. Both are centred and left active,
    /// so whoever opens the end screen must show one of UIWin and UILose and hide the other.
    /// </summary>
    private static GameObject EndScreen(Transform root, ZelkUIManager ui)
    {
        RectTransform end = UiFactory.CreateElement(root, "UIEndGame");
        end.Stretch();
        Image dim = UiFactory.CreateImage(end.Transform, "Backdrop", UiSprites.White, Backdrop);
        dim.RectTransform.Stretch();

        Image win = UiFactory.CreatePanel(end.Transform, "UIWin", UiPalette.Card);
        win.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 720f));
        win.GameObject.AddComponent<FitOnScreen>();
        UIAnimTween.Slide(win.GameObject, SlideFrom.Below, 240);
        Heading(win.Transform, "Victory!", UiPalette.WarningText);
        Text earned = UiFactory.CreateText(win.Transform, "Earned", "Gold earned", 36f, UiPalette.MutedText);
        earned.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(600f, 50f));
        Image coin = UiFactory.CreateImage(win.Transform, "CoinIcon", GameAssetSprites.CoinIcon, Color.White);
        coin.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-150f, -250f), new Vector2(80f, 80f));
        // Starts as "+0" and is aligned left, so the number grows away from the coin beside it as
        // digits are added.
        Text gold = UiFactory.CreateText(win.Transform, "CointTxt", "+0", 80f, UiPalette.Text, TextAnchor.MiddleLeft);
        gold.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(70f, -250f), new Vector2(340f, 100f));
        // Built without a handler; the press does nothing until a listener is attached.
        Button watch = UiFactory.CreateButton(win.Transform, "WatchAds", "Watch an ad: Gold ×3", new Vector2(560f, 100f), null, UiPalette.Accent, 40f);
        watch.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(560f, 100f));
        Button next = UiFactory.CreateButton(win.Transform, "NextBtn", "", new Vector2(440f, 110f), () => ZelkGameManager.Instance?.NextLevel(), UiPalette.Success, 48f);
        next.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(160f, 90f), new Vector2(440f, 110f));
        // The label starts empty and is renamed right after creation, so it has to be looked up as
        // "Text (TMP)". The Home button beside it keeps the plain name.
        next.Transform.FindChild("Text")!.GameObject.Name = "Text (TMP)";
        Button home = UiFactory.CreateButton(win.Transform, "HomeBtn", "Home", new Vector2(260f, 110f), () => ZelkGameManager.Instance?.ResetBtn(), UiPalette.Primary, 44f);
        home.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-260f, 90f), new Vector2(260f, 110f));
        ui.UIWin = win.GameObject;

        Image lose = UiFactory.CreatePanel(end.Transform, "UILose", UiPalette.Card);
        lose.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 560f));
        lose.GameObject.AddComponent<FitOnScreen>();
        UIAnimTween.Slide(lose.GameObject, SlideFrom.Below, 240);
        Heading(lose.Transform, "Defeat", UiPalette.ErrorText);
        Text hint = UiFactory.CreateText(lose.Transform, "Hint", "The enemy held the field. Try again on another map.", 36f, UiPalette.Text);
        hint.Wrap = true;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(860f, 110f));
        Button again = UiFactory.CreateButton(lose.Transform, "PlayAgainBtn", "Play again", new Vector2(400f, 110f), () => ZelkGameManager.Instance?.PlayAgain(), UiPalette.Success, 48f);
        again.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(160f, 90f), new Vector2(400f, 110f));
        Button loseHome = UiFactory.CreateButton(lose.Transform, "HomeBtn", "Home", new Vector2(260f, 110f), () => ZelkGameManager.Instance?.ResetBtn(), UiPalette.Primary, 44f);
        loseHome.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-240f, 90f), new Vector2(260f, 110f));
        // Stored separately from the returned root, so the two outcomes can be switched while the
        // root shows or hides the whole screen.
        ui.UILose = lose.GameObject;
        return end.GameObject;
    }

    /// <summary>
    /// The larger, outlined title of the win and lose panels, which are not built through Dialog
    /// and so do not get one from there.
    /// </summary>
    private static void Heading(Transform panel, string text, Color color)
    {
        Text heading = UiFactory.CreateText(panel, "Title", text, 90f, color);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 110f));
        heading.OutlineWidth = 3f;
    }

    private static UIOpenChest ChestReveal(Transform root)
    {
        // Here the backdrop is the screen's own image, not a child as in Dialog. That keeps the
        // panel as the first child, so nothing should be inserted before it.
        Image screen = UiFactory.CreateImage(root, "UIOpenChest", UiSprites.White, Backdrop);
        screen.RectTransform.Stretch();
        UIOpenChest reveal = screen.GameObject.AddComponent<UIOpenChest>();

        // The first child holds everything, the claim button included.
        // Opaque, so the end screen waiting behind it does not show through.
        Image panel = UiFactory.CreatePanel(screen.Transform, "Panel", EconomyView.DialogColor);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300f, 820f));
        panel.GameObject.AddComponent<FitOnScreen>();
        Image banner = UiFactory.CreatePanel(panel.Transform, "Banner", UiPalette.Accent);
        banner.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f));
        Text bannerText = UiFactory.CreateText(banner.Transform, "Text", "Chest opened!", 56f, UiPalette.Text);
        bannerText.RectTransform.Stretch();
        Image chest = UiFactory.CreateImage(panel.Transform, "Chest", null, Color.White);
        // It bursts to 1.4 times this size, still above the row of rewards.
        chest.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(140f, 140f));
        chest.RaycastTarget = false;

        RectTransform content = UiFactory.CreateElement(panel.Transform, "Content");
        // Centred 100 below the panel's middle and 240 high, the row of rewards begins 20 above
        // the middle, which is 390 below the top edge of the 820-high panel. Enlarging the chest
        // or the row has to respect that line.
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(1200f, 240f));
        FlowLayout flow = content.GameObject.AddComponent<FlowLayout>();
        flow.CentreRows = true;
        // With items 200 wide and 24 between them, five take 1096 of the 1200 available; six would
        // need 1320.
        flow.Spacing = new Vector2(24f, 24f);

        // A template for the rewards, not a reward itself. It hangs on the panel instead of the
        // content, so the flow layout does not reserve a place for it.
        Image item = UiFactory.CreatePanel(panel.Transform, "RewardItem", UiPalette.Row);
        // Sets a size and no position, because the layout places items inside the content.
        item.RectTransform.SizeDelta = new Vector2(200f, 230f);
        item.RaycastTarget = false;
        Image icon = UiFactory.CreateImage(item.Transform, "Icon", null, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(96f, 96f));
        icon.RaycastTarget = false;
        Text quantity = UiFactory.CreateText(item.Transform, "QuantityTxt", "0", 48f, UiPalette.Text);
        quantity.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -72f), new Vector2(180f, 56f));
        Image shardMark = UiFactory.CreatePanel(item.Transform, "ShardMark", UiPalette.Special);
        shardMark.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -24f), new Vector2(92f, 36f));
        Text shardText = UiFactory.CreateText(shardMark.Transform, "Text", "shards", 24f, UiPalette.Text);
        shardText.RectTransform.Stretch();
        UIItemWhenOpenChest reward = item.GameObject.AddComponent<UIItemWhenOpenChest>();
        reward.TMP = quantity;
        reward.Icon = icon;
        // The mark is left active inside the template, so the component needs this reference to
        // switch it per reward.
        reward.ShardForWeaponIcon = shardMark;
        // Switched off after its references are set, so the template never shows. A copy made from
        // an inactive object has to be activated by whoever makes it.
        item.GameObject.SetActive(false);

        // Has no handler here; the reveal component gets the button below.
        Button claim = UiFactory.CreateButton(panel.Transform, "ClaimBtn", "Claim", new Vector2(360f, 110f), null, UiPalette.Success, 52f);
        claim.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(360f, 110f));

        // The component was added before these parts existed, so its references are filled at the
        // end. They must all be set before the first chest is shown.
        reveal.Content = content.Transform;
        reveal.ItemTemplate = item.Transform;
        reveal.Banner = banner;
        reveal.ChestImage = chest;
        // The field takes the button's Image, not the Button, so this depends on both sitting on
        // the same object.
        reveal.ClaimBtn = claim.GetComponent<Image>();
        return reveal;
    }
}
