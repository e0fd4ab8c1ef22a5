/*
 * Keeps one GPU texture per image id together with the version of the pixels it holds. Get creates
 * it on first use, re-sends the pixels when the version differs, and otherwise returns it
 * untouched.
 */
using Raylib_cs;
using Zelk.Engine.Rendering;

namespace Zelk.Desktop.Rendering;

/// <summary>GPU copies of code-drawn textures, refreshed when the picture's version changes.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> textures = new();

    public Texture2D Get(TextureImage image)
    {
        if (textures.TryGetValue(image.Id, out var entry))
        {
            if (entry.Version != image.Version)
            {
                fixed (byte* pixels = image.Pixels)
                {
                    // Overwrites the texture at the size it was created with, so an image must
                    // keep its dimensions under one id.
                    Raylib.UpdateTexture(entry.Texture, pixels);
                }

                // The entry is a copied tuple; without storing the new version, each later call
                // would upload again.
                textures[image.Id] = (entry.Texture, image.Version);
            }

            return entry.Texture;
        }

        Texture2D texture;
        // Pinned only for the load, which copies the pixels to the GPU.
        fixed (byte* pixels = image.Pixels)
        {
            var raw = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(raw);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        textures.Add(image.Id, (texture, image.Version));
        return texture;
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, _) in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        textures.Clear();
    }
}
