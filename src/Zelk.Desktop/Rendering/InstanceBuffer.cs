using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// One GPU buffer of instance matrices kept for the whole run, filled from the front again each
/// frame, one slice per draw. Raylib's own instanced draw makes and frees a buffer on every call,
/// which the software rasteriser pays for in every batch of every pass; here the buffer only
/// grows, when a frame needs more than it has held before. Matrices go up as they are in memory:
/// a row of ours is a column of the shader's <c>instanceTransform</c>, which is the transpose the
/// shaders expect.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>The attribute slot of <c>instanceTransform</c> in every world shader (four in a row, one per column).</summary>
    public const int Attribute = 12;

    private const int GlFloat = 0x1406;
    private const int Stride = 16 * sizeof(float);

    private uint id;
    private int capacity;
    private int used;

    /// <summary>Starts a frame that will draw at most <paramref name="total"/> instances in all.</summary>
    public void Begin(int total)
    {
        used = 0;
        if (total <= capacity && id != 0)
        {
            return;
        }

        if (id != 0)
        {
            Rlgl.UnloadVertexBuffer(id);
        }

        capacity = Math.Max(256, Math.Max(total, capacity * 2));
        id = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
    }

    /// <summary>Uploads <paramref name="models"/> and draws that many copies of <paramref name="mesh"/> with the shader in use.</summary>
    public void Draw(Mesh mesh, ReadOnlySpan<Matrix4x4> models)
    {
        int count = Math.Min(models.Length, capacity - used);
        if (count <= 0 || mesh.VaoId == 0)
        {
            return;
        }

        int offset = used * Stride;
        fixed (Matrix4x4* data = models)
        {
            Rlgl.UpdateVertexBuffer(id, data, count * Stride, offset);
        }

        used += count;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(id);
        for (uint column = 0; column < 4; column++)
        {
            uint slot = Attribute + column;
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, Stride, offset + (int)(column * 4 * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (id != 0)
        {
            Rlgl.UnloadVertexBuffer(id);
            id = 0;
        }
    }
}
