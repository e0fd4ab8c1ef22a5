using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Content.Models;

/// <summary>How one of the hero's arms looks: its mesh, built once and shared, and where its barrel ends from the grip.</summary>
public sealed record GunModel(string Name, Vector3 MuzzleOffset, Action<MeshBuilder> Build)
{
    public Mesh Mesh => ModelParts.Cached($"Weapon {Name}", Build);

    /// <summary>The model as an object named after the weapon, with a "Muzzle" marker at the barrel's end.</summary>
    public GameObject Create(Runtime runtime, Transform? parent = null)
    {
        GameObject model = ModelParts.Show(runtime, Name, Mesh, parent: parent);
        ModelParts.Marker(runtime, "Muzzle", model.Transform, MuzzleOffset);
        return model;
    }
}
