/*
 * Fills the HUD's item panel by polling the hero in Update. It first secures a living player, then
 * shows one of three views: a vehicle's name, bare hands, or the item in his right hand. For a
 * held item the texts and icon are rewritten only when the tuple kept in shown differs from the
 * present one, while the bar is set each frame. ShowPlain resets that tuple, so the next item
 * drawn counts as changed.
 */
using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Items;

namespace Zelk.Game.Combat;

/// <summary>
/// The HUD's item panel: what the hero holds (icon, name, quantity), for a gun the magazine
/// ("4/10") and a bar of what is left, for the katana its condition; the sword sound plays once
/// each time the hero takes the katana. While he drives, the panel names the vehicle instead.
/// </summary>
public sealed class UIItemInformation : Behaviour
{
    [NotCopied]
    private HoldableItem? CurrentItem;

    /// <summary>The hero; found by the "Player" tag when not set.</summary>
    public ThirdPersonController? Player;

    public Sprite? EmptySprite;

    public Image? Icon;

    public Text? ItemName;

    public Text? ItemQuantity;

    public GameObject? BulletLabel;

    public Text? BulletQuantity;

    public Image? ItemHealth;

    /// <summary>
    /// 0 lets the katana's sound play; 1 holds it back until a Weapon has been in hand.
    /// </summary>
    [NotCopied]
    private int checkKatana;

    [NotCopied]
    private DriveVehicles? driver;

    // What the texts show now, so a steady frame formats nothing.
    [NotCopied]
    private (HoldableItem? Item, int Quantity, int Max, int Bullets, int Magazine) shown = (null, -1, -1, -1, -1);

    [NotCopied]
    private MusicManager? music;

    protected override void Start()
    {
        checkKatana = 0;
        music = Needed.Manager(this, MusicManager.Instance, "drawing the katana makes no sound");
    }

    protected override void Update()
    {
        if (Player is null || !Player.IsAlive)
        {
            // Looked up again whenever the hero is missing or no longer alive, together with his
            // driver so both come from the same object. The panel is left as it was until the next
            // frame.
            Player = Runtime.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
            driver = Player?.GetComponent<DriveVehicles>();
            return;
        }

        if (driver is { IsDriving: true, CurrentVehicle: { } vehicle })
        {
            ShowPlain(vehicle.GetComponent<VehicleKind>()?.DisplayName ?? VehicleKind.NameOf(EVehicle.None));
            return;
        }

        if (Player.Inventory is null)
        {
            return;
        }

        CurrentItem = Player.RightHandItem;
        if (CurrentItem is null)
        {
            ShowPlain("Hand");
            return;
        }

        // Everything the texts depend on, compared by value. Items that are not a Weapon count 0
        // for both ammunition numbers, so using one up from 3 to 2 changes Quantity alone.
        var now = (CurrentItem, CurrentItem.Quantity, CurrentItem.MaxQuantity, (CurrentItem as Weapon)?.BulletsAmounts ?? 0, (CurrentItem as Weapon)?.BulletsPerMagazine ?? 0);
        bool changed = now != shown;
        shown = now;
        if (CurrentItem is Weapon weapon)
        {
            checkKatana = 0;
            if (changed)
            {
                SetIcon(weapon.Icon);
                SetText(ItemName, weapon.ItemName);
                SetText(ItemQuantity, Quantity(CurrentItem));
                BulletLabel?.SetActive(true);
                SetText(BulletQuantity, string.Create(CultureInfo.InvariantCulture, $"{weapon.BulletsAmounts}/{weapon.BulletsPerMagazine}"));
            }

            // The cast comes before the division, or 4 of 10 would give 0 instead of 0.4. A
            // magazine size of 0 shows an empty bar instead of dividing by zero.
            SetFill(weapon.BulletsPerMagazine > 0 ? (float)weapon.BulletsAmounts / weapon.BulletsPerMagazine : 0f);
            return;
        }

        if (changed)
        {
            SetIcon(CurrentItem.Icon);
            SetText(ItemName, CurrentItem.ItemName);
            SetText(ItemQuantity, Quantity(CurrentItem));
            BulletLabel?.SetActive(false);
        }

        SetFill(CurrentItem.MaxQuantity > 0 ? (float)CurrentItem.Quantity / CurrentItem.MaxQuantity : 0f);
        if (CurrentItem is MeleeWeapon blade)
        {
            if (blade.ItemName == "Katana" && checkKatana == 0)
            {
                // Set whether or not a music manager exists, so later frames with the same katana
                // skip this block.
                checkKatana = 1;
                music?.PlaySFX(ESoundName.chuyen_vu_khi_sang_kiem);
            }

            // Replaces the quantity fill set just above: a blade's bar is its condition out of
            // 100, so 40 shows as 0.4.
            SetFill(blade.Condition / 100f);
        }
    }

    // Bare hands or a vehicle: a name and nothing to count.
    private void ShowPlain(string name)
    {
        // Its null Item matches no held item, so taking the same gun again after a drive rewrites
        // all its texts.
        shown = (null, -1, -1, -1, -1);
        SetIcon(EmptySprite);
        BulletLabel?.SetActive(false);
        SetText(ItemName, name);
        SetText(ItemQuantity, "");
        SetFill(1f);
    }

    private static string Quantity(Item item) => string.Create(CultureInfo.InvariantCulture, $"{item.Quantity}/{item.MaxQuantity}");

    private void SetIcon(Sprite? sprite)
    {
        if (Icon is not null)
        {
            Icon.Sprite = sprite;
            Icon.Enabled = sprite is not null;
        }
    }

    private static void SetText(Text? text, string value)
    {
        // ShowPlain runs every frame while the hands are empty or the hero drives, so equal text
        // is not assigned again.
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }

    private void SetFill(float fraction)
    {
        if (ItemHealth is not null)
        {
            ItemHealth.FillAmount = Math.Clamp(fraction, 0f, 1f);
        }
    }
}
