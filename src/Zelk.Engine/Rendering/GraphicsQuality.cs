namespace Zelk.Engine.Rendering;

/// <summary>The player's graphics quality: one choice over shadows, their sharpness, edge smoothing and how far the world is drawn.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// What a quality level draws. Multisampling is the window's and takes effect at the next start;
/// the rest applies from the next frame. The level itself is kept with the window's settings
/// (<see cref="Settings.VideoSettings.Quality"/>).
/// </summary>
/// <param name="Shadows">Whether the sun casts shadows at all (the game's own shadow switch still has to be on).</param>
/// <param name="ShadowMapSize">Texels along each side of the sun's shadow map.</param>
/// <param name="ShadowFilterTaps">Filtered reads of the shadow map per pixel: 1 softens the edge over a texel, 4 over two.</param>
/// <param name="Msaa">Samples per pixel of the window: 0 (off) or 4.</param>
/// <param name="DrawDistance">Metres beyond which nothing is drawn (the camera's own far clip if nearer).</param>
public sealed record GraphicsOptions(bool Shadows, int ShadowMapSize, int ShadowFilterTaps, int Msaa, float DrawDistance)
{
    /// <summary>The level a new player starts at.</summary>
    public const GraphicsQuality DefaultQuality = GraphicsQuality.Medium;

    private static readonly GraphicsOptions Low = new(Shadows: false, ShadowMapSize: 1024, ShadowFilterTaps: 1, Msaa: 0, DrawDistance: 120f);
    private static readonly GraphicsOptions Medium = new(Shadows: true, ShadowMapSize: 1024, ShadowFilterTaps: 1, Msaa: 0, DrawDistance: 180f);
    private static readonly GraphicsOptions High = new(Shadows: true, ShadowMapSize: 2048, ShadowFilterTaps: 4, Msaa: 4, DrawDistance: 1000f);

    public static GraphicsOptions For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.High => High,
        _ => Medium,
    };
}
