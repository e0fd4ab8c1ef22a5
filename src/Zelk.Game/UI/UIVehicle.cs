/*
 * Builds the garage screen and unlocks and equips the vehicles held in the player's record. Create
 * lays out the panel, one template row and the offer dialog; Start then looks up the ad and
 * analytics managers and calls Build, which copies the template once per vehicle. A buy button
 * goes through ShowAsk, which stores the vehicle in a field the dialog's buttons read, and the
 * ways of getting it end in Unlocked. Equip moves the equipped mark from the old row to the new
 * one. Both Unlocked and Equip save the record after changing it.
 */
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The garage: a row per vehicle with its buy button (locked), equip button (owned) or the
/// "Equipped" marker. The equipped vehicle is the one the next battle places.
/// </summary>
public sealed class UIVehicle : Behaviour
{
    public Transform? Content;

    public Transform? ItemTemplate;

    /// <summary>The offer dialog's container.</summary>
    public Transform? BuyAsk;

    /// <summary>The marker and the equip button of the row now equipped.</summary>
    public Transform? EquiptedOb;

    public Transform? EquiptOb;

    public Text? Notice;

    /// <summary>
    /// Filled by CreateItem, so that Unlocked and Equip can reach a vehicle's row from its record
    /// alone.
    /// </summary>
    private readonly Dictionary<VehicleItem, Transform> rows = new();

    /// <summary>
    /// The vehicle the open dialog is about: set by ShowAsk, cleared by CloseAsk. The dialog's
    /// buttons carry no vehicle of their own, so while this is null a press on them does nothing.
    /// </summary>
    private VehicleItem? offered;

    private bool built;

    public static UIVehicle Create(Transform parent)
    {
        (RectTransform panel, RectTransform content, Text notice) = EconomyView.CreatePanel(parent, "UIVehicle", "Garage");
        RectTransform row = EconomyView.CreateRow(content.Transform, "ItemTemplate");
        EconomyView.RowIcon(row.Transform, "Icon", 20f, 150f, 76f);
        EconomyView.RowText(row.Transform, "Text (TMP)", 190f, 270f);
        EconomyView.RowText(row.Transform, "Info", 470f, 650f, 32f, UiPalette.MutedText);
        EconomyView.RowButton(row.Transform, "BuyBtn", "Buy", 40f, 300f, UiPalette.Accent);
        EconomyView.RowButton(row.Transform, "EquipBtn", "Equip", 40f, 300f, UiPalette.Primary);
        Button equiped = EconomyView.RowButton(row.Transform, "EquipedBtn", "Equipped", 40f, 300f, UiPalette.Success);
        equiped.GameObject.AddComponent<EquipedBtn>();
        UIVehicle screen = panel.GameObject.AddComponent<UIVehicle>();
        screen.Content = content.Transform;
        screen.ItemTemplate = row.Transform;
        screen.Notice = notice;
        // Has to follow AddComponent, because the dialog's buttons are bound to this instance's
        // methods.
        screen.BuyAsk = CreateAsk(panel.Transform, screen);
        return screen;
    }

