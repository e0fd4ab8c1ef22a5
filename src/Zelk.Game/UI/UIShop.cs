/*
 * Builds the shop panel in code and fills it with pack rows copied from one template. Create lays
 * out the panel, the two columns and the template; Start later finds the services and calls Build,
 * which makes the rows through CreateGold. A click then goes one of two ways: a store purchase by
 * key, or WatchFor, whose video callback runs AdWatched and, once enough videos are counted,
 * GetReward. The progress of the multi-video packs lives in the player record, not in this screen,
 * which is why AdWatched can be static.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The currency shop: four Gold packs and four Diamond packs. The cheap ones are paid with reward
/// videos (the dearer of them needs three, counted in the record across restarts), the others
/// are store purchases that the services credit once the store confirms.
/// </summary>
public sealed class UIShop : Behaviour
{
    public Transform? Gold;

    public Transform? Diamond;

    public Transform? ItemTemplate;

    public Text? Notice;

    /// <summary>
    /// The four keys are read once, when Build makes the rows, and each button holds on to its own;
    /// changing a key after that has no effect on rows already made.
    /// </summary>
    public string key1 = PellixBridge.Coin099;

    public string key2 = PellixBridge.Coin199;

    public string key3 = PellixBridge.Diamond099;

    public string key4 = PellixBridge.Diamond199;

    /// <summary>
    /// Set by the first Build that finds a template, so a repeated call can't add the rows twice.
    /// </summary>
    private bool built;

    /// <summary>
    /// Gold, Diamond and ItemTemplate must be assigned before Build runs, because CreateGold uses
    /// all three without a null check.
    /// </summary>
    public static UIShop Create(Transform parent)
    {
        Image panel = UiFactory.CreatePanel(parent, "UICash", UiPalette.Card);
        panel.RectTransform.Stretch(40, 40, 40, 40);
        Text heading = UiFactory.CreateText(panel.Transform, "Title", "Shop", 60f, UiPalette.Text);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 76f));
        UIShop shop = panel.GameObject.AddComponent<UIShop>();
        // Columns are 720 wide and centred 390 either side of the middle, so they run from -750 to
        // -30 and from 30 to 750, leaving a gap of 60.
        shop.Gold = Column(panel.Transform, "Gold", -390f);
        shop.Diamond = Column(panel.Transform, "Diamond", 390f);
        Image row = UiFactory.CreatePanel(shop.Gold, "ItemTemplate", UiPalette.Row);
        row.RectTransform.SizeDelta = new Vector2(720f, 130f);
        EconomyView.RowIcon(row.Transform, "Icon", 20f, 110f);
        EconomyView.RowText(row.Transform, "goldTxt", 150f, 230f, 48f);
        Button buy = EconomyView.RowButton(row.Transform, "BuyBtn", "", 30f, 300f, UiPalette.Accent);
        // Part of the template, so each copied row has the badge; CreateGold switches it on only
        // for video packs.
        Text badge = UiFactory.CreateText(buy.Transform, "AdBadge", "AD", 24f, UiPalette.WarningText);
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, 4f), new Vector2(60f, 30f));
        shop.ItemTemplate = row.Transform;
        Text notice = UiFactory.CreateText(panel.Transform, "Notice", "", 34f, UiPalette.WarningText);
        notice.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(1500f, 60f));
        shop.Notice = notice;
        return shop;
    }

    private static Transform Column(Transform panel, string name, float x)
    {
        RectTransform column = UiFactory.CreateElement(panel, name);
        // Four rows of 130 with three gaps of 18 take 574, which fits the height of 620; a fifth
        // row would not.
        column.Place(new Vector2(0.5f, 1f), new Vector2(x, -110f), new Vector2(720f, 620f), new Vector2(0.5f, 1f));
        ListLayout layout = column.GameObject.AddComponent<ListLayout>();
        layout.Spacing = 18f;
        layout.CellSize = new Vector2(720f, 130f);
        return column.Transform;
    }

    [NotCopied]
    private ApplovinBridge? ads;

    [NotCopied]
    private PellixBridge? store;

    [NotCopied]
    private GameAssetSprites? sprites;

    // Found when the screen is first shown, after the scene has been built.
    protected override void Start()
    {
        ads = Needed.Manager(this, ApplovinBridge.Instance, "the free Gold and Diamond videos can't be watched");
        store = Needed.Manager(this, PellixBridge.Instance, "the packs can't be bought");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "the packs show no pictures");
        Build();
    }

    public void Build()
    {
        // Returns without setting the flag when the template is missing, so a later call can still
        // build.
        if (built || ItemTemplate is null)
        {
            return;
        }

        built = true;
        // The arguments are slot, amount, price, Gold or Diamonds, paid by video, videos needed
        // and store key. Slots start again at 0 for each currency.
        CreateGold(0, 50, 0f, true, true, 1, "");
        CreateGold(1, 200, 0f, true, true, 3, "");
        CreateGold(2, 500, 0.99f, true, false, 0, key1);
        CreateGold(3, 1000, 1.99f, true, false, 0, key2);
        CreateGold(0, 10, 0f, false, true, 1, "");
        CreateGold(1, 25, 0f, false, true, 3, "");
        CreateGold(2, 50, 0.99f, false, false, 0, key3);
        CreateGold(3, 100, 1.99f, false, false, 0, key4);
    }

    /// <summary>One pack: its amount, and a button that says what it costs (videos or a price).</summary>
    public void CreateGold(int stt, int valueGet, float price, bool IsGold, bool IsAds, int targetAds, string key)
    {
        // The slot number names the row and picks its picture, so it must be a valid index into
        // the sprite array: slot 2 with 500 Gold becomes row "Gold2" reading "500 Gold".
        Transform row = EconomyView.Copy(ItemTemplate!, IsGold ? Gold! : Diamond!);
        row.GameObject.Name = (IsGold ? "Gold" : "Diamond") + stt;
        EconomyView.Child<Text>(row, "goldTxt").Value = $"{valueGet} {(IsGold ? "Gold" : "Diamonds")}";
        EconomyView.Child<Text>(row, "goldTxt").Color = IsGold ? UiPalette.WarningText : new Zelk.Engine.Rendering.Color(0.56f, 0.86f, 1f, 1f);
        // The pack's picture; a Diamond pack's is drawn a little smaller.
        Image icon = EconomyView.Child<Image>(row, "Icon");
        // Falls back to the static icon set when the sprite manager or its array is null.
        icon.Sprite = (IsGold ? sprites?.Coins ?? GameAssetSprites.CoinPackIcons : sprites?.Diamonds ?? GameAssetSprites.DiamondPackIcons)[stt];
        icon.RectTransform.SizeDelta = new Vector2(110f, 110f) * (IsGold ? 1f : 0.8f);
        Transform buy = EconomyView.Child(row, "BuyBtn");
        EconomyView.Child(buy, "AdBadge").GameObject.SetActive(IsAds);
        Text caption = EconomyView.Caption(buy);
        caption.Value = !IsAds ? EconomyView.Cash(price) : AdsCaption(targetAds, IsGold);
        // The handler keeps this row's values and its caption, so a watched video can update the
        // count on the very button that was pressed.
        buy.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            if (IsAds)
            {
                WatchFor(valueGet, IsGold, targetAds, caption);
            }
            else
            {
                // Only starts the purchase; nothing is credited from this handler.
                store?.PurchaseIAP(key, null);
                Runtime.Log.Info(key);
            }
        });
    }

    private static string AdsCaption(int targetAds, bool isGold)
    {
        if (targetAds <= 1)
        {
            return "Watch Ads";
        }

        // Reads the stored count, so a pack with one of three videos already watched opens as
        // "Watch 1/3 Ads".
        PlayerData record = EconomyView.Record;
        return string.Format("Watch {0}/{1} Ads", isGold ? record.GoldAds : record.DiamondAds, targetAds);
    }

    private void WatchFor(int valueGet, bool isGold, int targetAds, Text caption)
    {
        // The result only says whether a video was shown; the reward depends on the callback.
        // Without an ad service the result is false and the notice asks the player to try again.
        bool shown = ads?.ShowRewardedAd("Reward_Gold_Diamond", () => AdWatched(valueGet, isGold, targetAds, caption), null) ?? false;
        EconomyView.Say(Notice, shown ? "" : "No video is ready yet. Try again in a moment.");
    }

    /// <summary>A completed video towards a pack: single-video packs pay at once, the others on the last one.</summary>
    public static void AdWatched(int valueGet, bool isGold, int targetAds, Text? caption)
    {
        if (targetAds <= 1)
        {
            GetReward(valueGet, isGold);
            return;
        }

        // There is one counter per currency, not per pack, so two multi-video packs of the same
        // currency would share their progress.
        PlayerData record = EconomyView.Record;
        int count = (isGold ? record.GoldAds : record.DiamondAds) + 1;
        // With a target of 3 and 2 stored, the count becomes 3, the pack pays and 0 is stored for
        // the next round; with 0 stored it becomes 1 and is only saved.
        bool paid = count >= targetAds;
        if (paid)
        {
            count = 0;
        }

        // The counter is written before GetReward is called, since the paying path has no save of
        // its own and relies on the one made while crediting.
        if (isGold)
        {
            record.GoldAds = count;
        }
        else
        {
            record.DiamondAds = count;
        }

        if (caption is not null)
        {
            caption.Value = string.Format("Watch {0}/{1} Ads", count, targetAds);
        }

        if (paid)
        {
            GetReward(valueGet, isGold);
        }
        else
        {
            EconomyView.Save();
        }
    }

    /// <summary>Credits Gold or Diamonds (which saves).</summary>
    public static void GetReward(int valueGet, bool IsGold)
    {
        // With no game manager, nothing is credited.
        ZelkGameManager? manager = ZelkGameManager.Instance;
        if (IsGold)
        {
            manager?.UpdateGold(valueGet);
        }
        else
        {
            manager?.UpdateDiamond(valueGet);
        }
    }
}
