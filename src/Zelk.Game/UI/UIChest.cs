/*
 * Offers four chests, two paid for with videos and two through the store. Create lays out the
 * panel and a template row; Start looks up the managers and calls Build, which has CreateChest
 * make and wire each row. A store row goes through Purchase to the store bridge. A video row goes
 * through WatchFor to AdWatched, which keeps the tally in the player's record and, when enough
 * videos are in, hands the chest to the IChestOpener found in the scene.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Engine.UI;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The chest store: a Bronze chest for one reward video, a Silver one for five (both count in
/// the record's shared chest-video tally), Gold and Diamond chests from the store. Chests are
/// opened by the chest-opening screen.
/// </summary>
public sealed class UIChest : Behaviour
{
    public Transform? Content;

    public Transform? ItemTemplate;

    public Text? Notice;

    /// <summary>
    /// Store key of the Gold chest. Build passes it into the row's handler, so a change after Build
    /// has no effect on that row.
    /// </summary>
    public string key1 = PellixBridge.ChestGreen;

    /// <summary>
    /// Store key of the Diamond chest, read by Build in the same way.
    /// </summary>
    public string key2 = PellixBridge.ChestRed;

    private bool built;

    public static UIChest Create(Transform parent)
    {
        (RectTransform panel, RectTransform content, Text notice) = EconomyView.CreatePanel(parent, "ChestShop", "Chests");
        content.GetComponent<ListLayout>()!.CellSize = new Vector2(EconomyView.RowSize.X, 130f);
        RectTransform row = EconomyView.CreateRow(content.Transform, "ItemTemplate");
        row.SizeDelta = new Vector2(EconomyView.RowSize.X, 130f);
        EconomyView.RowIcon(row.Transform, "Icon", 30f, 116f);
        EconomyView.RowText(row.Transform, "Text (TMP)", 170f, 420f, 46f);
        EconomyView.RowText(row.Transform, "Info", 600f, 500f, 32f, UiPalette.MutedText);
        EconomyView.RowButton(row.Transform, "BuyBtn", "", 40f, 340f, UiPalette.Special);
        EconomyView.RowButton(row.Transform, "AdsBtn", "Watch Ads", 40f, 340f, UiPalette.Primary);
        UIChest screen = panel.GameObject.AddComponent<UIChest>();
        screen.Content = content.Transform;
        screen.ItemTemplate = row.Transform;
        screen.Notice = notice;
        return screen;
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
        ads = Needed.Manager(this, ApplovinBridge.Instance, "the chest videos can't be watched");
        store = Needed.Manager(this, PellixBridge.Instance, "chests can't be bought");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "the chests are drawn with the built-in pictures");
        // Last, because CreateChest picks its pictures from the sprites found just above.
        Build();
    }

    public void Build()
    {
        // Rows are made once; with a missing Content or template the flag stays unset, so a later
        // call can still build.
        if (built || Content is null || ItemTemplate is null)
        {
            return;
        }

        built = true;
        // Video chests use the target and ignore price and key; store chests use price and key and
        // ignore the target.
        CreateChest(EChest.Bronze, 0f, 1, true, "");
        CreateChest(EChest.Silver, 0f, 5, true, "");
        CreateChest(EChest.Gold, 0.99f, 0, false, key1);
        CreateChest(EChest.Diamond, 1.99f, 0, false, key2);
    }

    public void CreateChest(EChest chestType, float price, int adsTarget, bool IsAds, string key)
    {
        Transform row = EconomyView.Copy(ItemTemplate!, Content!);
        row.GameObject.Name = chestType.ToString();
        Image icon = EconomyView.Child<Image>(row, "Icon");
        // Silver, Gold and Diamond use their enum value as the picture's index, and anything else
        // takes picture 0, so the array must reach the highest of those values.
        icon.Sprite = (sprites?.Chest ?? GameAssetSprites.ChestIcons)[chestType is EChest.Silver or EChest.Gold or EChest.Diamond ? (int)chestType : 0];
        icon.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        EconomyView.Child<Text>(row, "Text (TMP)").Value = chestType + " Chest";
        EconomyView.Child<Text>(row, "Info").Value = "Weapon shards, Gold and Diamonds";
        Transform buy = EconomyView.Child(row, "BuyBtn");
        // This local hides the field of the same name: within this method, ads is the row's
        // button, not the video bridge.
        Transform ads = EconomyView.Child(row, "AdsBtn");
        buy.GameObject.SetActive(!IsAds);
        ads.GameObject.SetActive(IsAds);
        Text adsCaption = EconomyView.Caption(ads);
        // A one-video chest keeps the template's "Watch Ads"; with a target of 5 and a tally of 3
        // the caption reads "Watch 3/5 Ads".
        if (IsAds && adsTarget > 1)
        {
            adsCaption.Value = "Watch " + EconomyView.Record.ChestAds + "/" + adsTarget + " Ads";
        }

        if (!IsAds)
        {
            EconomyView.Caption(buy).Value = EconomyView.Cash(price);
        }

        buy.GetComponent<Button>()!.OnClick.AddListener(() => Purchase(chestType, key));
        ads.GetComponent<Button>()!.OnClick.AddListener(() => WatchFor(chestType, adsTarget, adsCaption));
    }

    private void Purchase(EChest chestType, string key)
    {
        if (store is not { } bridge)
        {
            return;
        }

        // Set before the purchase starts, since the call below carries only the key and not the
        // chest type.
        bridge.chest = chestType;
        bridge.PurchaseIAP(key, null);
        Runtime.Log.Info(key);
    }

    private void WatchFor(EChest chestType, int adsTarget, Text caption)
    {
        // A video watched with nowhere to open its chest would be lost.
        if (Runtime.FindObjectOfType<IChestOpener>() is null)
        {
            EconomyView.Say(Notice, "Chests can't be opened here. Open this store from the menu.");
            return;
        }

        // The tally moves only in the callback; a missing bridge counts as "not shown" and gives
        // the notice below.
        bool shown = ads?.ShowRewardedAd("Chest_Reward", () => AdWatched(chestType, adsTarget, caption), null) ?? false;
        EconomyView.Say(Notice, shown ? "" : "No video is ready yet. Try again in a moment.");
    }

    /// <summary>A completed video towards a chest; the tally is shared by both video chests.</summary>
    public void AdWatched(EChest chestType, int adsTarget, Text? caption)
    {
        PlayerData record = EconomyView.Record;
        record.ChestAds += 1;
        // A target below 2 opens on every video, whatever the tally. For a target of 5, a tally of
        // 4 becomes 5, the chest opens and the count restarts at 0.
        bool open = adsTarget < 2 || record.ChestAds >= adsTarget;
        if (open)
        {
            record.ChestAds = 0;
        }

        if (adsTarget > 1 && caption is not null)
        {
            caption.Value = "Watch " + record.ChestAds + "/" + adsTarget + " Ads";
        }

        // Saved before the opening, so the record already holds the new tally when the opener
        // starts its work.
        EconomyView.Save();
        if (open)
        {
            // Looked up again, as the opener found before the video may be gone by the time it
            // ends.
            Runtime.FindObjectOfType<IChestOpener>()?.OpenChest(chestType, 1);
        }
    }
}
