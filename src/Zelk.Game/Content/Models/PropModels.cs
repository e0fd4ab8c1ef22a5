/*
 * Builds low-poly meshes for scenery, projectiles and the air-strike plane, and assembles two
 * models from several objects, the chest and the castle. Each mesh goes through ModelParts.Cached,
 * which runs a builder lambda once per key and returns the same Mesh afterwards, so anything a
 * lambda varies by must be part of its key. Meshes without parameters are static properties built
 * when the type initialises; those that take colours are methods that put the colours into the
 * key. Chest and Castle create new objects on every call but reuse the cached meshes.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using static Zelk.Game.Content.Models.Palette;

namespace Zelk.Game.Content.Models;

/// <summary>Chest tiers, in the order of the game's chest list.</summary>
public enum ChestModel
{
    Bronze,
    Silver,
    Gold,
    /// <summary>
    /// Its name, like the other tiers', goes into the chest's object name and mesh keys, so
    /// renaming a member changes those strings too.
    /// </summary>
    Diamond,
}

/// <summary>Scenery, projectiles and menu pieces, standing on y = 0 and facing +Z.</summary>
public static class PropModels
{
    /// <summary>
    /// The colour's text is part of the key, so two colours that print alike share the first mesh
    /// built.
    /// </summary>
    public static Mesh PineTree(Color needles) => ModelParts.Cached($"Pine {needles}", b =>
    {
        b.Cylinder(Vector3.Zero, 0.18f, 1.2f, 6, DarkWood, smooth: false);
        // The tiers overlap so that no gap shows between them: they span 0.9 to 2.7, 1.9 to 3.4
        // and 2.8 to 4.1, each narrower and lighter than the one below. The lowest also swallows
        // the top 0.3 of the trunk.
        b.Cone(new Vector3(0f, 0.9f, 0f), 1.3f, 1.8f, 7, needles);
        b.Cone(new Vector3(0f, 1.9f, 0f), 1.0f, 1.5f, 7, ModelParts.Shade(needles, 1.1f));
        b.Cone(new Vector3(0f, 2.8f, 0f), 0.7f, 1.3f, 7, ModelParts.Shade(needles, 1.2f));
    });

    public static Mesh RoundTree(Color leaves) => ModelParts.Cached($"Round Tree {leaves}", b =>
    {
        b.Frustum(Vector3.Zero, 0.25f, 0.16f, 1.6f, 6, Wood, smooth: false);
        // The main ball reaches down to 2.3 - 1.1 = 1.2, below the trunk's top at 1.6, so the
        // trunk ends inside the leaves.
        b.Sphere(new Vector3(0f, 2.3f, 0f), 1.1f, 7, 3, leaves);
        b.Sphere(new Vector3(0.55f, 1.95f, 0.2f), 0.7f, 6, 3, ModelParts.Shade(leaves, 0.9f));
        b.Sphere(new Vector3(-0.5f, 2.0f, -0.3f), 0.75f, 6, 3, ModelParts.Shade(leaves, 1.08f));
    });

    public static Mesh Cactus { get; } = ModelParts.Cached("Cactus", b =>
    {
        Color green = Color.FromHex("#4F8A3C");
        b.Capsule(new Vector3(0f, 1.1f, 0f), 0.22f, 2.2f, 6, 2, green);
        b.Capsule(new Vector3(0.42f, 1.25f, 0f), 0.14f, 0.8f, 6, 2, green);
        // The box bridges trunk and arm: it runs from x 0.075, inside the trunk, to 0.425, about
        // the arm's axis at 0.42. Move an arm and its bridge together.
        b.Box(new Vector3(0.25f, 0.95f, 0f), new Vector3(0.35f, 0.18f, 0.18f), green);
        b.Capsule(new Vector3(-0.38f, 1.5f, 0f), 0.13f, 0.7f, 6, 2, green);
        b.Box(new Vector3(-0.22f, 1.25f, 0f), new Vector3(0.3f, 0.16f, 0.16f), green);
    });

    /// <summary>A lumpy boulder: a low-poly ball squashed and turned.</summary>
    public static Mesh Rock(Color color, int variant) => ModelParts.Cached($"Rock {color} {variant}", b =>
    {
        // Variant drives both size and turn: 0 gives s = 0.8 and no turn, 2 gives s = 1.3 and 1.8
        // radians. The scale stays positive only for variants from -3 up.
        float s = 0.8f + (0.25f * variant);
        // System.Numerics applies the left matrix first, so the ball is squashed along its own
        // axes, then turned, then lifted. The lift of 0.45s is less than the squashed radius of
        // 0.8 * 0.75s = 0.6s, which sinks the rock 0.15s into the ground.
        using (b.Push(Matrix4x4.CreateScale(1.2f * s, 0.75f * s, s) * Matrix4x4.CreateRotationY(variant * 0.9f) * Matrix4x4.CreateTranslation(0f, 0.45f * s, 0f)))
        {
            b.Sphere(Vector3.Zero, 0.8f, 6, 3, color);
        }

        using (b.Push(Matrix4x4.CreateScale(0.7f * s, 0.55f * s, 0.6f * s) * Matrix4x4.CreateTranslation(0.6f * s, 0.3f * s, 0.3f * s)))
        {
            b.Sphere(Vector3.Zero, 0.8f, 5, 2, ModelParts.Shade(color, 0.88f));
        }
    });

    /// <summary>A cottage 4 m by 5 m with a pitched roof, a door on +Z and windows.</summary>
    public static Mesh House(Color walls, Color roof) => ModelParts.Cached($"House {walls} {roof}", b =>
    {
        b.Box(new Vector3(0f, 1.3f, 0f), new Vector3(4f, 2.6f, 5f), walls);
        b.Box(new Vector3(0f, 0.15f, 0f), new Vector3(4.15f, 0.3f, 5.15f), DarkStone);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // The quarter turn lays the wedge's 5.4 along the house and its 2.4 across it. Each
            // half then covers x from 0.1 past the middle to 2.3, overhanging the wall at 2.0, and
            // the opposite turns make the two slopes mirror each other.
            using (b.Push(new Vector3(side * 1.1f, 3.35f, 0f), MathEx.Euler(0f, side * -90f, 0f)))
            {
                b.Wedge(Vector3.Zero, new Vector3(5.4f, 1.5f, 2.4f), roof);
            }
        }

        b.Box(new Vector3(0f, 3.2f, 0f), new Vector3(0.3f, 0.2f, 5.5f), ModelParts.Shade(roof, 0.8f));
        // Centred at 2.51 and 0.05 thick, the door stands 0.035 proud of the wall face at 2.5, so
        // the two faces never share a plane and flicker. The windows use the same offset.
        b.Box(new Vector3(0f, 0.95f, 2.51f), new Vector3(0.9f, 1.6f, 0.05f), DarkWood);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            b.Box(new Vector3(side * 1.25f, 1.6f, 2.51f), new Vector3(0.7f, 0.6f, 0.05f), Color.FromHex("#3B5A7A"));
            b.Box(new Vector3(side * 2.01f, 1.6f, 0f), new Vector3(0.05f, 0.6f, 0.8f), Color.FromHex("#3B5A7A"));
        }

        b.Box(new Vector3(1.1f, 3.6f, -1.2f), new Vector3(0.45f, 1.2f, 0.45f), DarkStone);
    });

    /// <summary>Three metres of post-and-rail fence along X.</summary>
    public static Mesh Fence(Color wood) => ModelParts.Cached($"Fence {wood}", b =>
    {
        // End posts sit on the 1.5 marks, so pieces laid 3 m apart along X share a post position
        // and read as one fence.
        foreach (float x in (ReadOnlySpan<float>)[-1.5f, 0f, 1.5f])
        {
            b.Box(new Vector3(x, 0.55f, 0f), new Vector3(0.14f, 1.1f, 0.14f), ModelParts.Shade(wood, 0.85f));
        }

        b.Box(new Vector3(0f, 0.8f, 0f), new Vector3(3.1f, 0.1f, 0.06f), wood);
        b.Box(new Vector3(0f, 0.4f, 0f), new Vector3(3.1f, 0.1f, 0.06f), wood);
    });

    /// <summary>Four metres of stone wall along X with a coping on top.</summary>
    public static Mesh Wall(Color stone) => ModelParts.Cached($"Wall {stone}", b =>
    {
        b.Box(new Vector3(0f, 0.7f, 0f), new Vector3(4f, 1.4f, 0.6f), stone);
        b.Box(new Vector3(0f, 1.47f, 0f), new Vector3(4.1f, 0.14f, 0.7f), ModelParts.Shade(stone, 0.85f));
        for (int i = 0; i < 4; i++)
        {
            // Blocks alternate between heights 0.35 and 0.85 as i goes from 0 to 3. They lie on
            // the +Z face only, so the wall has a plain back.
            b.Box(new Vector3(-1.5f + i, 0.35f + (0.5f * (i % 2)), 0.31f), new Vector3(0.6f, 0.25f, 0.02f), ModelParts.Shade(stone, 0.9f));
        }
    });

    /// <summary>A supply crate soldiers walk around.</summary>
    public static Mesh Crate { get; } = ModelParts.Cached("Crate", b =>
    {
        b.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, Color.FromHex("#B88A55"));
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // The bands are 1.04 long around a cube of 1, so neighbouring bands meet at the
            // corners and stand 0.02 proud of the faces.
            b.Box(new Vector3(0f, 0.5f, side * 0.5f), new Vector3(1.04f, 0.12f, 0.04f), DarkWood);
            b.Box(new Vector3(side * 0.5f, 0.5f, 0f), new Vector3(0.04f, 0.12f, 1.04f), DarkWood);
        }
    });

    public static Mesh Barrel { get; } = ModelParts.Cached("Barrel", b =>
    {
        // Two mirrored frustums make the bulge, widest at 0.42 where they meet. The hoops need a
        // radius of 0.4 to clear the staves, which are at most about 0.397 wide where the hoops
        // sit, and the same 10 sides to line up with them.
        b.Frustum(Vector3.Zero, 0.38f, 0.42f, 0.5f, 10, Wood);
        b.Frustum(new Vector3(0f, 0.5f, 0f), 0.42f, 0.38f, 0.5f, 10, Wood);
        b.Cylinder(new Vector3(0f, 0.15f, 0f), 0.4f, 0.06f, 10, Gunmetal);
        b.Cylinder(new Vector3(0f, 0.8f, 0f), 0.4f, 0.06f, 10, Gunmetal);
    });

    /// <summary>
    /// An arrow along +Z, 0.8 m, head at the front. Drawn stouter than a real one, with big pale
    /// vanes, so it reads in flight from the hero camera's fifteen metres.
    /// </summary>
    public static Mesh Arrow { get; } = ModelParts.Cached("Arrow", b =>
    {
        b.Box(new Vector3(0f, 0f, 0.02f), new Vector3(0.045f, 0.045f, 0.78f), Color.FromHex("#D9B27A"));
        // The turn about X swings the cone's +Y axis onto +Z. The head spans z 0.36 to 0.48 and
        // hides the shaft's end at 0.41. The mesh origin lies near the middle of the arrow, not at
        // its tail.
        using (b.Push(new Vector3(0f, 0f, 0.36f), MathEx.Euler(90f, 0f, 0f)))
        {
            b.Cone(Vector3.Zero, 0.06f, 0.12f, 4, Steel);
        }

        b.Box(new Vector3(0f, 0f, -0.28f), new Vector3(0.2f, 0.012f, 0.22f), ArrowVane);
        b.Box(new Vector3(0f, 0f, -0.28f), new Vector3(0.012f, 0.2f, 0.22f), ArrowVaneCross);
    });

    /// <summary>A falling bomb, nose down (-Y), fins up.</summary>
    public static Mesh Bomb { get; } = ModelParts.Cached("Bomb", b =>
    {
        Color body = Color.FromHex("#3E4A35");
        // Centred on the origin rather than standing on y = 0, so a falling bomb's position is the
        // middle of its body.
        b.Capsule(new Vector3(0f, 0f, 0f), 0.16f, 0.6f, 8, 2, body);
        b.Cylinder(new Vector3(0f, 0.25f, 0f), 0.05f, 0.15f, 6, body);
        b.Box(new Vector3(0f, 0.38f, 0f), new Vector3(0.36f, 0.14f, 0.02f), Gunmetal);
        b.Box(new Vector3(0f, 0.38f, 0f), new Vector3(0.02f, 0.14f, 0.36f), Gunmetal);
        b.Cylinder(new Vector3(0f, -0.05f, 0f), 0.165f, 0.05f, 8, Gold);
    });

    /// <summary>The air-strike plane, nose along +Z.</summary>
    public static Mesh Plane { get; } = ModelParts.Cached("Plane", b =>
    {
        Color body = Color.FromHex("#7D8C6A");
        Color under = Color.FromHex("#A9B4A0");
        using (b.Push(Vector3.Zero, MathEx.Euler(90f, 0f, 0f)))
        {
            b.Capsule(Vector3.Zero, 0.55f, 6f, 8, 2, body);
        }

        b.Box(new Vector3(0f, -0.1f, 0.4f), new Vector3(8f, 0.14f, 1.4f), body);
        // A slightly smaller panel sunk into the wing and showing 0.03 below it gives the
        // underside its paler colour while leaving a rim of body colour.
        b.Box(new Vector3(0f, -0.18f, 0.4f), new Vector3(7.6f, 0.04f, 1.2f), under);
        b.Box(new Vector3(0f, 0.15f, -2.6f), new Vector3(2.8f, 0.1f, 0.8f), body);
        b.Box(new Vector3(0f, 0.7f, -2.7f), new Vector3(0.1f, 1.1f, 0.8f), body);
        b.Box(new Vector3(0f, 0.45f, 1.2f), new Vector3(0.6f, 0.35f, 1f), Glass);
        b.Cylinder(new Vector3(0f, -0.05f, 3.0f), 0.2f, 0.1f, 6, Gunmetal);
        // The propeller is part of this one mesh, so it cannot spin without becoming an object of
        // its own.
        b.Box(new Vector3(0f, 0f, 3.08f), new Vector3(2.2f, 0.16f, 0.04f), Color.FromHex("#2A2A2A"));
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // The markings rise 0.03 above the wing's top face but stop 0.01 short of its bottom,
            // so they show from above only.
            b.Box(new Vector3(side * 3.2f, -0.08f, 0.4f), new Vector3(0.6f, 0.16f, 0.6f), EnemyRed);
            b.Cylinder(new Vector3(side * 1.6f, -0.55f, 0.4f), 0.14f, 0.4f, 6, Gunmetal);
        }
    });

    /// <summary>A treasure chest for the menu: planks with tier-coloured bands, lid on top.</summary>
    public static GameObject Chest(Runtime runtime, ChestModel tier, Transform? parent = null)
    {
        // Inside this switch ChestModel.Gold is the tier and plain Gold is the palette colour. The
        // last arm serves Diamond and would also catch an undefined value.
        Color band = tier switch
        {
            ChestModel.Bronze => Color.FromHex("#B07040"),
            ChestModel.Silver => Color.FromHex("#C8CED6"),
            ChestModel.Gold => Gold,
            _ => Color.FromHex("#5FD4F2"),
        };
        Color wood = tier == ChestModel.Diamond ? Color.FromHex("#4A3C6A") : tier == ChestModel.Gold ? Color.FromHex("#8A3A2A") : Wood;

        GameObject root = runtime.CreateObject($"{tier} Chest");
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // The lambdas capture band and wood, which depend on the tier alone, so the tier in the
        // key is enough to keep the meshes apart. Box, trim and lid are separate meshes because a
        // renderer holds one material and the trim is not drawn with Planks.
        Mesh box = ModelParts.Cached($"Chest Box {tier}", b => b.Box(new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.7f), wood));
        Mesh trim = ModelParts.Cached($"Chest Trim {tier}", b =>
        {
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                b.Box(new Vector3(side * 0.36f, 0.3f, 0f), new Vector3(0.1f, 0.62f, 0.72f), band);
            }

            b.Box(new Vector3(0f, 0.04f, 0f), new Vector3(1.02f, 0.08f, 0.72f), band);
            b.Box(new Vector3(0f, 0.52f, 0.36f), new Vector3(0.16f, 0.2f, 0.04f), band);
        });
        Mesh lid = ModelParts.Cached($"Chest Lid {tier}", b =>
        {
            // The lid is a whole cylinder laid along X, its lower half hidden in the box. Its axis
            // sits 0.35 in front of the mesh origin, which leaves the origin on the rear edge as a
            // hinge.
            using (b.Push(new Vector3(0f, 0f, 0.35f), MathEx.Euler(0f, 0f, 90f)))
            {
                b.Cylinder(new Vector3(0f, -0.5f, 0f), 0.35f, 1f, 8, wood, smooth: false);
            }

            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                using (b.Push(new Vector3(side * 0.36f, 0f, 0.35f), MathEx.Euler(0f, 0f, 90f)))
                {
                    b.Cylinder(new Vector3(0f, -0.05f, 0f), 0.36f, 0.1f, 8, band, smooth: false);
                }
            }
        });

        ModelParts.Show(runtime, "Box", box, Planks, root.Transform);
        ModelParts.Show(runtime, "Trim", trim, parent: root.Transform);
        // This places the hinge on the box's top rear edge: -0.35 here plus 0.35 in the mesh
        // centres the lid over the box. Turning this object about its X axis swings the lid open.
        GameObject lidObject = ModelParts.Show(runtime, "Lid", lid, Planks, root.Transform, new Vector3(0f, 0.6f, -0.35f));
        if (tier == ChestModel.Diamond)
        {
            // The key needs no tier because one tier alone uses the gem. Parented to the lid, it
            // moves with the lid when that turns.
            Mesh gem = ModelParts.Cached("Chest Gem", b => b.Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), MathEx.Euler(45f, 0f, 45f), Color.FromHex("#9FF3FF")));
            ModelParts.Show(runtime, "Gem", gem, Palette.Glow, lidObject.Transform, new Vector3(0f, 0.37f, 0.35f));
        }

        return root;
    }

    /// <summary>
    /// The castle the player's side defends: a square of walls with crenels, four round towers
    /// with pointed roofs, a gatehouse facing +Z and a flag on the keep. About 18 m across.
    /// </summary>
    public static GameObject Castle(Runtime runtime)
    {
        GameObject root = runtime.CreateObject("Castle");
        Mesh castle = ModelParts.Cached("Castle", b =>
        {
            Color stone = Color.FromHex("#B5AC9A");
            Color dark = ModelParts.Shade(stone, 0.78f);
            const float half = 8f;
            foreach ((Vector3 centre, Vector3 size) in new[]
            {
                (new Vector3(0f, 2.5f, -half), new Vector3(16f, 5f, 1.4f)),
                (new Vector3(-half, 2.5f, 0f), new Vector3(1.4f, 5f, 16f)),
                (new Vector3(half, 2.5f, 0f), new Vector3(1.4f, 5f, 16f)),
                (new Vector3(-5f, 2.5f, half), new Vector3(6f, 5f, 1.4f)),
                (new Vector3(5f, 2.5f, half), new Vector3(6f, 5f, 1.4f)),
            })
            {
                b.Box(centre, size, stone);
                bool alongX = size.X > size.Z;
                // The cast drops any fraction: a 16 m wall gets 10 crenels, a 6 m wall 6 / 1.6 =
                // 3.75, so 3.
                int crenels = (int)((alongX ? size.X : size.Z) / 1.6f);
                for (int i = 0; i < crenels; i++)
                {
                    // Steps from 0.8 inside the negative end: a 16 m wall runs from -7.2 to 7.2, a
                    // 6 m wall has -2.2, -0.6 and 1.0, with the remainder left at the positive
                    // end.
                    float t = -((alongX ? size.X : size.Z) * 0.5f) + 0.8f + (i * 1.6f);
                    // Wall centres are at 2.5, so 2.85 more puts a 0.7 high crenel exactly on the
                    // wall's top at 5.
                    Vector3 at = centre + (alongX ? new Vector3(t, 2.85f, 0f) : new Vector3(0f, 2.85f, t));
                    b.Box(at, new Vector3(alongX ? 0.8f : 1.4f, 0.7f, alongX ? 1.4f : 0.8f), dark);
                }
            }

            foreach (Vector3 corner in new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half) })
            {
                b.Cylinder(corner, 1.8f, 7f, 10, stone, smooth: false);
                b.Cylinder(corner + new Vector3(0f, 7f, 0f), 2.05f, 0.5f, 10, dark, smooth: false);
                b.Cone(corner + new Vector3(0f, 7.5f, 0f), 2.1f, 3f, 10, Roof);
            }

            // Gatehouse with a dark doorway facing the battlefield.
            b.Box(new Vector3(0f, 3.5f, half), new Vector3(4.6f, 7f, 2.4f), stone);
            // The doorway is a dark panel on the gatehouse's front, not an opening; the collider
            // below is solid across it.
            b.Box(new Vector3(0f, 1.6f, half + 1.21f), new Vector3(2.4f, 3.2f, 0.05f), Color.FromHex("#2A211C"));
            b.Box(new Vector3(0f, 7.3f, half), new Vector3(5f, 0.6f, 2.8f), dark);

            // The keep in the middle.
            b.Box(new Vector3(0f, 4.5f, -2f), new Vector3(6f, 9f, 6f), stone);
            b.TaperedBox(new Vector3(0f, 9.9f, -2f), new Vector3(6.6f, 1.8f, 6.6f), new Vector2(0.1f, 0.1f), Roof);
            b.Box(new Vector3(0f, 12f, -2f), new Vector3(0.1f, 2.6f, 0.1f), Gunmetal);
            b.Box(new Vector3(0.7f, 12.8f, -2f), new Vector3(1.3f, 0.8f, 0.04f), PlayerBlue);
            b.Box(new Vector3(0f, 0.05f, 0f), new Vector3(15f, 0.1f, 15f), ModelParts.Shade(stone, 0.7f));
        });
        ModelParts.Show(runtime, "Walls", castle, parent: root.Transform);

        // Boxes for the walls, towers, gatehouse and keep: what shots, bodies and blasts stop at.
        GameObject solids = ModelParts.Marker(runtime, "Colliders", root.Transform, Vector3.Zero);
        // These boxes repeat the mesh's positions and sizes by hand, so a change to a wall, tower,
        // gatehouse or keep must be made in both places. Roofs, crenels, flag and floor have no
        // collider.
        ModelParts.SolidBox(runtime, solids.Transform, "Back Wall", new Vector3(0f, 2.5f, -8f), new Vector3(16f, 5f, 1.4f));
        ModelParts.SolidBox(runtime, solids.Transform, "Left Wall", new Vector3(-8f, 2.5f, 0f), new Vector3(1.4f, 5f, 16f));
        ModelParts.SolidBox(runtime, solids.Transform, "Right Wall", new Vector3(8f, 2.5f, 0f), new Vector3(1.4f, 5f, 16f));
        ModelParts.SolidBox(runtime, solids.Transform, "Front Wall Left", new Vector3(-5f, 2.5f, 8f), new Vector3(6f, 5f, 1.4f));
        ModelParts.SolidBox(runtime, solids.Transform, "Front Wall Right", new Vector3(5f, 2.5f, 8f), new Vector3(6f, 5f, 1.4f));
        ModelParts.SolidBox(runtime, solids.Transform, "Gatehouse", new Vector3(0f, 3.5f, 8f), new Vector3(4.6f, 7f, 2.4f));
        ModelParts.SolidBox(runtime, solids.Transform, "Keep", new Vector3(0f, 4.5f, -2f), new Vector3(6f, 9f, 6f));
        int tower = 0;
        foreach (Vector3 corner in new[] { new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, -8f), new Vector3(-8f, 0f, 8f), new Vector3(8f, 0f, 8f) })
        {
            // The box is 3.3 wide against a tower 3.6 across, a compromise between the round wall
            // and the box's corners. The prefix increment numbers the towers from 1.
            ModelParts.SolidBox(runtime, solids.Transform, $"Tower {++tower}", corner + new Vector3(0f, 3.5f, 0f), new Vector3(3.3f, 7f, 3.3f));
        }

        return root;
    }
}
