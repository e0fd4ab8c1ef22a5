/*
 * Lists the record's support characters and lets the player buy, earn, upgrade and inspect them.
 * Create lays out the panel, a template row and the stat bubble; Start later looks up the managers
 * and calls Build, which has CreateItem make one row per character. The row's buttons lead to Buy,
 * WatchFor, Upgrade and ShowInfo, and a finished video comes back through AdWatched. Buy,
 * AdWatched and Upgrade change the character first and save the record afterwards. Child names tie
 * the parts together: the strings used in Create are the ones CreateItem and ShowInfo look up.
 */
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Engine.Input;
using Zelk.Engine.UI;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The support characters who fight beside the hero: each is bought for Gold, earned with reward
/// videos or by reaching Vs100 level 5; an owned one is upgraded for Gold, and its stats show in
/// a bubble. Owning more than two opens the Survival mode.
/// </summary>
public sealed class UICharacterSuport : Behaviour
{
    public Transform? Content;

    public Transform? ItemTemplate;

    /// <summary>The stat bubble: texts for health, move speed, attack speed and critical chance.</summary>
    public Transform? Info;

    public bool IsShowingInfo;

    public Text? Notice;

    /// <summary>
    /// Set once the rows exist, so a second Build can't add every character again.
    /// </summary>
    private bool built;

    /// <summary>
    /// Frame in which the bubble was last shown; LateUpdate compares against it to ignore the press
    /// that opened the bubble.
    /// </summary>
    private long infoShownFrame = -1;

