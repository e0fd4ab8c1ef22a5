/*
 * Assembles jointed humanoid figures from code-built box meshes, with no model asset loaded. A
 * HumanoidStyle supplies materials, headgear and size; HumanoidModel.Build takes the shared meshes
 * from one lazily made Parts object, chains bone objects from the hips outward, then adds the rig
 * and animator once the tree is complete. Figures differ in materials, hat and scale, not in body
 * meshes, so altering a shared mesh changes every figure that uses it. Hold comes after Build,
 * because it looks up by name the sockets that Build leaves in the hands.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Kit.Animation;

namespace Zelk.Game.Content.Models;

/// <summary>What sits on a humanoid's head.</summary>
public enum Headgear
{
    /// <summary>
    /// The numeric values index Parts.Headgear. Bare is 0 and its slot stays null, which is how
    /// Build knows to add no hat.
    /// </summary>
    Bare,
    Helmet,
    Hood,
    Horned,
}

/// <summary>How one kind of humanoid looks: the materials of its parts, its headgear and its size.</summary>
public sealed record HumanoidStyle(Material Body, Material Legs, Headgear Headgear, float Scale = 1f)
{
    /// <summary>
    /// Created once and reused, so figures of this style share the same material objects.
    /// </summary>
    public static HumanoidStyle PlayerSoldier { get; } = new(Palette.PlayerTeam, Palette.PlayerLegs, Headgear.Helmet);

    public static HumanoidStyle EnemySoldier { get; } = new(Palette.EnemyTeam, Palette.EnemyLegs, Headgear.Horned);

    public static HumanoidStyle EnemyArcher { get; } = new(Palette.EnemyTeam, Palette.EnemyLegs, Headgear.Hood);

    public static HumanoidStyle Hero { get; } = new(Palette.HeroTeam, Palette.PlayerLegs, Headgear.Bare);
}

/// <summary>
/// The humanoid rig: the standard bones as a tree of objects, each carrying its own low-poly
/// part (so a crowd draws as one instanced batch per part and team), a <see cref="HumanoidRig"/>
/// and an <see cref="Animator"/>. About 300 triangles a soldier. Hands carry a "WeaponSocket"
/// (right) and a "ShieldSocket" (left) to hang items on.
/// </summary>
public static class HumanoidModel
{
    /// <summary>
    /// BuildParts runs at the first read, from Build or TriangleCount, and later reads get the same
    /// Parts.
    /// </summary>
    private static readonly Lazy<Parts> Shared = new(BuildParts);

    /// <summary>Triangles of one soldier with a helmet, for budgets.</summary>
    public static int TriangleCount => Shared.Value.TriangleCount;

    /// <summary>
    /// Joint offsets are local to the parent bone and add up. At scale 1 an ankle is at 0.95 - 0.07
    /// - 0.42 - 0.38 = 0.08, and the foot mesh reaches 0.08 below it, so the soles rest at y = 0 of
    /// the root. Changing a leg offset or the hip height without the others makes the figure float
    /// or sink. A null controller is accepted and passed on to the animator.
    /// </summary>
    public static GameObject Build(Runtime runtime, HumanoidStyle style, AnimatorController? controller, string name = "Soldier")
    {
        Parts parts = Shared.Value;
        GameObject root = runtime.CreateObject(name);
        // Scaling only the root sizes the whole figure about the ground point, since the bones
        // below keep their unscaled local offsets.
        root.Transform.LocalScale = new Vector3(style.Scale);

        Transform hips = Bone(root.Transform, HumanBone.Hips, new Vector3(0f, 0.95f, 0f), parts.Pelvis, style.Legs);
        Transform spine = Bone(hips, HumanBone.Spine, new Vector3(0f, 0.06f, 0f), parts.Belly, style.Body);
        Transform chest = Bone(spine, HumanBone.Chest, new Vector3(0f, 0.14f, 0f), parts.Chest, style.Body);
        Transform upperChest = Bone(chest, HumanBone.UpperChest, new Vector3(0f, 0.14f, 0f), parts.UpperChest, style.Body);
        Transform neck = Bone(upperChest, HumanBone.Neck, new Vector3(0f, 0.16f, 0f), parts.Neck, Palette.Skin);
        Transform head = Bone(neck, HumanBone.Head, new Vector3(0f, 0.06f, 0f), parts.Head, Palette.Skin);
        // A null slot (Bare) fails the pattern and skips the hat.
        if (parts.Headgear[(int)style.Headgear] is { } hat)
        {
            // The hat hangs under the head bone and so follows it. A hood takes the leg material,
            // a helmet or horned helmet the body material.
            Part(head, "Headgear", hat, style.Headgear == Headgear.Hood ? style.Legs : style.Body);
        }

        // One pass builds an arm and a leg for one side: -1 is left, 1 is right. Only x offsets
        // are multiplied by side, so the upper arms start at x = -0.21 and 0.21 (0.13 + 0.08).
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            bool left = side < 0;
            Transform shoulder = Bone(upperChest, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, new Vector3(side * 0.13f, 0.1f, 0f), parts.Shoulder, style.Body);
            Transform upperArm = Bone(shoulder, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, new Vector3(side * 0.08f, -0.02f, 0f), parts.UpperArm, style.Body);
            Transform lowerArm = Bone(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new Vector3(0f, -0.28f, 0f), parts.LowerArm, Palette.Skin);
            Transform hand = Bone(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, new Vector3(0f, -0.25f, 0f), parts.Hand, Palette.Skin);
            // Lies 0.06 below the wrist, inside the hand mesh, so a held item's origin sits in the
            // palm.
            Socket(hand, left ? "ShieldSocket" : "WeaponSocket", new Vector3(0f, -0.06f, 0.02f));

            Transform upperLeg = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, new Vector3(side * 0.09f, -0.07f, 0f), parts.UpperLeg, style.Legs);
            Transform lowerLeg = Bone(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f), parts.LowerLeg, style.Legs);
            Bone(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new Vector3(0f, -0.38f, 0f), parts.Foot, Palette.Boots);
        }

        // The order matters: bones can be found only after the tree above exists, and the bind
        // pose has to be captured while the joints still stand as built, before an animator is
        // there to move them.
        HumanoidRig rig = root.AddComponent<HumanoidRig>();
        rig.FindBones();
        rig.CaptureBindPose();
        Animator animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = controller;
        return root;
    }

    /// <summary>Hangs an item model in a hand socket (a weapon in "WeaponSocket").</summary>
    public static void Hold(GameObject humanoid, string socket, GameObject item)
    {
        Transform? holder = humanoid.Transform.FindDeep(socket);
        // Without the socket the error is logged and the item keeps its present parent and pose.
        if (holder is null)
        {
            humanoid.Runtime.Log.Error($"Can't find {socket} on {humanoid.Name}");
            return;
        }

        // Position and rotation are reset to the socket's, but the item's local scale is left
        // alone, so it also grows with the humanoid's scale. An item already in the socket is not
        // removed.
        item.Transform.SetParent(holder, worldPositionStays: false);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Names the object after its HumanBone value and returns its transform, so the caller can hang
    /// the next joint on it. The position is measured from the parent joint, not from the root.
    /// </summary>
    private static Transform Bone(Transform parent, HumanBone bone, Vector3 position, Mesh mesh, Material material)
    {
        var gameObject = new GameObject(bone.ToString());
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        gameObject.Transform.LocalPosition = position;
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return gameObject.Transform;
    }

    /// <summary>
    /// Unlike Bone, it sets no offset and returns nothing: the mesh must be modelled around the
    /// parent's origin, and the object ends its branch.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>
    /// An empty object with no renderer; its name is the key that Hold searches for.
    /// </summary>
    private static void Socket(Transform parent, string name, Vector3 position)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        gameObject.Transform.LocalPosition = position;
    }

    /// <summary>
    /// Vertices are placed relative to the joint that carries the mesh. A limb hangs down from its
    /// joint: the upper leg is 0.42 long and centred at -0.21, so it ends at -0.42, just where
    /// Build puts the knee. Change a limb's length and its child's offset together, or a gap or
    /// overlap appears.
    /// </summary>
    private static Parts BuildParts()
    {
        Color white = Color.White;
        Color belt = Color.FromHex("#4A3A2A");
        Color buckle = Color.FromHex("#E2C36B");
        Color shade = new(0.82f, 0.82f, 0.82f);
        var b = new MeshBuilder();

        // The parts share one builder, so it is cleared first; otherwise a mesh would also contain
        // the shapes of the parts made before it.
        Mesh Make(string name, Action<MeshBuilder> add)
        {
            b.Clear();
            add(b);
            return b.Build($"Humanoid {name}");
        }

        var parts = new Parts
        {
            Pelvis = Make("Pelvis", m => m.TaperedBox(new Vector3(0f, -0.03f, 0f), new Vector3(0.32f, 0.16f, 0.2f), new Vector2(1f, 1f), white)),
            Belly = Make("Belly", m => m
                .Box(new Vector3(0f, 0.07f, 0f), new Vector3(0.29f, 0.14f, 0.18f), white)
                .Box(new Vector3(0f, 0.015f, 0f), new Vector3(0.31f, 0.045f, 0.2f), belt)
                .Box(new Vector3(0f, 0.015f, 0.1f), new Vector3(0.06f, 0.04f, 0.02f), buckle)),
            Chest = Make("Chest", m => m.Box(new Vector3(0f, 0.07f, 0f), new Vector3(0.33f, 0.15f, 0.2f), white)),
            UpperChest = Make("Upper Chest", m => m
                .TaperedBox(new Vector3(0f, 0.08f, 0f), new Vector3(0.4f, 0.17f, 0.22f), new Vector2(0.92f, 0.85f), white)
                .Box(new Vector3(0f, 0.1f, 0.105f), new Vector3(0.12f, 0.08f, 0.02f), shade)),
            Neck = Make("Neck", m => m.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.09f, 0.08f, 0.09f), white)),
            Head = Make("Head", m => m
                .Box(new Vector3(0f, 0.12f, 0.01f), new Vector3(0.22f, 0.24f, 0.22f), white)
                .Box(new Vector3(-0.05f, 0.14f, 0.12f), new Vector3(0.045f, 0.04f, 0.02f), Color.FromHex("#1E1E24"))
                .Box(new Vector3(0.05f, 0.14f, 0.12f), new Vector3(0.045f, 0.04f, 0.02f), Color.FromHex("#1E1E24"))
                .Box(new Vector3(0f, 0.1f, 0.125f), new Vector3(0.035f, 0.05f, 0.03f), new Color(0.9f, 0.8f, 0.75f))
                .Box(new Vector3(0f, 0.055f, 0.12f), new Vector3(0.08f, 0.015f, 0.015f), Color.FromHex("#7A3B2E"))),
            Shoulder = Make("Shoulder", m => m.Box(new Vector3(0f, 0.01f, 0f), new Vector3(0.13f, 0.1f, 0.16f), white)),
            UpperArm = Make("Upper Arm", m => m.TaperedBox(new Vector3(0f, -0.14f, 0f), new Vector3(0.1f, 0.28f, 0.11f), new Vector2(1.15f, 1.1f), white)),
            LowerArm = Make("Lower Arm", m => m
                .TaperedBox(new Vector3(0f, -0.12f, 0f), new Vector3(0.075f, 0.25f, 0.085f), new Vector2(1.2f, 1.15f), white)
                .Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.1f, 0.05f, 0.105f), Color.FromHex("#8A6A4A"))),
            Hand = Make("Hand", m => m.Box(new Vector3(0f, -0.05f, 0.01f), new Vector3(0.085f, 0.1f, 0.09f), shade)),
            UpperLeg = Make("Upper Leg", m => m.TaperedBox(new Vector3(0f, -0.21f, 0f), new Vector3(0.12f, 0.42f, 0.13f), new Vector2(1.25f, 1.2f), white)),
            LowerLeg = Make("Lower Leg", m => m.TaperedBox(new Vector3(0f, -0.19f, 0f), new Vector3(0.1f, 0.38f, 0.11f), new Vector2(1.2f, 1.15f), white)),
            Foot = Make("Foot", m => m
                .Box(new Vector3(0f, -0.04f, 0.035f), new Vector3(0.12f, 0.08f, 0.24f), white)
                .Box(new Vector3(0f, 0.01f, 0f), new Vector3(0.12f, 0.04f, 0.13f), shade)),
        };

        // Hats use the head joint's space, where the skull box spans y = 0 to 0.24. The helmet's
        // dome spans 0.205 to 0.305, overlapping the skull so that no gap shows.
        parts.Headgear[(int)Headgear.Helmet] = Make("Helmet", m => m
            .TaperedBox(new Vector3(0f, 0.255f, 0.01f), new Vector3(0.26f, 0.1f, 0.26f), new Vector2(0.75f, 0.75f), white)
            .Box(new Vector3(0f, 0.2f, 0.015f), new Vector3(0.27f, 0.04f, 0.28f), shade));
        parts.Headgear[(int)Headgear.Hood] = Make("Hood", m => m
            .TaperedBox(new Vector3(0f, 0.2f, -0.015f), new Vector3(0.26f, 0.22f, 0.24f), new Vector2(0.6f, 0.7f), white)
            .Box(new Vector3(0f, 0.06f, -0.1f), new Vector3(0.25f, 0.12f, 0.05f), white));
        parts.Headgear[(int)Headgear.Horned] = Make("Horned Helmet", m =>
        {
            m.TaperedBox(new Vector3(0f, 0.25f, 0.01f), new Vector3(0.25f, 0.1f, 0.25f), new Vector2(0.8f, 0.8f), shade);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                // The pushed transform puts the horn's base at the side of the helmet and turns it
                // by 55 degrees on the left, -55 on the right, so the two mirror each other.
                // Disposing it ends the transform before the next horn.
                using (m.Push(new Vector3(side * 0.13f, 0.25f, 0.01f), Zelk.Engine.Mathematics.MathEx.Euler(0f, 0f, side * -55f)))
                {
                    m.Cone(Vector3.Zero, 0.035f, 0.14f, 5, Color.FromHex("#EDE3C8"));
                }
            }
        });

        // Central parts count once and limb parts twice, as Build uses them on both sides: 7 + 2 *
        // 7 = 21 meshes. A part added to Build must be added here too, or the total falls short.
        parts.TriangleCount = new[] { parts.Pelvis, parts.Belly, parts.Chest, parts.UpperChest, parts.Neck, parts.Head, parts.Headgear[(int)Headgear.Helmet]! }.Sum(x => x.TriangleCount)
            + (2 * new[] { parts.Shoulder, parts.UpperArm, parts.LowerArm, parts.Hand, parts.UpperLeg, parts.LowerLeg, parts.Foot }.Sum(x => x.TriangleCount));
        return parts;
    }

    private sealed class Parts
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler; BuildParts assigns these meshes before
        /// Parts is shared.
        /// </summary>
        public Mesh Pelvis = null!;
        public Mesh Belly = null!;
        public Mesh Chest = null!;
        public Mesh UpperChest = null!;
        public Mesh Neck = null!;
        public Mesh Head = null!;
        public Mesh Shoulder = null!;
        public Mesh UpperArm = null!;
        public Mesh LowerArm = null!;
        public Mesh Hand = null!;
        public Mesh UpperLeg = null!;
        public Mesh LowerLeg = null!;
        public Mesh Foot = null!;
        /// <summary>
        /// One slot per Headgear value, so a fifth value needs a longer array or indexing it
        /// throws.
        /// </summary>
        public Mesh?[] Headgear = new Mesh?[4];
        public int TriangleCount;
    }
}
