using Zelk.Engine.Rendering;

namespace Zelk.Game.Content.Models;

/// <summary>
/// The game's colours and the shared materials they live in. Models carry their detail in
/// vertex colours; a material's colour tints a whole part, which is how team colour works:
/// the same soldier meshes drawn with the blue or the red team material.
/// </summary>
public static class Palette
{
    public static readonly Color PlayerBlue = Color.FromHex("#2F74D0");
    public static readonly Color EnemyRed = Color.FromHex("#D23F3A");
    public static readonly Color SkinTone = Color.FromHex("#E3B07C");
    public static readonly Color Leather = Color.FromHex("#5A3B24");
    public static readonly Color Steel = Color.FromHex("#C3CAD2");
    public static readonly Color Gunmetal = Color.FromHex("#3A3F46");
    public static readonly Color Wood = Color.FromHex("#8A5A32");
    public static readonly Color DarkWood = Color.FromHex("#5B3A21");
    public static readonly Color Stone = Color.FromHex("#9C9A92");
    public static readonly Color DarkStone = Color.FromHex("#6E6C66");
    public static readonly Color Leaf = Color.FromHex("#4E8F3A");
    public static readonly Color Pine = Color.FromHex("#2F6B3C");
    public static readonly Color Roof = Color.FromHex("#A8483A");
    public static readonly Color Tyre = Color.FromHex("#24262A");
    public static readonly Color Glass = Color.FromHex("#9CC7E0");
    public static readonly Color Olive = Color.FromHex("#5C6B3A");
    public static readonly Color Gold = Color.FromHex("#E8B829");

    /// <summary>An arrow's vanes: pale and bright against grass and sand alike.</summary>
    public static readonly Color ArrowVane = Color.FromHex("#FFF6E0");
    public static readonly Color ArrowVaneCross = Color.FromHex("#FFD54F");

    /// <summary>The faint streak an arrow leaves behind it in flight.</summary>
    public static readonly Color ArrowTrail = new(1f, 0.93f, 0.75f, 0.45f);

    /// <summary>Tunics, helmets and sleeves of the player's side.</summary>
    public static Material PlayerTeam { get; } = new("Player Team", PlayerBlue);

    public static Material EnemyTeam { get; } = new("Enemy Team", EnemyRed);

    /// <summary>The hero stands out from his own soldiers.</summary>
    public static Material HeroTeam { get; } = new("Hero", Color.FromHex("#F2A532"));

    public static Material PlayerLegs { get; } = new("Player Legs", Color.FromHex("#283852"));

    public static Material EnemyLegs { get; } = new("Enemy Legs", Color.FromHex("#4B2A28"));

    public static Material Skin { get; } = new("Skin", SkinTone);

    public static Material Boots { get; } = new("Boots", Color.FromHex("#33281F"));

    /// <summary>Everything whose colours are all in its vertices: weapons, vehicles, props, maps.</summary>
    public static Material Painted { get; } = new("Painted", Color.White);

    /// <summary>Glowing bits: lamps, the muzzle flash mesh, the diamond chest's gems.</summary>
    public static Material Glow { get; } = new("Glow", Color.White) { Emissive = Color.FromHex("#FFE9A8"), Unlit = true };

    /// <summary>Windows and windscreens.</summary>
    public static Material GlassPane { get; } = new("Glass", Glass.WithAlpha(0.55f));

    /// <summary>Chest and crate planks, drawn by code so the wood grain reads at menu size.</summary>
    public static Material Planks { get; } = new("Planks", Color.White) { Texture = PlankTexture() };

    private static TextureImage PlankTexture() => TextureImage.Draw("Planks", 32, 32, (x, y) =>
    {
        int plank = y / 8;
        bool seam = y % 8 == 0;
        bool nail = y % 8 == 4 && (x == 3 || x == 28);
        float grain = 0.92f + (0.08f * MathF.Sin((x * 0.7f) + (plank * 2.1f) + MathF.Sin(y * 0.9f)));
        float shade = seam ? 0.55f : nail ? 0.4f : grain * (plank % 2 == 0 ? 1f : 0.9f);
        return new Color(shade, shade, shade);
    });
}
