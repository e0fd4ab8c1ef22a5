/*
 * Returns a sprite's texture from a dictionary while the stored version matches, and otherwise
 * unloads the stale one and uploads the pixels afresh, with mipmaps generated from the uploaded
 * texture. A repaint replaces the texture, so callers ask through Get for each draw.
 */
using Raylib_cs;
using Zelk.Engine.UI;

namespace Zelk.Desktop.Ui;

/// <summary>GPU textures of the code-drawn sprites, uploaded on first use and again when repainted.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out (Texture2D Texture, int Version) entry) && entry.Version == sprite.Version)
        {
            return entry.Texture;
        }

        // A failed lookup leaves entry zeroed, so a non-zero id here means an older version of
        // this sprite is still on the GPU.
        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        byte[] pixels = sprite.GetPixels();
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        // Icons drawn much smaller than painted would shimmer without mipmaps.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Stored only after the mipmaps are made, because that call updates the level count in the
        // struct.
        textures[sprite] = (texture, sprite.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, int _) in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        textures.Clear();
    }
}