    private static Transform CreateAsk(Transform parent, UIVehicle screen)
    {
        Button backdrop = UiFactory.CreateButton(parent, "BuyAsk", "", Vector2.One, screen.CloseAsk, new Zelk.Engine.Rendering.Color(0f, 0f, 0f, 0.6f));
        backdrop.RectTransform.Stretch();
        backdrop.IsCancel = true;
        // Keeps focus navigation on the offers; the backdrop is only for closing.
        backdrop.Navigable = false;
        EconomyView.Caption(backdrop.Transform).GameObject.SetActive(false);
        Image box = UiFactory.CreatePanel(backdrop.Transform, "Dialog", EconomyView.DialogColor);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 720f));
        Text title = UiFactory.CreateText(box.Transform, "Title", "", 56f, UiPalette.Text);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 80f));
        EconomyView.DialogIcon(box.Transform, 200f, 100f);
        (string Name, Zelk.Engine.Rendering.Color Color, Action Click)[] options =
        [
            ("WatchAdBtn", UiPalette.Primary, screen.PressAds),
            ("DiamondBtn", UiPalette.Special, () => screen.PressPrice(ECurrency.Diamond)),
            ("CoinBtn", UiPalette.Accent, () => screen.PressPrice(ECurrency.Gold)),
            ("CashBtn", UiPalette.Success, screen.PressCash),
        ];
        for (int i = 0; i < options.Length; i++)
        {
            Button button = UiFactory.CreateButton(box.Transform, options[i].Name, "", new Vector2(420f, 110f), options[i].Click, options[i].Color);
            // ShowAsk finds buttons and captions by name, so these names must match the strings
            // there. Only the ad button, at index 0, calls its caption AmountTxt.
            EconomyView.Caption(button.Transform).GameObject.Name = i == 0 ? "AmountTxt" : "priceTxt";
        }

        return backdrop.Transform;
    }

    [NotCopied]
    private ApplovinBridge? adsBridge;

    [NotCopied]
    private PellixBridge? analytics;

    // Found when the screen is first shown, after the scene has been built.
    protected override void Start()
    {
        // Either manager may be missing: without ads PressAds answers that no video is ready, and
        // without analytics an unlock goes through unlogged.
        adsBridge = Needed.Manager(this, ApplovinBridge.Instance, "vehicle videos can't be watched");
        analytics = Needed.Manager(this, PellixBridge.Instance, "unlocks are not logged");
        Build();
    }

    public void Build()
    {
        // A second call must not add every row again. The flag is set only once both references
        // exist, so a call made too early can be repeated later.
        if (built || Content is null || ItemTemplate is null)
        {
            return;
        }

        built = true;
        // The dialog is created visible, so it is put away before the first row can open it.
        BuyAsk?.GameObject.SetActive(false);
        foreach (VehicleItem item in EconomyView.Record.Vehicles)
        {
            CreateItem(item);
        }
    }

    /// <summary>A vehicle's picture from the scene's catalogue.</summary>
    public static Sprite? Picture(EVehicle type)
    {
        Sprite[] vehicles = GameAssetSprites.Instance?.Vehicles ?? GameAssetSprites.VehicleIcons;
        // The enum's number is the index into the pictures. A value outside the array, such as 5
        // with five pictures, gives null instead of an exception.
        return (int)type >= 0 && (int)type < vehicles.Length ? vehicles[(int)type] : null;
    }

    /// <summary>The row of a vehicle, by its record.</summary>
    public Transform? RowOf(VehicleItem item) => rows.GetValueOrDefault(item);

    public void CreateItem(VehicleItem item)
    {
        Transform row = EconomyView.Copy(ItemTemplate!, Content!);
        row.GameObject.Name = item.type.ToString();
        rows[item] = row;
        EconomyView.Child<Text>(row, "Text (TMP)").Value = item.type.ToString();
        EconomyView.Child<Image>(row, "Icon").Sprite = Picture(item.type);
        EconomyView.Child<Text>(row, "Info").Value = $"HP {item.hp}   Damage {item.dmg}   Speed {item.speed.ToString(CultureInfo.CurrentCulture)}";
        Transform buy = EconomyView.Child(row, "BuyBtn");
        Transform equip = EconomyView.Child(row, "EquipBtn");
        Transform equiped = EconomyView.Child(row, "EquipedBtn");
        // The three conditions exclude each other, so a row shows one button at a time. A locked
        // vehicle shows only Buy, even if its record is marked as equipped.
        buy.GameObject.SetActive(!item.IsUnlock);
        equip.GameObject.SetActive(item.IsUnlock && !item.IsEquiped);
        equiped.GameObject.SetActive(item.IsUnlock && item.IsEquiped);
        // Remembers the row that starts out equipped, so that the first Equip can switch it back
        // to its equip button.
        if (item.IsUnlock && item.IsEquiped)
        {
            EquiptedOb = equiped;
            EquiptOb = equip;
        }

        buy.GetComponent<Button>()!.OnClick.AddListener(() => ShowAsk(item));
        equip.GetComponent<Button>()!.OnClick.AddListener(() => Equip(item));
    }

    /// <summary>Fills the offer dialog with the ways this vehicle can be had, and shows it.</summary>
    public void ShowAsk(VehicleItem item)
    {
        if (BuyAsk is null || item.IsUnlock)
        {
            return;
        }

        // Set before the options are shown, because their handlers read the vehicle from this
        // field.
        offered = item;
        BuyAsk.GameObject.SetActive(true);
        Transform box = EconomyView.Child(BuyAsk, "Dialog");
        EconomyView.Child<Text>(box, "Title").Value = item.type.ToString();
        EconomyView.Child<Image>(box, "Icon").Sprite = Picture(item.type);
        int shown = 0;
        // A zero target or price means that way is not offered. The counter grows only for offered
        // ways and decides the position of the next one.
        Option(box, "WatchAdBtn", "AmountTxt", item.adsTarget != 0, $"Watch ads {item.adsWatched}/{item.adsTarget}", ref shown);
        Option(box, "DiamondBtn", "priceTxt", item.diamondPrice != 0, $"{item.diamondPrice} Diamonds", ref shown);
        Option(box, "CoinBtn", "priceTxt", item.goldPrice != 0, $"{item.goldPrice} Gold", ref shown);
        Option(box, "CashBtn", "priceTxt", item.cash != 0f, EconomyView.Cash(item.cash), ref shown);
        // Read after the Option calls, since they decide which buttons are active. With no way
        // offered there is nothing to focus.
        Transform? first = new[] { "WatchAdBtn", "DiamondBtn", "CoinBtn", "CashBtn" }.Select(b => EconomyView.Child(box, b)).FirstOrDefault(b => b.GameObject.ActiveSelf);
        if (first is not null)
        {
            EconomyView.FocusIfNavigating(first);
        }

        EconomyView.Say(Notice, "");
    }

    // The offered ways stack under the title, in order, with no gaps for the missing ones.
    private static void Option(Transform box, string button, string caption, bool offered, string text, ref int shown)
    {
        Transform option = EconomyView.Child(box, button);
        option.GameObject.SetActive(offered);
        if (offered)
        {
            // Steps of 130 for buttons 110 high leave a gap of 20. With only ads and Gold offered,
            // ads sit at -200 and Gold at -330, the place Diamonds would otherwise take.
            option.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f - (shown * 130f)), new Vector2(560f, 110f));
            shown++;
        }

        EconomyView.Child<Text>(option, caption).Value = text;
    }

    public void CloseAsk()
    {
        offered = null;
        BuyAsk?.GameObject.SetActive(false);
    }

    private void PressAds()
    {
        // Kept in a local because the reward arrives later: the callback then credits this vehicle
        // even if the dialog has been closed or shows another one by that time.
        VehicleItem? item = offered;
        if (item is null)
        {
            return;
        }

        // A missing bridge counts as an ad that was not shown, so the player still gets an answer.
        bool shown = adsBridge?.ShowRewardedAd("VehicleItem_Reward", () => AdWatched(item), null) ?? false;
        if (!shown)
        {
            EconomyView.Say(Notice, "No video is ready yet. Try again in a moment.");
        }
    }

    /// <summary>A completed reward ad towards this vehicle; the last one needed grants it.</summary>
    public void AdWatched(VehicleItem item)
    {
        // A reward that arrives after the vehicle was unlocked another way adds nothing.
        if (item.IsUnlock)
        {
            return;
        }

        item.adsWatched += 1;
        // With a target of 3, the third ad raises the count from 2 to 3 and unlocks. Unlocked
        // saves too, so this path skips the Save below.
        if (item.adsWatched >= item.adsTarget)
        {
            Unlocked(item);
            return;
        }

        EconomyView.Save();
        // The caption is rewritten only while the dialog is still about this vehicle; otherwise it
        // would show one vehicle's count under another's title.
        if (offered == item && BuyAsk is not null)
        {
            Transform watch = EconomyView.Child(EconomyView.Child(BuyAsk, "Dialog"), "WatchAdBtn");
            EconomyView.Child<Text>(watch, "AmountTxt").Value = $"Watch ads {item.adsWatched}/{item.adsTarget}";
        }
    }

    /// <summary>Buys the offered vehicle for its Diamond or Gold price, when the balance covers it.</summary>
    public void PressPrice(ECurrency currency)
    {
        VehicleItem? item = offered;
        if (item is null)
        {
            return;
        }

        int price = currency == ECurrency.Gold ? item.goldPrice : item.diamondPrice;
        // Zero stands for "not sold in this currency", not for free, so it is turned away before
        // any payment is tried.
        if (price == 0 || !EconomyView.TryPay(currency, price, Notice))
        {
            return;
        }

        Unlocked(item);
    }

    private void PressCash()
    {
        if (offered is { cash: > 0f } item)
        {
            Unlocked(item);
        }
    }

    /// <summary>Gives the player a vehicle (not equipped) and saves.</summary>
    public void Unlocked(VehicleItem item)
    {
        analytics?.LogEvent("Unlocked");
        item.IsUnlock = true;
        // Without a row the record alone is enough: CreateItem picks the buttons from IsUnlock
        // when the row is made.
        if (rows.TryGetValue(item, out Transform? row))
        {
            EconomyView.Child(row, "BuyBtn").GameObject.SetActive(false);
            EconomyView.Child(row, "EquipBtn").GameObject.SetActive(true);
        }

        CloseAsk();
        EconomyView.Save();
        EconomyView.Say(Notice, $"{item.type} is yours. Equip it to ride it in the next battle.");
    }

    /// <summary>Makes this the only equipped vehicle, the one the next battle places.</summary>
    public void Equip(VehicleItem item)
    {
        if (!item.IsUnlock)
        {
            return;
        }

        // The old row is switched back first, while the two fields still point to it; further down
        // they are moved to the new row.
        EquiptedOb?.GameObject.SetActive(false);
        EquiptOb?.GameObject.SetActive(true);
        // Clearing every flag before setting one keeps a single vehicle equipped, even if the
        // record came in with several marked.
        foreach (VehicleItem other in EconomyView.Record.Vehicles)
        {
            other.IsEquiped = false;
        }

        item.IsEquiped = true;
        if (rows.TryGetValue(item, out Transform? row))
        {
            EquiptOb = EconomyView.Child(row, "EquipBtn");
            EquiptedOb = EconomyView.Child(row, "EquipedBtn");
            EquiptOb.GameObject.SetActive(false);
            // Showing the marker also sets off its EquipedBtn component, which plays the equip
            // sound.
            EquiptedOb.GameObject.SetActive(true);
        }

        EconomyView.Save();
        EconomyView.Say(Notice, "");
    }
}

/// <summary>The garage's "Equipped" marker: plays the equip sound whenever it is shown.</summary>
public sealed class EquipedBtn : Behaviour
{
    [NotCopied]
    private MusicManager? music;

    protected override void Awake() => music = Needed.Manager(this, MusicManager.Instance, "equipping makes no sound");

    /// <summary>
    /// Relies on Awake having looked up the manager; without one the marker appears silently.
    /// </summary>
    protected override void OnEnable() => music?.PlaySFX(ESoundName.equip);
}
