using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Content.Props;
using Zelk.Kit;
using static Zelk.Game.Content.Models.Palette;

namespace Zelk.Game.Content.Models;

/// <summary>The three battlefields, in the order of the game's map list.</summary>
public enum BattleMap
{
    Map1,
    Map2,
    Map3,
}

/// <summary>
/// The battlefields: the fight runs along Z over an open field about 50 m wide (the player's
/// side starts at -Z, the enemy comes from +Z), framed by trees, houses, fences and walls, with
/// obstacles on layer 19 in the field that soldiers walk around. Each map has its own ground,
/// sky and fog: a green village meadow, a desert canyon, a snowy pass.
/// </summary>
public static class BattleMaps
{
    private sealed record Look(string Name, Color GroundA, Color GroundB, Color Sky, Color Fog, Color SunColor, Color Ambient, ulong Seed);

    private static readonly Look[] Looks =
    [
        new("Meadow", Color.FromHex("#6FA24A"), Color.FromHex("#5E8F3E"), Color.FromHex("#8CC3EC"), Color.FromHex("#B9D8EE"), Color.FromHex("#FFF3DC"), Color.FromHex("#6C7C96"), 11),
        new("Canyon", Color.FromHex("#D9B679"), Color.FromHex("#C9A064"), Color.FromHex("#EBC894"), Color.FromHex("#EED3A6"), Color.FromHex("#FFE6BE"), Color.FromHex("#8C7460"), 22),
        new("Snow Pass", Color.FromHex("#E8EEF2"), Color.FromHex("#D4DEE6"), Color.FromHex("#AFC4D8"), Color.FromHex("#CAD7E3"), Color.FromHex("#F2F4FF"), Color.FromHex("#7886A0"), 33),
    ];

    /// <summary>Builds the map's root object (ground, scenery, obstacles, sun and air) in the scene being built.</summary>
    public static GameObject Build(Runtime runtime, BattleMap map)
    {
        Look look = Looks[(int)map];
        var random = new GameRandom(look.Seed);
        GameObject root = runtime.CreateObject(map.ToString());

        GameObject ground = ModelParts.Show(runtime, "Ground", Ground(look), parent: root.Transform);

        // The ground only receives shadows; drawn into the shadow map it would fill all of it.
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 20f);
        floor.Size = new Vector3(200f, 1f, 200f);

        GameObject sun = ModelParts.Marker(runtime, "Sun", root.Transform, Vector3.Zero, MathEx.Euler(48f, -35f, 0f));
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Color = look.SunColor;
        light.Ambient = look.Ambient;
        Atmosphere air = root.AddComponent<Atmosphere>();
        air.FogColor = look.Fog;
        air.FogStart = 45f;
        air.FogEnd = 150f;

        switch (map)
        {
            case BattleMap.Map1:
                Meadow(runtime, root.Transform, random);
                break;
            case BattleMap.Map2:
                Canyon(runtime, root.Transform, random);
                break;
            default:
                SnowPass(runtime, root.Transform, random);
                break;
        }

