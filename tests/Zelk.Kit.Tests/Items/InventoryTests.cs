/*
 * Exercises an inventory's slot order, switching and locks on eight items owned by one object. The
 * constructor creates the items, locks three and runs a frame, after which the start item is in
 * hand. Tests then call the inventory directly and compare RightHandItem with the items array,
 * whose index equals the slot number.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Kit.Items;

namespace Zelk.Kit.Tests.Items;

public sealed class InventoryTests
{
    private readonly Runtime runtime = new(seed: 1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;
    private readonly Inventory inventory;
    /// <summary>
    /// Indexed by slot, so items[3] is the item with ItemSwitchID 3, whatever order the objects
    /// were created in.
    /// </summary>
    private readonly HoldableItem[] items;

    /// <summary>A katana and seven guns in slots 0-7; Shotgun (2) and Sniper (5) and Rocket (7) locked.</summary>
    public InventoryTests()
    {
        host = new HeadlessHost(runtime);
        GameObject owner = runtime.CreateObject("Owner");
        inventory = owner.AddComponent<Inventory>();
        inventory.ItemToEquipOnStart = 0;
        string[] names = ["Katana", "Pistol", "Shotgun", "SMG", "M4A1", "Sniper", "HeavyGun", "Rocket"];

        // Made out of slot order: the inventory sorts by slot.
        items = new HoldableItem[names.Length];
        for (int i = names.Length - 1; i >= 0; i--)
        {
            var itemObject = new GameObject(names[i]);
            itemObject.Transform.SetParent(owner.Transform);
            HoldableItem item = itemObject.AddComponent<HoldableItem>();
            item.ItemName = names[i];
            item.ItemSwitchID = i;
            // Leaves slots 0, 1, 3, 4 and 6 usable; the expected sequences in the switching test
            // depend on this set.
            item.Unlocked = i is not (2 or 5 or 7);
            items[i] = item;
        }

        host.Frame();
    }

    [Fact]
    public void Equips_its_start_slot_and_shows_only_the_item_in_hand()
    {
        Assert.Same(items[0], inventory.RightHandItem);
        // The children were added from Rocket down to Katana, so equal name sequences prove the
        // inventory sorted them.
        Assert.Equal(items.Select(i => i.ItemName), inventory.HoldableItems.Select(i => i.ItemName));
        Assert.All(items, i => Assert.Equal(i == items[0], i.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1, new[] { 1, 3, 4, 6, 0, 1 })]
    [InlineData(-1, new[] { 6, 4, 3, 1, 0, 6 })]
    public void Switching_goes_past_locked_items_and_wraps_round(int step, int[] expected)
    {
        // The steps build on each other, starting from slot 0. Going up, 1 is followed by 3
        // because 2 is locked, and 6 by 0 because 7 is locked. Going down, 0 leads past 7 to 6,
        // and 6 past 5 to 4.
        foreach (int slot in expected)
        {
            Assert.True(inventory.Switch(step));
            Assert.Same(items[slot], inventory.RightHandItem);
        }
    }

    [Fact]
    public void A_number_on_a_locked_slot_changes_nothing_and_an_unlocked_one_takes_it()
    {
        inventory.EquipSlot(3);
        Assert.False(inventory.EquipSlot(5));
        Assert.Same(items[3], inventory.RightHandItem);
        // A refused Equip must return false and leave slot 3 in hand, the same as a refused
        // EquipSlot.
        Assert.False(inventory.Equip(items[7]));
        Assert.True(inventory.EquipSlot(4));
        Assert.Same(items[4], inventory.RightHandItem);
        Assert.True(items[4].GameObject.ActiveSelf && !items[3].GameObject.ActiveSelf);

        // The item in hand gets locked: the first unlocked one is taken instead.
        items[4].Unlocked = false;
        inventory.EnsureUsableItemInHand();
        Assert.Same(items[0], inventory.RightHandItem);
    }

    [Fact]
    public void With_a_single_unlocked_item_switching_does_nothing()
    {
        // Locks everything but the Katana, so a search in either direction finds no other item and
        // Switch must report false.
        foreach (HoldableItem item in items.Skip(1))
        {
            item.Unlocked = false;
        }

        Assert.False(inventory.Switch(1));
        Assert.False(inventory.Switch(-1));
        Assert.Same(items[0], inventory.RightHandItem);
    }
}
