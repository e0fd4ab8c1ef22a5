using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Content.Models;

/// <summary>Small helpers shared by the model builders: meshes made once per process, objects that show them.</summary>
internal static class ModelParts
{
    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static readonly Lock Gate = new();

    /// <summary>The mesh called <paramref name="name"/>, built by <paramref name="build"/> the first time it is asked for.</summary>
    public static Mesh Cached(string name, Action<MeshBuilder> build)
    {
        lock (Gate)
        {
            if (!Meshes.TryGetValue(name, out Mesh? mesh))
            {
                var builder = new MeshBuilder();
                build(builder);
                mesh = builder.Build(name);
                Meshes.Add(name, mesh);
            }

            return mesh;
        }
    }

    /// <summary>An object under <paramref name="parent"/> (or a root) that draws <paramref name="mesh"/>.</summary>
    public static GameObject Show(Runtime runtime, string name, Mesh mesh, Material? material = null, Transform? parent = null, Vector3 position = default, Quaternion? rotation = null)
    {
        GameObject gameObject = runtime.CreateObject(name);
        if (parent is not null)
        {
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }

        gameObject.Transform.LocalPosition = position;
        gameObject.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material ?? Palette.Painted;
        return gameObject;
    }

    /// <summary>An empty marker object (seat, hand target, muzzle) under <paramref name="parent"/>.</summary>
    public static GameObject Marker(Runtime runtime, string name, Transform parent, Vector3 position, Quaternion? rotation = null)
    {
        GameObject gameObject = runtime.CreateObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        gameObject.Transform.LocalPosition = position;
        gameObject.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return gameObject;
    }

    /// <summary>A static box collider round the mesh's bounds on its object: cheap scenery that bodies and rays stop at.</summary>
    public static BoxCollider Solid(GameObject shown, Mesh mesh)
    {
        BoxCollider box = shown.AddComponent<BoxCollider>();
        box.Center = mesh.BoundsCenter;
        box.Size = Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.05f));
        return box;
    }

    /// <summary>A static box collider of <paramref name="size"/> at <paramref name="center"/> on a child named <paramref name="name"/>.</summary>
    public static BoxCollider SolidBox(Runtime runtime, Transform parent, string name, Vector3 center, Vector3 size)
    {
        GameObject part = Marker(runtime, name, parent, center);
        BoxCollider box = part.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Color Shade(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
