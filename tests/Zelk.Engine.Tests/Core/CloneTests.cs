/*
 * Pins what Instantiate copies, shares or resets when it duplicates an object with its children
 * and behaviours. Most tests build a template hierarchy, fill a behaviour's fields, instantiate it
 * and then compare or change the copy to see whether the template is affected. References into the
 * copied hierarchy must lead to the matching copied object, while those leading outside stay as
 * they are. The Awake counter shows when a copy comes to life and that its template doesn't.
 */
using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Carries [Serializable], and a copied behaviour gets its own instance, including its own
    /// Perks list.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int Hp = 10;
        public List<string> Perks = new();
    }

    /// <summary>
    /// Has no [Serializable], and the copy is expected to hold the very same instance as the
    /// template.
    /// </summary>
    public sealed class SharedAsset
    {
        public string Id = "mesh";
    }

    /// <summary>
    /// Gathers one field for each way of copying, so a single Instantiate call exercises them
    /// together.
    /// </summary>
    private sealed class Soldier : Behaviour
    {
        public float Speed = 1f;
        public string Label = "";
        public Transform? Weapon;
        public GameObject? Target;
        public List<Transform> Bones = new();
        public Stats Stats = new();
        public SharedAsset? Asset;
        public Action? OnDeath;
        /// <summary>
        /// Left out of the copy: the template's 99 must not arrive, and the new instance shows 0.
        /// </summary>
        [NotCopied]
        public int RuntimeCounter;
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;

        /// <summary>
        /// Changes Label so that a test can tell which instance a copied delegate runs on.
        /// </summary>
        public void Died() => Label += "!";
    }

    [Fact]
    public void A_copy_keeps_field_values_and_points_inner_references_at_the_copies()
    {
        var world = new TestWorld();
        // Lives outside the template's hierarchy, so there is no copied counterpart for Target to
        // point at.
        GameObject outsider = world.Create("Castle");
        GameObject template = world.Runtime.CreateTemplate("Soldier");
        template.Tag = "Enemy";
        template.Layer = 9;
        GameObject hand = world.Runtime.CreateTemplate("Hand");
        hand.Transform.SetParent(template.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        GameObject sword = world.Runtime.CreateTemplate("Sword");
        sword.Transform.SetParent(hand.Transform, worldPositionStays: false);
        sword.SetActive(false);

        Soldier original = template.AddComponent<Soldier>();
        original.Speed = 3.5f;
        original.Label = "grunt";
        original.Weapon = sword.Transform;
        original.Target = outsider;
        original.Bones.Add(hand.Transform);
        original.Stats.Hp = 42;
        original.Stats.Perks.Add("tough");
        original.Asset = new SharedAsset();
        original.OnDeath = original.Died;
        original.RuntimeCounter = 99;
        Assert.Equal(0, original.AwakeCount);

        // Passing a behaviour copies its whole object with the children, and returns the matching
        // behaviour on the copy.
        Soldier copy = world.Runtime.Instantiate(original, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(original, copy);
        // The template's count was 0 when copied, so 1 means Awake ran once on the copy.
        Assert.Equal(1, copy.AwakeCount);
        Assert.Equal(0, original.AwakeCount);
        Assert.Equal((3.5f, "grunt", "Enemy", 9), (copy.Speed, copy.Label, copy.GameObject.Tag, copy.GameObject.Layer));
        Assert.Same(copy.Transform.Find("Hand/Sword"), copy.Weapon);
        Assert.False(copy.Weapon!.GameObject.ActiveSelf);
        Assert.Same(outsider, copy.Target);
        Assert.Same(copy.Transform.FindChild("Hand"), Assert.Single(copy.Bones));
        Assert.NotSame(original.Bones, copy.Bones);
        Assert.NotSame(original.Stats, copy.Stats);
        Assert.Equal(42, copy.Stats.Hp);
        // Changing the copy's list and finding one perk still on the template proves that the
        // copying goes deeper than Stats itself.
        copy.Stats.Perks.Add("fast");
        Assert.Single(original.Stats.Perks);
        Assert.Same(original.Asset, copy.Asset);
        Assert.Equal(0, copy.RuntimeCounter);
        // The root is placed at x = 10 and the hand keeps its local offset (0.5, 1, 0), which
        // gives (10.5, 1, 0).
        Assert.Equal(new Vector3(10.5f, 1, 0), copy.Transform.FindChild("Hand")!.Position);

        // The delegate was bound to the template's Died, so it must be rebound to the copy.
        // Otherwise the "!" would land on the template's label.
        copy.OnDeath!();
        Assert.Equal("grunt!", copy.Label);
        Assert.Equal("grunt", original.Label);
        Assert.Same(world.Runtime.Scenes.ActiveScene, copy.GameObject.Scene);
    }

    /// <summary>
    /// Covers members that are awkward to copy: a readonly list, an init property and a field
    /// marked [NonSerialized], which must keep what the constructor gave it.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public readonly List<string> Weapons = new();
        [NonSerialized]
        public List<string> Cache = new();
        public string Name { get; init; } = "";
    }

    /// <summary>
    /// Assigning a struct copies its references as they are, so Anchor and Ammo would still belong
    /// to the template unless copying also looks inside the struct.
    /// </summary>
    public struct Mount
    {
        public Transform? Anchor;
        public List<int> Ammo;
    }

    private sealed class Armoury : Behaviour
    {
        /// <summary>
        /// The comparer is part of what must be copied, since the test looks up "Shell" in other
        /// casings.
        /// </summary>
        public Dictionary<string, int> Rounds = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<GameObject> Touching = new();
        public Queue<string> Orders = new();
        public Stack<int> Undo = new();
        public Loadout Loadout = new();
        public Mount[] Mounts = [];
        public Mount Main;
    }

    [Fact]
    public void A_copy_gets_its_own_dictionaries_sets_queues_and_stacks_with_the_template_contents()
    {
        var world = new TestWorld();
        GameObject template = world.Runtime.CreateTemplate("Tank");
        GameObject turret = world.Runtime.CreateTemplate("Turret");
        turret.Transform.SetParent(template.Transform, worldPositionStays: false);
        Armoury original = template.AddComponent<Armoury>();
        original.Rounds["Shell"] = 5;
        original.Touching.Add(turret);
        original.Orders.Enqueue("advance");
        original.Orders.Enqueue("fire");
        original.Undo.Push(1);
        original.Undo.Push(2);

        Armoury copy = world.Runtime.Instantiate(original);
        // Reading "shell" would throw if the copy had lost its case-insensitive comparer. The
        // decrement takes the copy from 5 to 4 and must leave the template at 5.
        copy.Rounds["shell"]--;
        copy.Orders.Dequeue();

        Assert.Equal(5, original.Rounds["Shell"]);
        Assert.Equal(4, copy.Rounds["SHELL"]);
        Assert.Same(copy.Transform.FindChild("Turret")!.GameObject, Assert.Single(copy.Touching));
        Assert.Equal(new[] { "advance", "fire" }, original.Orders);
        Assert.Equal(new[] { "fire" }, copy.Orders);
        // A stack lists its top first, so pushing 1 then 2 reads as 2, 1. Refilling a new stack in
        // that order would turn it round to 1, 2.
        Assert.Equal(new[] { 2, 1 }, copy.Undo);
        Assert.NotSame(original.Undo, copy.Undo);
    }

    [Fact]
    public void A_copied_data_class_keeps_readonly_and_init_fields_and_its_constructor_values_for_the_rest()
    {
        var world = new TestWorld();
        GameObject template = world.Runtime.CreateTemplate("Tank");
        Armoury original = template.AddComponent<Armoury>();
        original.Loadout = new Loadout { Name = "heavy" };
        original.Loadout.Weapons.Add("cannon");
        original.Loadout.Cache.Add("stale");

        Armoury copy = world.Runtime.Instantiate(original);

        Assert.NotSame(original.Loadout, copy.Loadout);
        Assert.Equal("heavy", copy.Loadout.Name);
        Assert.Equal(new[] { "cannon" }, copy.Loadout.Weapons);
        Assert.NotSame(original.Loadout.Weapons, copy.Loadout.Weapons);
        // "stale" stays behind, and the list is empty rather than null because the field's
        // initialiser ran for the new Loadout.
        Assert.Empty(copy.Loadout.Cache);
    }

    [Fact]
    public void References_held_in_structs_point_at_the_copies()
    {
        var world = new TestWorld();
        GameObject template = world.Runtime.CreateTemplate("Tank");
        GameObject barrel = world.Runtime.CreateTemplate("Barrel");
        barrel.Transform.SetParent(template.Transform, worldPositionStays: false);
        Armoury original = template.AddComponent<Armoury>();
        // The same barrel is held by a struct field and by a struct in an array, so both routes
        // are checked.
        original.Main = new Mount { Anchor = barrel.Transform, Ammo = [3] };
        original.Mounts = [new Mount { Anchor = barrel.Transform, Ammo = [7] }];

        Armoury copy = world.Runtime.Instantiate(original);
        Transform copiedBarrel = copy.Transform.FindChild("Barrel")!;

        Assert.Same(copiedBarrel, copy.Main.Anchor);
        Assert.Same(copiedBarrel, copy.Mounts[0].Anchor);
        // Lowers the copy's 3 and 7 to 2 and 6; the template must still read 3 and 7.
        copy.Main.Ammo[0]--;
        copy.Mounts[0].Ammo[0]--;
        Assert.Equal((3, 7), (original.Main.Ammo[0], original.Mounts[0].Ammo[0]));
        Assert.Same(barrel.Transform, original.Main.Anchor);
    }

    [Fact]
    public void Templates_never_get_hooks_and_copies_of_inactive_templates_stay_asleep()
    {
        var world = new TestWorld();
        GameObject template = world.Runtime.CreateTemplate("Row");
        Soldier original = template.AddComponent<Soldier>();
        // An active template must stay without Awake even while the world is running.
        world.Frame(3);
        Assert.Equal(0, original.AwakeCount);

        // The copy takes over the inactive state, so its Awake waits until SetActive(true).
        template.SetActive(false);
        GameObject hidden = world.Runtime.Instantiate(template);
        Assert.Equal(0, hidden.GetComponent<Soldier>()!.AwakeCount);
        hidden.SetActive(true);
        Assert.Equal(1, hidden.GetComponent<Soldier>()!.AwakeCount);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_keeps_its_local_pose()
    {
        var world = new TestWorld();
        GameObject list = world.Create("List");
        list.Transform.Position = new Vector3(0, 5, 0);
        GameObject row = world.Create("Row");
        row.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The source is an ordinary object here, not a template. Its local (1, 0, 0) is kept under
        // a parent at (0, 5, 0), giving (1, 5, 0); keeping the world position would give (1, 0,
        // 0).
        GameObject copy = world.Runtime.Instantiate(row, list.Transform);

        Assert.Same(list.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 5, 0), copy.Transform.Position);
        Assert.Equal("Row", copy.Name);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_a_disabled_behaviour_disabled()
    {
        var world = new TestWorld();
        GameObject template = world.Runtime.CreateTemplate("Template");
        Soldier off = template.AddComponent<Soldier>();
        off.Enabled = false;
        // The second, enabled Soldier shows that the flag is copied per behaviour and that their
        // order is kept.
        template.AddComponent<Soldier>();

        GameObject copy = world.Runtime.Instantiate(template);

        Assert.Equal([false, true], copy.GetComponents<Soldier>().Select(c => c.Enabled));
    }
}
