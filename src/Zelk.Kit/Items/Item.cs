using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Kit.Characters;

namespace Zelk.Kit.Items;

/// <summary>
/// Anything a character can carry: a name (the game matches its own lists on it), whether the
/// owner may use it yet, a quantity and the character that carries it.
/// </summary>
public class Item : Behaviour
{
    /// <summary>What the item is called; the game's weapon records are matched on this text.</summary>
    public string ItemName = "";

    /// <summary>Picture for the HUD.</summary>
    public Sprite? Icon;

    /// <summary>A locked item stays in the inventory but can't be taken in hand.</summary>
    public bool Unlocked = true;

    public int Quantity = 1;

    public int MaxQuantity = 1;

    /// <summary>Used up by one use (a grenade, a medkit).</summary>
    public bool SingleUse;

    /// <summary>The character carrying the item (the object with the controller), found from the item's parents.</summary>
    [NotCopied]
    public GameObject? Owner;

    [NotCopied]
    public ThirdPersonController? OwnerController;

    /// <summary>Finds the carrier again (after the item was moved to another hand or character).</summary>
    public virtual void RefreshItemDependencies()
    {
        OwnerController = GetComponentInParent<ThirdPersonController>(includeInactive: true);
        Owner = OwnerController?.GameObject;
    }

    protected override void Awake() => RefreshItemDependencies();
}
