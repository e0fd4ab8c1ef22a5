using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using EngineColor = Zelk.Engine.Rendering.Color;

namespace Zelk.Desktop.Tests.Rendering;

/// <summary>The renderer's window tests' scenery: a grey box of the given size, standing at a point.</summary>
internal static class GreyBox
{
    public static MeshRenderer Add(Runtime runtime, string name, Vector3 at, Vector3 size)
    {
        GameObject solid = runtime.CreateObject(name);
        solid.Transform.Position = at;
        solid.Transform.LocalScale = size;
        MeshRenderer renderer = solid.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box;
        renderer.Material = new Zelk.Engine.Rendering.Material(name, EngineColor.FromHex("#808080"));
        return renderer;
    }
}