        // Scenery never moves: a few merged meshes per patch of the map instead of a draw per kind of prop.
        // Props that break keep their own meshes, or breaking one would leave it standing in the merge.
        StaticBatching.Combine(root, patchSize: 24f, include: r => r.GameObject != ground && r.GetComponentInParent<DestructibleObject>() is null);
        return root;
    }

    /// <summary>The sky colour of a map, for the camera's clear colour.</summary>
    public static Color SkyColor(BattleMap map) => Looks[(int)map].Sky;

    private static void Meadow(Runtime runtime, Transform root, GameRandom random)
    {
        Border(runtime, root, random, count: 70, (i, r) => i % 3 == 0 ? PropModels.RoundTree(ModelParts.Shade(Leaf, 0.9f + (0.2f * r.Value01Inclusive()))) : PropModels.PineTree(Pine));
        Color[] walls = [Color.FromHex("#EFE6D2"), Color.FromHex("#E4D3B0"), Color.FromHex("#D9E0E6")];
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            PlaceSolid(runtime, root, "House", PropModels.House(walls[i % 3], i % 2 == 0 ? Roof : Color.FromHex("#5A6E8A")), new Vector3(side * (32f + (random.Value01Inclusive() * 6f)), 0f, -20f + (i * 14f)), side * -90f + random.FloatMinInclusiveMaxInclusive(-10f, 10f));
        }

        FenceLine(runtime, root, PropModels.Fence(Wood), new Vector3(-27f, 0f, -30f), 28, alongZ: true);
        FenceLine(runtime, root, PropModels.Fence(Wood), new Vector3(27f, 0f, -30f), 28, alongZ: true);
        Obstacles(runtime, root, random, [PropModels.Crate, PropModels.Barrel, PropModels.Rock(Stone, 0), PropModels.Rock(Stone, 1)], 14);
    }

    private static void Canyon(Runtime runtime, Transform root, GameRandom random)
    {
        Color sandstone = Color.FromHex("#C07A4A");
        Border(runtime, root, random, count: 46, (i, r) => i % 4 == 0 ? PropModels.Cactus : PropModels.Rock(ModelParts.Shade(sandstone, 0.85f + (0.25f * r.Value01Inclusive())), i % 3), scaleMin: 2.2f, scaleMax: 4.5f);
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            PlaceSolid(runtime, root, "Adobe", PropModels.House(Color.FromHex("#D8A872"), Color.FromHex("#B8865A")), new Vector3(side * 31f, 0f, -12f + (i * 18f)), side * -90f);
        }

        for (int i = 0; i < 10; i++)
        {
            PlaceSolid(runtime, root, "Wall", PropModels.Wall(Color.FromHex("#C99E6C")), new Vector3(i % 2 == 0 ? -26f : 26f, 0f, -28f + (i * 9f)), 90f);
        }

        Obstacles(runtime, root, random, [PropModels.Rock(sandstone, 0), PropModels.Rock(sandstone, 2), PropModels.Barrel, PropModels.Cactus], 16);
    }

    private static void SnowPass(Runtime runtime, Transform root, GameRandom random)
    {
        Color snowPine = Color.FromHex("#3E6B5A");
        Border(runtime, root, random, count: 80, (i, r) => i % 5 == 0 ? PropModels.Rock(Color.FromHex("#8A96A3"), i % 3) : PropModels.PineTree(ModelParts.Shade(snowPine, 0.9f + (0.25f * r.Value01Inclusive()))), scaleMin: 1.1f, scaleMax: 2.2f);
        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            PlaceSolid(runtime, root, "Ruined Wall", PropModels.Wall(Color.FromHex("#8D949C")), new Vector3(side * 25f, 0f, -30f + (i * 8f)), 90f + random.FloatMinInclusiveMaxInclusive(-8f, 8f));
        }

        PlaceSolid(runtime, root, "Lodge", PropModels.House(Color.FromHex("#7A5234"), Color.FromHex("#EEF3F6")), new Vector3(-33f, 0f, 10f), 90f);
        PlaceSolid(runtime, root, "Lodge", PropModels.House(Color.FromHex("#7A5234"), Color.FromHex("#EEF3F6")), new Vector3(34f, 0f, 30f), -90f);
        Obstacles(runtime, root, random, [PropModels.Rock(Color.FromHex("#8A96A3"), 0), PropModels.Rock(Color.FromHex("#8A96A3"), 1), PropModels.Crate], 14);
    }

    // Scenery round the field's edges (outside the fight, never in the way).
    private static void Border(Runtime runtime, Transform root, GameRandom random, int count, Func<int, GameRandom, Mesh> pick, float scaleMin = 0.9f, float scaleMax = 1.5f)
    {
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * random.FloatMinInclusiveMaxInclusive(29f, 55f);
            float z = random.FloatMinInclusiveMaxInclusive(-45f, 80f);
            if (i % 7 == 0)
            {
                // Some close the far end of the field.
                x = random.FloatMinInclusiveMaxInclusive(-40f, 40f);
                z = random.FloatMinInclusiveMaxInclusive(75f, 95f);
            }

            GameObject item = Place(runtime, root, "Scenery", pick(i, random), new Vector3(x, 0f, z), random.FloatMinInclusiveMaxExclusive(0f, 360f));
            item.Transform.LocalScale = new Vector3(random.FloatMinInclusiveMaxInclusive(scaleMin, scaleMax));
        }
    }

    private static void Obstacles(Runtime runtime, Transform root, GameRandom random, Mesh[] kinds, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Vector3 at = new(random.FloatMinInclusiveMaxInclusive(-20f, 20f), 0f, random.FloatMinInclusiveMaxInclusive(-5f, 55f));
            Mesh kind = kinds[i % kinds.Length];
            GameObject obstacle = Place(runtime, root, "Obstacle", kind, at, random.FloatMinInclusiveMaxExclusive(0f, 360f));
            obstacle.Layer = PhysicsLayers.Obstacle;
            ModelParts.Solid(obstacle, kind);
            if (kind == PropModels.Crate || kind == PropModels.Barrel)
            {
                DestructibleProps.Make(obstacle, kind == PropModels.Crate ? BreakableProp.Crate : BreakableProp.Barrel);
            }
        }
    }

    private static void FenceLine(Runtime runtime, Transform root, Mesh fence, Vector3 start, int pieces, bool alongZ)
    {
        for (int i = 0; i < pieces; i++)
        {
            Vector3 at = start + (alongZ ? new Vector3(0f, 0f, i * 3f) : new Vector3(i * 3f, 0f, 0f));
            GameObject piece = Place(runtime, root, "Fence", fence, at, alongZ ? 90f : 0f);
            ModelParts.Solid(piece, fence);
            DestructibleProps.Make(piece, BreakableProp.Fence);
        }
    }

    /// <summary>Scenery that bodies, shots and ragdolls stop at (buildings and walls; trees and rocks beyond the field have none).</summary>
    private static GameObject PlaceSolid(Runtime runtime, Transform root, string name, Mesh mesh, Vector3 position, float yaw)
    {
        GameObject placed = Place(runtime, root, name, mesh, position, yaw);
        ModelParts.Solid(placed, mesh);
        return placed;
    }

    private static GameObject Place(Runtime runtime, Transform root, string name, Mesh mesh, Vector3 position, float yaw) =>
        ModelParts.Show(runtime, name, mesh, parent: root, position: position, rotation: MathEx.Euler(0f, yaw, 0f));

    // A 200 m square of ground in patches of two tones, so motion over it reads.
    private static Mesh Ground(Look look) => ModelParts.Cached($"Ground {look.Name}", b =>
    {
        var random = new GameRandom(look.Seed * 7);
        const int cells = 20;
        const float size = 200f;
        float step = size / cells;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                Color tone = Color.Lerp(look.GroundA, look.GroundB, random.Value01Inclusive());
                float x0 = -size / 2f + (x * step);
                float z0 = -size / 2f + (z * step) + 20f;
                b.Polygon(tone, Vector3.UnitY, new Vector3(x0, 0f, z0), new Vector3(x0 + step, 0f, z0), new Vector3(x0 + step, 0f, z0 + step), new Vector3(x0, 0f, z0 + step));
            }
        }
    });
}
