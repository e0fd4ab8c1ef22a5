/*
 * Shows seven reward days, lets the current one be claimed and pays its Gold when the player
 * collects or leaves. Create builds the cells, progress bar, claim button and reward board; Start
 * looks up the managers and calls Build, which fills the cells through CreateItem. Only the
 * current day's cell wires the buttons: Claim marks the day and opens the board, Collect pays and
 * closes. The board's visibility is shared state: while it is up after a claim, the Gold is still
 * owed, and PayClaimed hides it as it pays.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The seven-day reward calendar. The current day can be claimed once each time the screen is
/// built (once per load of the scene); a claim shows its Gold and, on days 2, 3, 5 and 7, a
/// bonus chest for a reward video; collecting pays the Gold and closes the screen.
/// </summary>
public sealed class UIDailyReward : Behaviour
{
    public Transform? Content;

    /// <summary>
    /// Replaced by the record's list in Build; the cells and Claim work on its entries.
    /// </summary>
    public List<DailyReward> dailyRewards = new();

    /// <summary>Tint of a claimed day.</summary>
    public Color rewarded = Color.FromHex("#6B7A8C");

    public Image? timeLine;

    public Button? ClaimBtn;

    public Button? ClaimCoinBtn;

    public Transform? RewardBoard;

    public Text? Notice;

    /// <summary>
    /// Bonus of the day just claimed, None until then. Claim sets it and WatchAdsBtn reads it.
    /// </summary>
    public EChest eChest = EChest.None;

    /// <summary>
    /// The day claimed on this screen. It is not cleared after payment, which is what limits the
    /// screen to one claim.
    /// </summary>
    private DailyReward? claimed;

    private bool built;

    /// <summary>The bonus chest of a day of the cycle.</summary>
    public static EChest BonusChest(int day) => day switch
    {
        2 => EChest.Bronze,
        3 => EChest.Silver,
        5 => EChest.Gold,
        7 => EChest.Diamond,
        _ => EChest.None,
    };

    public static UIDailyReward Create(Transform parent)
    {
        Image panel = UiFactory.CreatePanel(parent, "UIDailyReward", UiPalette.Card);
        panel.RectTransform.Stretch(40, 40, 40, 40);
        Text heading = UiFactory.CreateText(panel.Transform, "Title", "Daily Reward", 60f, UiPalette.Text);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 76f));
        RectTransform content = UiFactory.CreateElement(panel.Transform, "Content");
        content.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1680f, 260f), new Vector2(0.5f, 1f));
        ListLayout layout = content.GameObject.AddComponent<ListLayout>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 16f;
        layout.CellSize = new Vector2(226f, 260f);
        // CreateItem finds a cell by child index, so the cells must be made in day order with
        // nothing before them. They fill the strip: 7 * 226 + 6 * 16 = 1678 of 1680.
        for (int day = 1; day <= 7; day++)
        {
            Image cell = UiFactory.CreatePanel(content.Transform, "Day" + day, UiPalette.Row);
            cell.RectTransform.SizeDelta = new Vector2(226f, 260f);
            Image glow = UiFactory.CreatePanel(cell.Transform, "GlowVuong", UiPalette.WarningText);
            // Reaches 6 beyond the cell on each side. Inner, made next, covers the middle, so the
            // glow shows as a rim; swapping the two would hide Inner behind it.
            glow.RectTransform.Stretch(-6, -6, -6, -6);
            glow.RaycastTarget = false;
            Image inner = UiFactory.CreatePanel(cell.Transform, "Inner", UiPalette.Row);
            inner.RectTransform.Stretch();
            inner.RaycastTarget = false;
            Text name = UiFactory.CreateText(cell.Transform, "DayTxt", "Day " + day, 34f, UiPalette.MutedText);
            name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(210f, 44f));
            Image icon = UiFactory.CreateImage(cell.Transform, "Icon", null, Color.White);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(92f, 92f));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            Text amount = UiFactory.CreateText(cell.Transform, "AmountTxt", "", 28f, UiPalette.WarningText);
            amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(210f, 60f));
            amount.Wrap = true;
            amount.BestFit = true;
            amount.MinSize = 18f;
            amount.MaxSize = 28f;
            Text complete = UiFactory.CreateText(cell.Transform, "Complete", "Claimed", 30f, UiPalette.GoodText);
            complete.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(210f, 40f));
        }

        Image track = UiFactory.CreatePanel(panel.Transform, "TimeLineTrack", UiPalette.Track);
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(1680f, 24f));
        // A filled image, so CreateItem can set the bar's length through FillAmount alone.
        Image fill = UiFactory.CreateImage(track.Transform, "timeLine", UiSprites.White, UiPalette.Fill, ImageType.Filled);
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;

        UIDailyReward screen = panel.GameObject.AddComponent<UIDailyReward>();
        screen.Content = content.Transform;
        screen.timeLine = fill;
        // Made without a handler; CreateItem adds one when it meets the current day.
        screen.ClaimBtn = UiFactory.CreateButton(panel.Transform, "ClaimBtn", "Claim", new Vector2(420f, 110f), null, UiPalette.Success);
        screen.ClaimBtn.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(420f, 110f));

        Image board = UiFactory.CreatePanel(panel.Transform, "RewardBoard", EconomyView.DialogColor);
        board.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1000f, 360f), new Vector2(0.5f, 0f));
        RectTransform boardContent = UiFactory.CreateElement(board.Transform, "Content");
        boardContent.Stretch();
        RectTransform coin = UiFactory.CreateElement(boardContent.Transform, "Coin");
        coin.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(900f, 90f), new Vector2(0.5f, 1f));
        Text gold = UiFactory.CreateText(coin.Transform, "GoldTxt", "", 64f, UiPalette.WarningText);
        gold.RectTransform.Stretch();
        RectTransform bonus = UiFactory.CreateElement(boardContent.Transform, "Bonus");
        bonus.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(900f, 110f));
        // The handler belongs to the screen component, which therefore has to be added to the
        // panel before this button is made.
        Button watch = UiFactory.CreateButton(bonus.Transform, "WatchAdsBtn", "", new Vector2(560f, 100f), screen.WatchAdsBtn, UiPalette.Primary);
        watch.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 100f));
        Image chest = UiFactory.CreateImage(bonus.Transform, "Icon", null, Color.White);
        chest.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-350f, 0f), new Vector2(104f, 104f));
        chest.RaycastTarget = false;
        // Left unplaced here, because its height depends on whether the claimed day has a bonus;
        // Claim places it.
        screen.ClaimCoinBtn = UiFactory.CreateButton(board.Transform, "ClaimCoinBtn", "Collect", new Vector2(420f, 100f), null, UiPalette.Success);
        screen.RewardBoard = board.Transform;
        Text notice = UiFactory.CreateText(panel.Transform, "Notice", "", 34f, UiPalette.WarningText);
        notice.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(1500f, 60f));
        screen.Notice = notice;
        return screen;
    }

    [NotCopied]
    private ApplovinBridge? ads;

    [NotCopied]
    private GameAssetSprites? sprites;

    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private ZelkUIManager? ui;

    // Found when the screen is first shown, after the scene has been built.
    protected override void Start()
    {
        ads = Needed.Manager(this, ApplovinBridge.Instance, "the bonus chest video can't be watched");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "the days are drawn with the built-in pictures");
        game = Needed.Manager(this, ZelkGameManager.Instance, "a claimed day's Gold is not paid");
        ui = Needed.Manager(this, ZelkUIManager.Instance, "collecting closes only this screen");
        // Runs after the lookups, since the cells take their pictures from sprites.
        Build();
    }

    /// <summary>Shows the cycle from the record and allows one claim of the current day.</summary>
    public void Build()
    {
        if (built || Content is null)
        {
            return;
        }

        built = true;
        dailyRewards = EconomyView.Record.dailyRewards;
        // There are seven cells, so further entries are ignored; a shorter list fills only its own
        // days.
        for (int i = 0; i < Math.Min(7, dailyRewards.Count); i++)
        {
            CreateItem(dailyRewards[i]);
        }

        // Hidden from the start, since a visible board stands for Gold not yet collected.
        RewardBoard?.GameObject.SetActive(false);
        // With fewer than seven entries the calendar is incomplete and nothing can be claimed.
        ClaimBtn?.GameObject.SetActive(dailyRewards.Count >= 7);
    }

    /// <summary>
    /// Fills the cell of one day and, if it is the record's current day, also sets the glow, the
    /// bar and the button handlers. The day must be 1 to 7.
    /// </summary>
    public void CreateItem(DailyReward dailyReward)
    {
        // Days count from 1 and children from 0: day 3 is child 2.
        Transform cell = Content!.GetChild(dailyReward.day - 1);
        EChest bonus = BonusChest(dailyReward.day);
        Image icon = EconomyView.Child<Image>(cell, "Icon");
        // Plain days show coins, bonus days their chest, picked by enum value; without the sprite
        // manager the built-in pictures are used.
        icon.Sprite = bonus == EChest.None
            ? sprites?.CoinDailyReward ?? GameAssetSprites.CoinPackIcons[1]
            : (sprites?.Chest ?? GameAssetSprites.ChestIcons)[(int)bonus];
        Text amount = EconomyView.Child<Text>(cell, "AmountTxt");
        amount.Value = bonus == EChest.None ? $"{dailyReward.coin} Gold" : $"{dailyReward.coin} Gold\n+ {bonus} Chest";
        EconomyView.Child(cell, "Complete").GameObject.SetActive(dailyReward.IsReward);
        EconomyView.Child(cell, "GlowVuong").GameObject.SetActive(false);
        if (dailyReward.IsReward)
        {
            icon.Color = rewarded;
            amount.Color = rewarded;
        }

        // The record's DailyReward is a day number, compared with this entry's own number.
        if (dailyReward.day == EconomyView.Record.DailyReward)
        {
            EconomyView.Child(cell, "GlowVuong").GameObject.SetActive(true);
            if (timeLine is not null)
            {
                // Seven days have six gaps, so each day adds about a sixth: day 2 gives 0.167 and
                // day 4 gives 0.501. Day 1 would give 0, so it gets a sliver of 0.03 instead.
                timeLine.FillAmount = dailyReward.day == 1 ? 0.03f : (dailyReward.day - 1) * 0.167f;
            }

            // Cleared first so that one press runs one handler. The claim handler captures this
            // day and its cell.
            ClaimBtn?.OnClick.RemoveAllListeners();
            ClaimBtn?.OnClick.AddListener(() => Claim(dailyReward, cell));
            ClaimCoinBtn?.OnClick.RemoveAllListeners();
            ClaimCoinBtn?.OnClick.AddListener(Collect);
        }
    }

    /// <summary>Marks the day, moves the cycle on and shows what it pays; the Gold comes with Collect.</summary>
    public void Claim(DailyReward day, Transform cell)
    {
        // Refuses a second claim, and refuses any claim without a board, as the payment depends on
        // the board being shown.
        if (claimed is not null || RewardBoard is null)
        {
            return;
        }

        PlayerData record = EconomyView.Record;
        claimed = day;
        eChest = BonusChest(day.day);
        day.IsReward = true;
        EconomyView.Child(cell, "Complete").GameObject.SetActive(true);
        EconomyView.Child<Image>(cell, "Icon").Color = rewarded;
        EconomyView.Child<Text>(cell, "AmountTxt").Color = rewarded;
        // This moves the record on, so everything below reads the day passed in and not the
        // record's current day.
        record.GetDailyReward();
        RewardBoard.GameObject.SetActive(true);
        Transform content = EconomyView.Child(RewardBoard, "Content");
        EconomyView.Child<Text>(EconomyView.Child(content, "Coin"), "GoldTxt").Value = "+" + day.coin + " Gold";
        Transform bonus = EconomyView.Child(content, "Bonus");
        bonus.GameObject.SetActive(eChest != EChest.None);
        // None falls back to picture 0 to keep the index valid; the picture isn't seen, as the
        // bonus row was just hidden.
        EconomyView.Child<Image>(bonus, "Icon").Sprite = (sprites?.Chest ?? GameAssetSprites.ChestIcons)[eChest == EChest.None ? 0 : (int)eChest];
        EconomyView.Caption(EconomyView.Child(bonus, "WatchAdsBtn")).Value = $"Watch a video: {eChest} Chest";
        // With a bonus the button moves down to clear that row: the row spans 65 to -45 around the
        // board's centre, and the button at -110, 100 high, starts at -60. Without one it sits at
        // -40.
        ClaimCoinBtn!.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, eChest == EChest.None ? -40f : -110f), new Vector2(420f, 100f));
        ClaimBtn?.GameObject.SetActive(false);
        // Stores the mark and the moved cycle; the Gold is added later, in PayClaimed.
        EconomyView.Save();
    }

    /// <summary>Pays the claimed day's Gold and closes the screen.</summary>
    public void Collect()
    {
        // Paid before closing. Closing runs OnDisable, which calls PayClaimed again, and by then
        // the board is hidden and nothing more is paid.
        PayClaimed();
        RewardBoard?.GameObject.SetActive(false);
        // The manager closes the calendar only if this is the very object it holds; any other
        // instance just switches itself off.
        if (ui is not null && ui.UIDailyReward == GameObject)
        {
            ui.ShowUIDailyReward(false);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    // A claimed day's Gold is paid however the screen is left.
    protected override void OnDisable() => PayClaimed();

    /// <summary>
    /// Pays at most once per claim, from Collect or OnDisable, whichever comes first.
    /// </summary>
    private void PayClaimed()
    {
        // ActiveSelf is the board's own flag, so it is still true in OnDisable when the screen
        // around it has been switched off.
        if (claimed is { } day && RewardBoard is { GameObject.ActiveSelf: true })
        {
            // Hidden before the Gold is added, so a call that comes back here during UpdateGold
            // finds nothing owed.
            RewardBoard.GameObject.SetActive(false);
            game?.UpdateGold(day.coin);
        }
    }

    /// <summary>The claimed day's bonus chest, for a reward video; each further video opens another.</summary>
    public void WatchAdsBtn()
    {
        // True before a claim and on days without a bonus, such as day 4.
        if (eChest == EChest.None)
        {
            return;
        }

        // Checked before the video starts, so the player doesn't watch one with nothing there to
        // open the chest.
        if (Runtime.FindObjectOfType<IChestOpener>() is null)
        {
            EconomyView.Say(Notice, "Chests can't be opened here. Open the calendar from the menu.");
            return;
        }

        // Copied so the callback opens the chest offered at the press, even if eChest has changed
        // when the video ends.
        EChest chest = eChest;
        bool shown = ads?.ShowRewardedAd("OpenChest_Daily", () => Runtime.FindObjectOfType<IChestOpener>()?.OpenChest(chest, 1), null) ?? false;
        EconomyView.Say(Notice, shown ? "" : "No video is ready yet. Try again in a moment.");
    }
}