    public static UICharacterSuport Create(Transform parent)
    {
        (RectTransform panel, RectTransform content, Text notice) = EconomyView.CreatePanel(parent, "UICharacterSuport", "Support Team");
        // Cell height and the row's own height are both 130; change them together or the rows no
        // longer fit their cells.
        content.GetComponent<ListLayout>()!.CellSize = new Vector2(EconomyView.RowSize.X, 130f);
        RectTransform row = EconomyView.CreateRow(content.Transform, "ItemTemplate");
        row.SizeDelta = new Vector2(EconomyView.RowSize.X, 130f);
        EconomyView.RowIcon(row.Transform, "Icon", 24f, 116f);
        EconomyView.RowText(row.Transform, "nameTxt", 160f, 300f, 44f);
        EconomyView.RowText(row.Transform, "TargetLevelTxt", 480f, 400f, 34f, UiPalette.WarningText);
        EconomyView.RowButton(row.Transform, "InfoBtn", "Stats", 400f, 200f, UiPalette.Primary);
        // The three action buttons take the same place in the row, so a row must show at most one
        // of them; CreateItem and Unlocked see to that.
        EconomyView.RowButton(row.Transform, "BuyBtn", "", 40f, 320f, UiPalette.Accent);
        EconomyView.RowButton(row.Transform, "UpdateBtn", "", 40f, 320f, UiPalette.Success);
        EconomyView.RowButton(row.Transform, "WatchAds", "", 40f, 320f, UiPalette.Primary);
        // An empty marker in each row; ShowInfo moves the shared bubble to its position.
        RectTransform anchor = UiFactory.CreateElement(row.Transform, "PosShow");
        anchor.Place(new Vector2(1f, 0.5f), new Vector2(-500f, 0f), new Vector2(10f, 10f));
        UICharacterSuport screen = panel.GameObject.AddComponent<UICharacterSuport>();
        screen.Content = content.Transform;
        screen.ItemTemplate = row.Transform;
        screen.Notice = notice;
        // There is one bubble for the whole screen, a child of the panel and not of a row, so it
        // is moved and refilled for each character.
        Image bubble = UiFactory.CreatePanel(panel.Transform, "Info", EconomyView.DialogColor);
        bubble.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 240f), new Vector2(1f, 0.5f));
        string[] names = ["Health", "MoveSpeed", "AttackSpeed", "Crits"];
        for (int i = 0; i < names.Length; i++)
        {
            // The names double as lookup keys in the static ShowInfo. Lines are 48 high at steps
            // of 52, so four of them end at 20 + 3 * 52 + 48 = 224 of the bubble's 240.
            Text line = UiFactory.CreateText(bubble.Transform, names[i], "", 32f, UiPalette.Text, TextAnchor.MiddleLeft);
            line.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -20f - (i * 52f)), new Vector2(380f, 48f));
        }

        screen.Info = bubble.Transform;
        return screen;
    }

    [NotCopied]
    private ApplovinBridge? adsBridge;

    [NotCopied]
    private GameAssetSprites? sprites;

    // Found when the screen is first shown, after the scene has been built.
    protected override void Start()
    {
        adsBridge = Needed.Manager(this, ApplovinBridge.Instance, "support videos can't be watched");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "the supports show no portraits");
        // Comes after the lookups because CreateItem reads the portraits while it makes the rows.
        Build();
    }

    public void Build()
    {
        // Returning before the flag is set lets Build succeed later, once Content and ItemTemplate
        // have been assigned.
        if (built || Content is null || ItemTemplate is null)
        {
            return;
        }

        built = true;
        // Create leaves the bubble active; it stays hidden until a row asks for it.
        Info?.GameObject.SetActive(false);
        foreach (IndexCharacter character in EconomyView.Record.CharacterSupports)
        {
            CreateItem(character);
        }
    }

    /// <summary>
    /// Makes one row, shows the controls that fit the character's state, then wires the buttons.
    /// Needs Content and ItemTemplate to be set, which Build has checked.
    /// </summary>
    public void CreateItem(IndexCharacter indexCharacter)
    {
        Transform row = EconomyView.Copy(ItemTemplate!, Content!);
        row.GameObject.Name = indexCharacter.Id.ToString(CultureInfo.InvariantCulture);
        // Ids count from 0 and the shown names from 1: Id 0 reads "Fighter 1".
        EconomyView.Child<Text>(row, "nameTxt").Value = "Fighter " + (indexCharacter.Id + 1);
        Sprite[] portraits = sprites?.CharacterSupport ?? [];
        // An Id without a portrait, or a missing sprite manager (empty array), gives the icon no
        // sprite instead of an index error.
        EconomyView.Child<Image>(row, "Icon").Sprite = indexCharacter.Id >= 0 && indexCharacter.Id < portraits.Length ? portraits[indexCharacter.Id] : null;
        Transform buy = EconomyView.Child(row, "BuyBtn");
        Transform update = EconomyView.Child(row, "UpdateBtn");
        Transform ads = EconomyView.Child(row, "WatchAds");
        Transform level = EconomyView.Child(row, "TargetLevelTxt");
        EconomyView.Caption(update).Value = "Upgrade " + indexCharacter.UpgradePrice + " Gold";
        // Hide all four first, so the branches below only switch on what applies, whatever state
        // the template had.
        foreach (Transform t in new[] { buy, update, ads, level })
        {
            t.GameObject.SetActive(false);
        }

        if (indexCharacter.IsUnlock)
        {
            Unlocked(buy, update, ads, level);
        }
        else
        {
            if (indexCharacter.UnlockByAds)
            {
                ads.GameObject.SetActive(true);
                // Progress towards ownership: 2 videos seen of 5 reads "Watch Ad 2/5".
                EconomyView.Caption(ads).Value = "Watch Ad " + indexCharacter.adsCountCurrent + "/" + indexCharacter.adsCountTarget;
            }
            else
            {
                buy.GameObject.SetActive(true);
                EconomyView.Caption(buy).Value = indexCharacter.price + " Gold";
            }

            // Runs after the price branch because it has to hide the buy button that branch may
            // just have shown.
            if (indexCharacter.UnlockByLevel)
            {
                level.GameObject.SetActive(true);
                level.GetComponent<Text>()!.Value = "Level 5 Unlock";
                buy.GameObject.SetActive(false);
            }
        }

        // Each handler captures this row's own transforms, so a purchase or video can switch the
        // right row without searching for it.
        buy.GetComponent<Button>()!.OnClick.AddListener(() => Buy(indexCharacter, buy, update, ads, level));
        update.GetComponent<Button>()!.OnClick.AddListener(() => Upgrade(indexCharacter, row));
        ads.GetComponent<Button>()!.OnClick.AddListener(() => WatchFor(indexCharacter, buy, update, ads, level));
        EconomyView.Child<Button>(row, "InfoBtn").OnClick.AddListener(() => ShowInfo(indexCharacter, EconomyView.Child(row, "PosShow")));
    }

    /// <summary>A row in its owned state: the upgrade button only.</summary>
    public static void Unlocked(Transform BuyBtn, Transform UpdateBtn, Transform WatchAds, Transform TargetLevelTxt)
    {
        UpdateBtn.GameObject.SetActive(true);
        TargetLevelTxt.GameObject.SetActive(false);
        BuyBtn.GameObject.SetActive(false);
        WatchAds.GameObject.SetActive(false);
    }

    private void Buy(IndexCharacter character, Transform buy, Transform update, Transform ads, Transform level)
    {
        // TryPay stands last so that, by short-circuit, no payment is tried for a character that
        // is owned or is earned in another way.
        if (character.IsUnlock || character.UnlockByAds || character.UnlockByLevel || !EconomyView.TryPay(ECurrency.Gold, character.price, Notice))
        {
            return;
        }

        character.IsUnlock = true;
        EconomyView.Save();
        Unlocked(buy, update, ads, level);
    }

    /// <summary>
    /// Only starts the video. Progress is counted in AdWatched, which the bridge gets as a
    /// callback; a missing bridge counts as "not shown" and leads to the same notice.
    /// </summary>
    private void WatchFor(IndexCharacter character, Transform buy, Transform update, Transform ads, Transform level)
    {
        Runtime.Log.Info("Player_Support");
        bool shown = adsBridge?.ShowRewardedAd("Player_Support", () => AdWatched(character, buy, update, ads, level), null) ?? false;
        EconomyView.Say(Notice, shown ? "" : "No video is ready yet. Try again in a moment.");
    }

    /// <summary>A completed video towards a character; the last one needed makes it the player's.</summary>
    public void AdWatched(IndexCharacter character, Transform buy, Transform update, Transform ads, Transform level)
    {
        // An owned character gains nothing more, so a late callback leaves its count alone.
        if (character.IsUnlock)
        {
            return;
        }

        character.adsCountCurrent += 1;
        EconomyView.Caption(ads).Value = "Watch Ad " + character.adsCountCurrent + "/" + character.adsCountTarget;
        // Tested after the increment: at 4 of 5, this video makes 5 and unlocks. Using >= also
        // unlocks a count already past the target.
        if (character.adsCountCurrent >= character.adsCountTarget)
        {
            character.IsUnlock = true;
            Unlocked(buy, update, ads, level);
        }

        // Saved for every counted video, not just the last, so partial progress is kept.
        EconomyView.Save();
    }

    private void Upgrade(IndexCharacter character, Transform row)
    {
        if (!character.IsUnlock || !EconomyView.TryPay(ECurrency.Gold, character.UpgradePrice, Notice))
        {
            return;
        }

        character.UpgradeSupport();
        EconomyView.Save();
        // Opens or refills the bubble, so the player sees the stats as they are after the upgrade.
        ShowInfo(character, EconomyView.Child(row, "PosShow"));
    }

    /// <summary>Shows the bubble beside the row with the character's current stats.</summary>
    public void ShowInfo(IndexCharacter indexCharacter, Transform PosShow)
    {
        if (Info is null)
        {
            return;
        }

        Info.GameObject.SetActive(true);
        // Both sides use Position, not a local offset, as the bubble and the marker have different
        // parents.
        Info.Position = PosShow.Position;
        ShowInfo(Info, indexCharacter);
        IsShowingInfo = true;
        infoShownFrame = Runtime.Time.FrameCount;
    }

    /// <summary>
    /// Only fills the texts. Being static, it can't reach the screen's own Info and takes the
    /// bubble as an argument; that object needs the four named text children.
    /// </summary>
    public static void ShowInfo(Transform Info, IndexCharacter indexCharacter)
    {
        EconomyView.Child<Text>(Info, "Health").Value = "Health " + indexCharacter.hp.ToString(CultureInfo.CurrentCulture);
        EconomyView.Child<Text>(Info, "MoveSpeed").Value = "Move speed " + indexCharacter.moveSpeed.ToString(CultureInfo.CurrentCulture);
        EconomyView.Child<Text>(Info, "AttackSpeed").Value = "Attack speed " + indexCharacter.speedAtk.ToString(CultureInfo.CurrentCulture);
        EconomyView.Child<Text>(Info, "Crits").Value = "Critical " + indexCharacter.crits.ToString(CultureInfo.CurrentCulture) + "%";
    }

    // The bubble closes at the next press anywhere (not the press that opened it).
    protected override void LateUpdate()
    {
        // A bubble opened in frame 100 ignores presses seen in frame 100 and can close from frame
        // 101 on. Without the frame test, the opening press could hide it at once.
        if (IsShowingInfo && Info is { GameObject.ActiveSelf: true } && Runtime.Time.FrameCount > infoShownFrame && (Runtime.Input.WasMousePressed(MouseButton.Left) || Runtime.Input.AnyKeyPressed))
        {
            Info.GameObject.SetActive(false);
        }
    }
}
