/*
 * Gives a prop a broken version and a splinter burst to use when it is destroyed. Make looks up
 * both by the prop's Runtime and kind, then hands them to a new DestructibleObject. The first
 * lookup for a Runtime builds the templates for all three kinds, and later props in that run share
 * them. The piece methods only list box centres and sizes; Broken turns such a list into physical
 * pieces under one root, and FlyApart throws each piece away from that root.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Content.Models;
using Zelk.Kit;

namespace Zelk.Game.Content.Props;

/// <summary>The props of the maps that break.</summary>
public enum BreakableProp
{
    /// <summary>
    /// Each kind needs an entry in TemplatesOf; without one, the lookup in Make throws
    /// KeyNotFoundException.
    /// </summary>
    Crate,
    Barrel,
    Fence,
}

/// <summary>
/// Makes crates, barrels and fences breakable: each gets a <see cref="DestructibleObject"/> whose
/// broken version is a handful of planks or staves that fly apart, with a burst of splinters.
/// The broken versions are made once per run as templates.
/// </summary>
public static class DestructibleProps
{
    /// <summary>
    /// Keys are held weakly, and templates that refer back to their Runtime do not keep it alive,
    /// so this static table does not hold on to finished runs.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, Dictionary<BreakableProp, (GameObject Broken, GameObject Splinters)>> PerRun = new();

    /// <summary>Makes <paramref name="prop"/> (already showing its mesh, with its collider) break like a <paramref name="kind"/>.</summary>
    public static DestructibleObject Make(GameObject prop, BreakableProp kind)
    {
        (GameObject broken, GameObject splinters) = TemplatesOf(prop.Runtime)[kind];
        DestructibleObject destructible = prop.AddComponent<DestructibleObject>();
        destructible.FracturedObject = broken;
        destructible.DestructionFX = splinters;
        destructible.TimeToDestroy = 8f;
        return destructible;
    }

    private static Dictionary<BreakableProp, (GameObject, GameObject)> TemplatesOf(Runtime runtime) => PerRun.GetValue(runtime, r => new()
    {
        [BreakableProp.Crate] = (Broken(r, "Broken Crate", CratePieces(), Color.FromHex("#B88A55")), Splinters(r, Color.FromHex("#C9A06B"))),
        [BreakableProp.Barrel] = (Broken(r, "Broken Barrel", BarrelPieces(), Palette.Wood), Splinters(r, Palette.Wood)),
        [BreakableProp.Fence] = (Broken(r, "Broken Fence", FencePieces(), Palette.Wood), Splinters(r, Palette.Wood)),
    });

    // Six boards of a one-metre crate: its sides.
    private static IEnumerable<(Vector3 Center, Vector3 Size)> CratePieces()
    {
        // Boards are 0.08 thick and sized not to overlap. The bottom spans heights 0.01 to 0.09
        // and the sides 0.1 to 0.9; the last two are 0.84 wide to fit between the side boards'
        // inner faces at -0.42 and 0.42.
        yield return (new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.08f, 1f));
        yield return (new Vector3(0f, 0.95f, 0f), new Vector3(1f, 0.08f, 1f));
        yield return (new Vector3(-0.46f, 0.5f, 0f), new Vector3(0.08f, 0.8f, 1f));
        yield return (new Vector3(0.46f, 0.5f, 0f), new Vector3(0.08f, 0.8f, 1f));
        yield return (new Vector3(0f, 0.5f, -0.46f), new Vector3(0.84f, 0.8f, 0.08f));
        yield return (new Vector3(0f, 0.5f, 0.46f), new Vector3(0.84f, 0.8f, 0.08f));
    }

    // Eight staves round the barrel.
    private static IEnumerable<(Vector3 Center, Vector3 Size)> BarrelPieces()
    {
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees, starting at +Z: i = 1 puts a stave at about x 0.269, z 0.269.
            float a = i * MathF.PI / 4f;
            yield return (new Vector3(MathF.Sin(a) * 0.38f, 0.5f, MathF.Cos(a) * 0.38f), new Vector3(0.26f, 0.95f, 0.05f));
        }
    }

    // A post and two rails.
    private static IEnumerable<(Vector3 Center, Vector3 Size)> FencePieces()
    {
        // The rails are 2.9 long and centred, so they reach from -1.45 to 1.45, with the post at
        // the -X end.
        yield return (new Vector3(-1.4f, 0.5f, 0f), new Vector3(0.12f, 1f, 0.12f));
        yield return (new Vector3(0f, 0.75f, 0f), new Vector3(2.9f, 0.12f, 0.05f));
        yield return (new Vector3(0f, 0.35f, 0f), new Vector3(2.9f, 0.12f, 0.05f));
    }

    private static GameObject Broken(Runtime runtime, string name, IEnumerable<(Vector3 Center, Vector3 Size)> pieces, Color wood)
    {
        GameObject root = runtime.CreateTemplate(name);
        int i = 0;
        foreach ((Vector3 center, Vector3 size) in pieces)
        {
            // Alternate pieces are darkened to 0.85 so that neighbours can be told apart.
            Color tone = ModelParts.Shade(wood, i % 2 == 0 ? 1f : 0.85f);
            // The key holds both size and tone because the box depends on both; dropping either
            // would let unlike pieces share a mesh.
            Mesh mesh = ModelParts.Cached($"Piece {size} {tone}", b => b.Box(Vector3.Zero, size, tone));
            // The counter moves on only here, after the tone was chosen from it. The root must be
            // the parent, since FlyApart takes the parent's position as the centre to fly from.
            GameObject piece = ModelParts.Show(runtime, $"Piece {i++}", mesh, parent: root.Transform, position: center);
            piece.Layer = PhysicsLayers.IgnoreRaycast;
            // The mesh is a box of this size around the piece's own origin, so the collider
            // matches what is seen.
            piece.AddComponent<BoxCollider>().Size = size;
            RigidBody body = piece.AddComponent<RigidBody>();
            body.Mass = 3f;
            body.Drag = 0.3f;
            body.AngularDrag = 0.5f;
            // FlyApart pushes the RigidBody on its own object and does nothing without one.
            piece.AddComponent<FlyApart>();
        }

        return root;
    }

    private static GameObject Splinters(Runtime runtime, Color wood)
    {
        GameObject template = EffectTemplates.Burst(runtime, "Splinters", 24, wood, ModelParts.Shade(wood, 0.7f), 0.05f, 0.12f, 2f, 5f, gravity: 1f, shape: EmitterShape.Sphere, life: 1f);
        // Relies on the burst template carrying its emitter on the root object.
        ParticleEmitter emitter = template.GetComponent<ParticleEmitter>()!;
        emitter.ShapeRadius = 0.4f;
        emitter.SizeOverLifeEnd = 1f;
        emitter.Collides = true;
        emitter.Bounce = 0.2f;
        return template;
    }
}
