/*
 * Lists the player's firearms and runs the dialog that unlocks or upgrades them. UIWeapon builds
 * one row per gun; a row's button switches the dialog's container on and hands UIBuyAsk the gun
 * together with a callback that redraws the row. UIBuyAsk keeps that gun, the callback and the
 * kind of offer until the next opening, and its buttons act on them. A successful unlock or
 * upgrade changes the gun, saves the record and then invokes the callback, so the row shows the
 * new state. An unlock closes the dialog, while an upgrade leaves it open with the next step
 * filled in.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// The seven firearms (the katana is not listed): a locked one opens the unlock offer, an owned
/// one the upgrade offer, both in the <see cref="UIBuyAsk"/> dialog.
/// </summary>
public sealed class UIWeapon : Behaviour
{
    public Transform? Content;

    public Transform? ItemTemplate;

    /// <summary>The dialog's container; pressing its backdrop closes it.</summary>
    public Transform? Buy;

    /// <summary>
    /// Sits inside the Buy container and only fills itself in; the row buttons switch the container
    /// on.
    /// </summary>
    public UIBuyAsk? iBuyAsk;

    private bool built;

    public static UIWeapon Create(Transform parent)
    {
        (RectTransform panel, RectTransform content, Text notice) = EconomyView.CreatePanel(parent, "UIWeapon", "Weapons");
        RectTransform row = EconomyView.CreateRow(content.Transform, "ItemTemplate");
        EconomyView.RowIcon(row.Transform, "Icon", 20f, 150f, 76f);
        EconomyView.RowText(row.Transform, "Text (TMP)", 190f, 270f);
        EconomyView.RowText(row.Transform, "Info", 470f, 650f, 32f, UiPalette.MutedText);
        EconomyView.RowButton(row.Transform, "UnlockBtn", "Unlock", 40f, 300f, UiPalette.Accent);
        EconomyView.RowButton(row.Transform, "UpgradeBtn", "Upgrade", 40f, 300f, UiPalette.Success);
        UIWeapon screen = panel.GameObject.AddComponent<UIWeapon>();
        screen.Content = content.Transform;
        screen.ItemTemplate = row.Transform;
        (screen.Buy, screen.iBuyAsk) = UIBuyAsk.Create(panel.Transform, notice);
        return screen;
    }

    protected override void Start() => Build();

    public void Build()
    {
        // Repeated calls add no second set of rows, while a call made before the references are
        // set leaves the flag alone and can be tried again.
        if (built || Content is null || ItemTemplate is null)
        {
            return;
        }

        built = true;
        Buy?.GameObject.SetActive(false);
        List<GunShard> guns = EconomyView.Record.Guns;
        // Starts at 1 to leave out the first entry, the katana, so this depends on the order of
        // the record's list.
        for (int i = 1; i < guns.Count; i++)
        {
            Create(guns[i]);
        }
    }

    /// <summary>One list row for a weapon.</summary>
    public void Create(GunShard gun)
    {
        Transform row = EconomyView.Copy(ItemTemplate!, Content!);
        row.GameObject.Name = gun.name.ToString();
        EconomyView.Child<Text>(row, "Text (TMP)").Value = gun.name.ToString();
        EconomyView.Child<Image>(row, "Icon").Sprite = Picture(gun.name);
        Button unlock = EconomyView.Child<Button>(row, "UnlockBtn");
        Button upgrade = EconomyView.Child<Button>(row, "UpgradeBtn");
        // Sets the buttons and the info text from the record now; the same method is passed to the
        // dialog as the callback for later changes.
        Refresh(gun, row);
        unlock.OnClick.AddListener(() =>
        {
            // Show does not activate the container itself, so without this line the offer would be
            // filled in but stay hidden.
            Buy?.GameObject.SetActive(true);
            iBuyAsk?.Show(gun, row, () => Refresh(gun, row));
        });
        upgrade.OnClick.AddListener(() =>
        {
            Buy?.GameObject.SetActive(true);
            iBuyAsk?.ShowUpgrade(gun, row, () => Refresh(gun, row));
        });
    }

    /// <summary>A gun's picture from the scene's catalogue.</summary>
    public static Sprite? Picture(EGun gun)
    {
        Sprite[] guns = GameAssetSprites.Instance?.Guns ?? GameAssetSprites.GunIcons;
        // The enum's number is the index; a gun with no picture at that place gives null, not an
        // exception.
        return (int)gun >= 0 && (int)gun < guns.Length ? guns[(int)gun] : null;
    }

    /// <summary>Shows the row's unlock or upgrade button and its shard count.</summary>
    public static void Refresh(GunShard gun, Transform row)
    {
        EconomyView.Child(row, "UnlockBtn").GameObject.SetActive(!gun.isUnlock);
        EconomyView.Child(row, "UpgradeBtn").GameObject.SetActive(gun.isUnlock);
        // An owned gun shows its stats and shard count. A locked one shows progress and the
        // alternative price, for example "Shards 12/30   or 50 Diamonds".
        EconomyView.Child<Text>(row, "Info").Value = gun.isUnlock
            ? $"Damage {gun.basicDmg}   Bullets {gun.basicAmountBullet}   Shards {gun.shardCurrent}"
            : $"Shards {gun.shardCurrent}/{gun.shardNeed}   or {gun.price} Diamonds";
    }
}

/// <summary>
/// The weapon dialog: unlock with shards or Diamonds, or upgrade damage and magazine with shards;
/// shards beyond the unlock's need are banked as upgrade shards in the conversion panel.
/// </summary>
public sealed class UIBuyAsk : Behaviour
{
    /// <summary>Says why an offer was refused.</summary>
    public Text? Notice;

    /// <summary>
    /// The gun on offer, set by Open. It stays set after the dialog closes, so the press handlers
    /// check its unlock state as well as null.
    /// </summary>
    private GunShard? gun;

    /// <summary>
    /// Redraws the list row behind the dialog; called after the gun's record has changed.
    /// </summary>
    private Action? changed;

    /// <summary>
    /// Tells the shared shard button what a press means: true to upgrade, false to unlock. It also
    /// blocks the Diamond unlock during an upgrade offer.
    /// </summary>
    private bool upgradeOffer;

    /// <summary>The damage and bullet steps of one upgrade of a weapon.</summary>
    public static (int Damage, int Bullets) Steps(EGun gun) => gun switch
    {
        EGun.Pistol => (5, 5),
        EGun.Shotgun => (10, 0),
        EGun.SMG => (4, 5),
        EGun.M4A1 => (3, 4),
        EGun.Sniper => (10, 3),
        EGun.HeavyGun => (3, 10),
        EGun.Rocket => (10, 1),
        _ => (0, 0),
    };

    /// <summary>The container (a dimmed backdrop that closes on a press) and the dialog inside it.</summary>
    public static (Transform Container, UIBuyAsk Dialog) Create(Transform parent, Text notice)
    {
        // Created without a click action because the dialog component does not exist yet; the
        // listeners are attached at the end of this method.
        Button backdrop = UiFactory.CreateButton(parent, "Buy", "", Vector2.One, null, new Zelk.Engine.Rendering.Color(0f, 0f, 0f, 0.6f));
        backdrop.RectTransform.Stretch();
        backdrop.IsCancel = true;
        backdrop.Navigable = false;
        EconomyView.Caption(backdrop.Transform).GameObject.SetActive(false);
        Image box = UiFactory.CreatePanel(backdrop.Transform, "Dialog", EconomyView.DialogColor);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 640f));
        Text hint = UiFactory.CreateText(box.Transform, "Hint", "Unlock it with shards found in chests, or with Diamonds.", 36f, UiPalette.MutedText);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 140f));
        hint.Wrap = true;
        box.RaycastTarget = true;
        Transform d = box.Transform;
        Text title = UiFactory.CreateText(d, "Text (TMP)", "", 56f, UiPalette.Text);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 80f));
        EconomyView.DialogIcon(d, 200f, 100f);
        // Takes the same place as the hint. Open shows one and hides the other, so they never
        // overlap on screen.
        RectTransform upgrade = UiFactory.CreateElement(d, "Upgrade");
        upgrade.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 220f));
        StatRow(upgrade.Transform, "Item1", "Damage", 50f);
        StatRow(upgrade.Transform, "Item2", "Bullets", -50f);
        // Gets no position here, as it differs by offer: Show puts it left of the Diamond button,
        // ShowUpgrade in the middle.
        Button shard = UiFactory.CreateButton(d, "ShardBtn", "", new Vector2(420f, 100f), null, UiPalette.Success);
        Text amount = EconomyView.Caption(shard.Transform);
        amount.GameObject.Name = "AmountTxt";
        Button buy = UiFactory.CreateButton(d, "BuyBtn", "", new Vector2(420f, 100f), null, UiPalette.Special);
        buy.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230f, -196f), new Vector2(420f, 100f));
        EconomyView.Caption(buy.Transform).GameObject.Name = "priceTxt";
        // The component goes on the box, not on the backdrop. Dialog and ShowOff depend on that:
        // its own transform is the box, and the parent is the container to hide.
        UIBuyAsk dialog = box.GameObject.AddComponent<UIBuyAsk>();
        dialog.Notice = notice;
        shard.OnClick.AddListener(dialog.PressShards);
        buy.OnClick.AddListener(dialog.UnlockWithDiamonds);
        backdrop.OnClick.AddListener(dialog.ShowOff);
        return (backdrop.Transform, dialog);
    }

    private static void StatRow(Transform parent, string name, string label, float y)
    {
        RectTransform item = UiFactory.CreateElement(parent, name);
        item.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, 90f));
        EconomyView.RowText(item.Transform, "Label", 60f, 260f, 40f, UiPalette.MutedText);
        EconomyView.RowText(item.Transform, "value", 340f, 200f, 44f, UiPalette.Text, TextAnchor.MiddleCenter);
        EconomyView.RowText(item.Transform, "valueNext", 600f, 240f, 44f, UiPalette.GoodText, TextAnchor.MiddleCenter);
        EconomyView.Child<Text>(item.Transform, "Label").Value = label;
    }

    /// <summary>
    /// The root for the look-ups by name below; they match the names given in Create.
    /// </summary>
    private Transform Dialog => Transform;

    /// <summary>The unlock offer of a locked weapon: its shards against the need, or its Diamond price.</summary>
    public void Show(GunShard gunShard, Transform row, Action onChanged)
    {
        Open(gunShard, onChanged, upgrade: false);
        Transform shard = EconomyView.Child(Dialog, "ShardBtn");
        EconomyView.Child<Text>(shard, "AmountTxt").Value = $"Shards {gunShard.shardCurrent}/{gunShard.shardNeed}";
        Transform buy = EconomyView.Child(Dialog, "BuyBtn");
        Text price = EconomyView.Child<Text>(buy, "priceTxt");
        price.Value = gunShard.price + " Diamonds";

        // Short of Diamonds: the price turns red, on a plain button so the red reads.
        bool shortOfDiamonds = EconomyView.Record.Diamond < gunShard.price;
        price.Color = shortOfDiamonds ? UiPalette.ErrorText : UiPalette.Text;
        buy.GetComponent<Image>()!.Color = shortOfDiamonds ? UiPalette.Row : UiPalette.Special;
        // An earlier upgrade offer may have hidden this button, since both offers share the
        // dialog.
        buy.GameObject.SetActive(true);
        // Centres at -230 and 230 with widths of 420 leave 40 between the two buttons. This is set
        // on each opening because ShowUpgrade moves the shard button to the middle.
        shard.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-230f, -196f), new Vector2(420f, 100f));
        EconomyView.FocusIfNavigating(shard);
        EconomyView.Say(Notice, "");
    }

    /// <summary>The upgrade offer of an owned weapon: one step of damage and magazine for its shards.</summary>
    public void ShowUpgrade(GunShard gunShard, Transform row, Action onChanged)
    {
        Open(gunShard, onChanged, upgrade: true);
        EconomyView.Child(Dialog, "BuyBtn").GameObject.SetActive(false);
        EconomyView.Child(Dialog, "ShardBtn").GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -196f), new Vector2(420f, 100f));
        // Comes after Open, because it reads the gun stored there.
        FillUpgrade();
        EconomyView.FocusIfNavigating(EconomyView.Child(Dialog, "ShardBtn"));
        EconomyView.Say(Notice, "");
    }

    /// <summary>
    /// The part both offers share: it stores what the buttons will act on and switches between the
    /// hint and the stat rows.
    /// </summary>
    private void Open(GunShard gunShard, Action onChanged, bool upgrade)
    {
        EconomyView.Child<Image>(Dialog, "Icon").Sprite = UIWeapon.Picture(gunShard.name);
        gun = gunShard;
        changed = onChanged;
        upgradeOffer = upgrade;
        EconomyView.Child<Text>(Dialog, "Text (TMP)").Value = gunShard.name.ToString();
        EconomyView.Child(Dialog, "Upgrade").GameObject.SetActive(upgrade);
        EconomyView.Child(Dialog, "Hint").GameObject.SetActive(!upgrade);
    }

    private void FillUpgrade()
    {
        (int d, int b) = Steps(gun!.name);
        Transform section = EconomyView.Child(Dialog, "Upgrade");
        // The preview takes its step from Steps, as UpgradeWithShards does, so the figure promised
        // is the one applied. A Pistol at 20 damage shows 20 and then 25.
        UpgradeGun(EconomyView.Child(section, "Item1"), gun.basicDmg, gun.basicDmg + d);
        Transform bullets = EconomyView.Child(section, "Item2");
        // The Shotgun's bullet step is 0, so its row would show the same number twice. It is
        // switched back on for the other guns.
        bullets.GameObject.SetActive(gun.name != EGun.Shotgun);
        UpgradeGun(bullets, gun.basicAmountBullet, gun.basicAmountBullet + b);
        Transform shard = EconomyView.Child(Dialog, "ShardBtn");
        // Uses the same count that UpgradeWithShards checks, so the caption and the decision
        // agree.
        EconomyView.Child<Text>(shard, "AmountTxt").Value = $"Upgrade: shards {EconomyView.Record.WeaponPieceCurrent(gun)}/{gun.shardUpgradeTarget}";
    }

    /// <summary>One stat row of the upgrade offer: now and after the step.</summary>
    public static void UpgradeGun(Transform item, int value, int valueNext)
    {
        EconomyView.Child<Text>(item, "value").Value = value.ToString();
        EconomyView.Child<Text>(item, "valueNext").Value = EconomyView.NextMark + valueNext;
    }

    /// <summary>Closes the dialog.</summary>
    public void ShowOff() => Transform.Parent?.GameObject.SetActive(false);

    private void PressShards()
    {
        if (upgradeOffer)
        {
            UpgradeWithShards();
        }
        else
        {
            UnlockWithShards();
        }
    }

    /// <summary>Unlocks with shards; those beyond the need are banked as upgrade shards (the weapon keeps its count).</summary>
    public void UnlockWithShards()
    {
        // An owned gun is turned away, so a second press can't bank the surplus again.
        if (gun is null || gun.isUnlock)
        {
            return;
        }

        if (gun.shardCurrent < gun.shardNeed)
        {
            EconomyView.Say(Notice, $"Not enough {gun.name} shards: {gun.shardCurrent} of {gun.shardNeed}. Open chests to find more.");
            return;
        }

        // Set before the callback runs, because Refresh chooses the row's button and text from
        // this flag.
        gun.isUnlock = true;
        // With 35 shards and a need of 30, 5 go to the shared upgrade shards. It can't be
        // negative, as the check above has returned for anything short.
        int surplus = gun.shardCurrent - gun.shardNeed;
        PlayerData record = EconomyView.Record;
        if (surplus > 0)
        {
            record.gunShardUpgrade += surplus;
        }

        EconomyView.Save();
        changed?.Invoke();
        ShowOff();
        if (surplus > 0)
        {
            EconomyView.Say(Notice, $"{gun.name} unlocked. {surplus} spare shards became upgrade shards: you have {record.gunShardUpgrade}.");
        }
        else
        {
            EconomyView.Say(Notice, $"{gun.name} unlocked.");
        }
    }

    /// <summary>Unlocks for the Diamond price when the balance covers it.</summary>
    public void UnlockWithDiamonds()
    {
        // Unlike UnlockWithShards this also checks the kind of offer, as the Diamond button
        // belongs to the unlock offer alone.
        if (gun is null || gun.isUnlock || upgradeOffer)
        {
            return;
        }

        // Payment comes before the unlock. If it is refused the dialog closes and the gun stays
        // locked, with its shards untouched.
        if (!EconomyView.TryPay(ECurrency.Diamond, gun.price, Notice))
        {
            ShowOff();
            return;
        }

        gun.isUnlock = true;
        EconomyView.Save();
        changed?.Invoke();
        ShowOff();
        EconomyView.Say(Notice, $"{gun.name} unlocked.");
    }

    /// <summary>One upgrade step for the weapon's shards; the dialog stays open for the next.</summary>
    public void UpgradeWithShards()
    {
        if (gun is null || !gun.isUnlock)
        {
            return;
        }

        PlayerData record = EconomyView.Record;
        int have = record.WeaponPieceCurrent(gun);
        // Having exactly the target is enough. Falling short changes neither the gun nor the
        // record.
        if (have < gun.shardUpgradeTarget)
        {
            string why = $"Not enough {gun.name} shards: an upgrade needs {gun.shardUpgradeTarget}, you have {have}. Chests give shards.";
            EconomyView.Say(Notice, why);
            // With a chest store in the scene the dialog gives way to it, and the store repeats
            // the reason. Without one the dialog stays open and the notice is the only answer.
            if (ZelkUIManager.Instance is { ChestShop: not null } ui)
            {
                ShowOff();
                ui.ShowUIChest(why);
            }

            return;
        }

        (int d, int b) = Steps(gun.name);
        record.GetWeaponPiece(gun, gun.shardUpgradeTarget);
        // A Pistol at 20 damage and 12 bullets becomes 25 and 17. The steps are added to the
        // stored stats, so upgrades build on each other.
        gun.basicDmg += d;
        gun.basicAmountBullet += b;
        EconomyView.Save();
        // Run after the stats and shards have changed, so the open dialog already offers the next
        // step, here 25 to 30.
        FillUpgrade();
        changed?.Invoke();
        EconomyView.Say(Notice, $"{gun.name} upgraded.");
    }
}
