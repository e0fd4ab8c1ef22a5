using Zelk.Engine.Core;

namespace Zelk.Kit.Items;

/// <summary>
/// The items a character carries and the one in its right hand. Items live as (inactive) children
/// of the character; taking one in hand switches its object on and every other held item off.
/// Switching goes past locked items: the wheel and next/previous wrap round the unlocked ones,
/// and a number key on a locked slot does nothing.
/// </summary>
public sealed class Inventory : Behaviour
{
    /// <summary>Slot taken in hand before the first frame; -1 leaves the hands empty.</summary>
    public int ItemToEquipOnStart = -1;

    [NotCopied]
    private readonly List<HoldableItem> items = new();

    [NotCopied]
    private bool gathered;

    /// <summary>Every holdable item, locked or not, in slot order (then in hierarchy order).</summary>
    public IReadOnlyList<HoldableItem> HoldableItems
    {
        get
        {
            Gather();
            return items;
        }
    }

    /// <summary>The item in hand, or null with empty hands.</summary>
    public HoldableItem? RightHandItem { get; private set; }

    /// <summary>Raised after the item in hand changed (to null too).</summary>
    public event Action<HoldableItem?>? ItemChanged;

    protected override void Awake() => Gather();

    protected override void Start()
    {
        // Items hung on the character after it was made are found here.
        Refresh();
        if (RightHandItem is null && ItemToEquipOnStart >= 0)
        {
            EquipSlot(ItemToEquipOnStart);
        }
        else if (RightHandItem is null)
        {
            ShowOnly(null);
        }
    }

    /// <summary>Looks the items up again (after items were added or removed).</summary>
    public void Refresh()
    {
        gathered = false;
        Gather();
    }

    /// <summary>Takes the first unlocked item with this slot number in hand; false (and no change) when there is none.</summary>
    public bool EquipSlot(int switchId)
    {
        Gather();
        foreach (HoldableItem item in items)
        {
            if (item.ItemSwitchID == switchId && item.Unlocked)
            {
                Equip(item);
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes an item in hand (null empties the hands). A locked item is refused.</summary>
    public bool Equip(HoldableItem? item)
    {
        if (item is not null && (!item.Unlocked || !items.Contains(item)))
        {
            return false;
        }

        if (item == RightHandItem)
        {
            return true;
        }

        if (RightHandItem is { IsAlive: true } previous)
        {
            previous.StopUseItem();
        }

        RightHandItem = item;
        ShowOnly(item);
        if (item is not null)
        {
            item.RefreshItemDependencies();
        }

        ItemChanged?.Invoke(item);
        return true;
    }

    /// <summary>The next (+1) or previous (-1) unlocked item after the one in hand, wrapping round; false when no other is unlocked.</summary>
    public bool Switch(int step)
    {
        Gather();
        if (items.Count == 0 || step == 0)
        {
            return false;
        }

        int start = RightHandItem is null ? (step > 0 ? -1 : items.Count) : items.IndexOf(RightHandItem);
        int direction = Math.Sign(step);
        for (int n = 1; n <= items.Count; n++)
        {
            int index = (((start + (direction * n)) % items.Count) + items.Count) % items.Count;
            HoldableItem candidate = items[index];
            if (candidate.Unlocked && candidate != RightHandItem)
            {
                return Equip(candidate);
            }
        }

        return false;
    }

    /// <summary>If the item in hand got locked, takes the first unlocked one instead (or empties the hands).</summary>
    public void EnsureUsableItemInHand()
    {
        Gather();
        if (RightHandItem is { Unlocked: true })
        {
            return;
        }

        HoldableItem? first = items.FirstOrDefault(i => i.Unlocked);
        RightHandItem = null;
        Equip(first);
        if (first is null)
        {
            ItemChanged?.Invoke(null);
        }
    }

    private void ShowOnly(HoldableItem? item)
    {
        foreach (HoldableItem each in items)
        {
            if (each.IsAlive)
            {
                each.GameObject.SetActive(each == item);
            }
        }
    }

    private void Gather()
    {
        if (gathered)
        {
            return;
        }

        gathered = true;
        items.Clear();
        GameObject.GetComponentsInChildren(items, includeInactive: true);

        // Stable: equal slots keep their order in the hierarchy.
        List<HoldableItem> ordered = items.OrderBy(i => i.ItemSwitchID).ToList();
        items.Clear();
        items.AddRange(ordered);
    }
}
