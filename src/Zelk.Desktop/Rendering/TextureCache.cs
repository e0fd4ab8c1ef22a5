/*
 * Keeps one GPU texture per picture object and hands it out while the picture's version matches
 * the one it was uploaded from. Both Get overloads try Cached first and fall through to Upload,
 * which replaces or refreshes the texture and records the new version in the shared dictionary.
 * Sprites take the mipmapped path, world images the point-filtered one. Raylib's graphics context
 * must be current for uploads and for Dispose.
 */
using System.Buffers;
using Raylib_cs;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// GPU copies of the pictures the game draws in code (the UI's sprites, the world's material
/// textures): uploaded on first use, refreshed in place when the picture's version changes,
/// unloaded with the cache. One cache per owner that draws them.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two pictures with equal content get separate textures. An entry
    /// keeps its picture alive until Dispose.
    /// </summary>
    private readonly Dictionary<object, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>How an uploaded picture is sampled.</summary>
    private readonly record struct Sampling(TextureFilter Filter, TextureWrap? Wrap, bool Mipmaps);

    // Icons drawn much smaller than painted would shimmer without mipmaps (made on the CPU: MipChain).
    private static readonly Sampling SpriteSampling = new(TextureFilter.Trilinear, null, Mipmaps: true);

    // World textures are pixel art that tiles across a surface.
    private static readonly Sampling WorldSampling = new(TextureFilter.Point, TextureWrap.Repeat, Mipmaps: false);

    /// <summary>
    /// The pixels are fetched only on a miss, as ?? skips the upload when Cached finds a match. A
    /// repaint unloads the old texture, so ask again for each draw rather than keeping the result.
    /// </summary>
    public Texture2D Get(Sprite sprite) =>
        Cached(sprite, sprite.Version) ?? Upload(sprite, sprite.Version, sprite.Width, sprite.Height, sprite.GetPixels(), SpriteSampling);

    public Texture2D Get(TextureImage image) =>
        Cached(image, image.Version) ?? Upload(image, image.Version, image.Width, image.Height, image.Pixels, WorldSampling);

    public void Dispose()
    {
        foreach ((Texture2D texture, int _) in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        // Emptied so that a second Dispose does not unload the same ids again.
        textures.Clear();
    }

    /// <summary>
    /// Null covers both an unknown picture and a stale one: stored at version 3, a picture now at 4
    /// misses and goes to Upload.
    /// </summary>
    private Texture2D? Cached(object picture, int version) =>
        textures.TryGetValue(picture, out (Texture2D Texture, int Version) entry) && entry.Version == version ? entry.Texture : null;

    private Texture2D Upload(object picture, int version, int width, int height, ReadOnlySpan<byte> data, Sampling sampling)
    {
        bool known = textures.TryGetValue(picture, out (Texture2D Texture, int Version) entry);
        Texture2D texture = entry.Texture;
        if (sampling.Mipmaps)
        {
            if (known)
            {
                Raylib.UnloadTexture(texture);
            }

            // Rent may give a longer array than asked for; the size and level count passed below
            // tell Raylib how much of it to read.
            byte[] levels = ArrayPool<byte>.Shared.Rent(MipChain.TotalBytes(width, height));
            try
            {
                int count = MipChain.Build(data, width, height, levels);
                fixed (byte* bytes = levels)
                {
                    texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image
                    {
                        Data = bytes,
                        Width = width,
                        Height = height,
                        Mipmaps = count,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    });
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(levels);
            }
        }
        else if (known && texture.Width == width && texture.Height == height)
        {
            // Same size, so the pixels are overwritten under the same id and structs handed out
            // earlier stay valid; a 64x64 picture that becomes 128x64 is unloaded and loaded anew
            // below.
            fixed (byte* bytes = data)
            {
                Raylib.UpdateTexture(texture, bytes);
            }
        }
        else
        {
            if (known)
            {
                Raylib.UnloadTexture(texture);
            }

            fixed (byte* bytes = data)
            {
                var image = new Raylib_cs.Image
                {
                    Data = bytes,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }

        Raylib.SetTextureFilter(texture, sampling.Filter);
        if (sampling.Wrap is { } wrap)
        {
            Raylib.SetTextureWrap(texture, wrap);
        }

        textures[picture] = (texture, version);
        return texture;
    }
}
