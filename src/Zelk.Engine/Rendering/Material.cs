namespace Zelk.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour that multiplies the mesh's vertex colours (team colour lives
/// here), light it gives off itself, transparency and an optional texture drawn by code.
/// Materials are shared like meshes; change one and every renderer using it changes.
/// </summary>
public sealed class Material
{
    private static int nextId;

    public Material(string name, Color color)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Color = color;
    }

    /// <summary>Stable for the life of the process; renderers batch by it.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>Multiplies vertex colours; its alpha below 1 makes the surface see-through.</summary>
    public Color Color { get; set; }

    /// <summary>Light the surface gives off whatever the sun does (muzzle flashes, lamps, blinks).</summary>
    public Color Emissive { get; set; } = Color.Black;

    public TextureImage? Texture { get; set; }

    /// <summary>Ignores the sun and shadows: glows, sky props, effects.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blend with what is behind even when the colour is opaque (a texture with holes).</summary>
    public bool AlphaBlend { get; set; }

    public bool IsTransparent => AlphaBlend || Color.A < 0.999f;

    /// <summary>A copy with its own id, for a look that changes on its own (a flash on one unit).</summary>
    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Emissive = Emissive,
        Texture = Texture,
        Unlit = Unlit,
        AlphaBlend = AlphaBlend,
    };

    public override string ToString() => Name;
}
