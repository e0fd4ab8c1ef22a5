/*
 * Polls the hero's right hand every frame and redraws the panel from what it finds, with no event
 * or change tracking. Update first sets the panel's visibility, then makes sure it has a living
 * player, then takes one of three paths: empty hand, gun, or any other item, with melee weapons
 * adding a last step to the third. The small Set helpers do the writing and tolerate widgets that
 * were not assigned.
 */
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Kit.Characters;
using Zelk.Kit.Items;

namespace Zelk.Game.UI;

/// <summary>
/// The battle view's panel of the item in the hero's hand: its icon, name, quantity, the
/// magazine of a gun and a bar (magazine, quantity or blade condition). Taking the katana out
/// plays its sword sound once.
/// </summary>
public sealed class UIItemInformation : Behaviour
{
    [NotCopied]
    private HoldableItem? CurrentItem;

    [NotCopied]
    private ThirdPersonController? Player;

    public Sprite? EmptySprite;

    public Image? Icon;

    public Text? ItemName;

    public Text? ItemQuantity;

    /// <summary>The magazine display, shown for guns only.</summary>
    public GameObject? BulletLabel;

    public Text? BulletQuantity;

    /// <summary>A filled bar.</summary>
    public Image? ItemHealth;

    /// <summary>The panel that holds it all; hidden outside a match.</summary>
    public GameObject? Panel;

    /// <summary>
    /// 0 lets the next katana play its sound and 1 holds it back; within Update only the gun branch
    /// puts it back to 0.
    /// </summary>
    [NotCopied]
    private int checkKatana;

    /// <summary>Times the sword sound was asked for.</summary>
    public int KatanaSounds { get; private set; }

    protected override void Start() => checkKatana = 0;

    protected override void Update()
    {
        // The double negative hides the panel only when a manager exists and is not playing; with
        // no manager at all the panel stays visible.
        Panel?.SetActive(ZelkGameManager.Instance is not { GameState: not GameState.Playing });
        // A missing or dead player is looked up again each frame, and drawing waits for a later
        // frame.
        if (Player is not { IsAlive: true })
        {
            Player = (ZelkGameManager.Instance?.Player?.GameObject ?? Runtime.FindWithTag("Player"))?.GetComponent<ThirdPersonController>();
            return;
        }

        if (Player.Inventory is not { } inventory)
        {
            return;
        }

        CurrentItem = inventory.RightHandItem;
        if (CurrentItem is not { IsAlive: true } item)
        {
            SetIcon(EmptySprite);
            BulletLabel?.SetActive(false);
            SetText(ItemName, "Hand");
            SetText(ItemQuantity, string.Empty);
            SetFill(1f);
            return;
        }

        if (item is Weapon gun)
        {
            checkKatana = 0;
            SetIcon(gun.Icon);
            SetNameAndQuantity(gun);
            BulletLabel?.SetActive(true);
            SetText(BulletQuantity, $"{gun.BulletsAmounts}/{gun.BulletsPerMagazine}");
            // The cast keeps the fraction: 6 of 30 bullets fills 0.2. A magazine size of 0 gives
            // an empty bar instead of a division by zero.
            SetFill(gun.BulletsPerMagazine > 0 ? (float)gun.BulletsAmounts / gun.BulletsPerMagazine : 0f);
            return;
        }

        SetIcon(item.Icon);
        SetNameAndQuantity(item);
        BulletLabel?.SetActive(false);
        SetFill(item.MaxQuantity > 0 ? (float)item.Quantity / item.MaxQuantity : 0f);
        if (item is MeleeWeapon blade)
        {
            if (blade.ItemName == "Katana" && checkKatana == 0)
            {
                checkKatana = 1;
                KatanaSounds++;
                MusicManager.Instance?.PlaySFX(ESoundName.chuyen_vu_khi_sang_kiem);
            }

            // Replaces the quantity fill set above, so a blade at condition 40 shows 0.4.
            SetFill(blade.Condition / 100f);
        }
    }

    private void SetNameAndQuantity(Item item)
    {
        SetText(ItemName, item.ItemName);
        SetText(ItemQuantity, $"{item.Quantity}/{item.MaxQuantity}");
    }

    private void SetIcon(Sprite? sprite)
    {
        if (Icon is not null)
        {
            Icon.Sprite = sprite;
            // A null sprite turns the image off.
            Icon.Enabled = sprite is not null;
        }
    }

    private void SetFill(float fraction)
    {
        if (ItemHealth is not null)
        {
            ItemHealth.FillAmount = Math.Clamp(fraction, 0f, 1f);
        }
    }

    private static void SetText(Text? text, string value)
    {
        // Update calls this every frame, so an unchanged string is not assigned again.
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }
}
