/*
 * Builds eight weapon shapes out of boxes, tubes, a wedge and a cone. Each static field pairs a
 * name and a point near the weapon's front end with a callback that adds coloured parts to a
 * MeshBuilder. Positions in a callback are measured from the grip, except inside a Push scope,
 * where they are measured from the pushed place. Round parts along the weapon go through Barrel,
 * which handles the turn onto +Z. The front point is typed by hand, so moving a barrel means
 * moving that point too.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using static Zelk.Game.Content.Models.Palette;

namespace Zelk.Game.Content.Models;

/// <summary>The katana and the seven guns, each a silhouette you can tell apart at a glance. Models point along +Z with the grip at the origin.</summary>
public static class WeaponModels
{
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above the models for
    /// a callback run during construction to see the colour.
    /// </summary>
    private static readonly Color Dark = Color.FromHex("#25282D");

    public static readonly GunModel Katana = new("Katana", new Vector3(0f, 0f, 0.95f), b =>
    {
        b.Box(new Vector3(0f, 0f, -0.08f), new Vector3(0.035f, 0.035f, 0.26f), Color.FromHex("#2A2230"));
        b.Box(new Vector3(0f, 0f, 0.06f), new Vector3(0.1f, 0.02f, 0.1f), Gold);
        b.Box(new Vector3(0f, 0.005f, 0.45f), new Vector3(0.012f, 0.04f, 0.72f), Steel);
        // The straight blade is centred at 0.45 and 0.72 long, so it ends at 0.45 + 0.36 = 0.81,
        // where the tip is attached.
        using (b.Push(new Vector3(0f, 0.005f, 0.81f)))
        {
            b.Wedge(Vector3.Zero, new Vector3(0.012f, 0.04f, 0.0f + 0.12f), Steel);
        }
    });

    public static readonly GunModel Pistol = new("Pistol", new Vector3(0f, 0.07f, 0.2f), b =>
    {
        b.Box(new Vector3(0f, 0.07f, 0.07f), new Vector3(0.04f, 0.05f, 0.24f), Gunmetal);
        // A positive turn about X swings the lower end back: 0.25 radians is about 14 degrees,
        // which rakes the grip towards the holder.
        b.Box(new Vector3(0f, -0.02f, -0.01f), new Vector3(0.035f, 0.13f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), Dark);
        b.Box(new Vector3(0f, 0.025f, 0.05f), new Vector3(0.01f, 0.03f, 0.05f), Dark);
    });

    /// <summary>
    /// The front point is the upper barrel's end: it starts at 0.1 and is 0.68 long, giving 0.78.
    /// </summary>
    public static readonly GunModel Shotgun = new("Shotgun", new Vector3(0f, 0.06f, 0.78f), b =>
    {
        Barrel(b, new Vector3(0f, 0.06f, 0.1f), 0.02f, 0.68f, Gunmetal);
        Barrel(b, new Vector3(0f, 0.03f, 0.1f), 0.016f, 0.5f, Dark);
        b.Box(new Vector3(0f, 0.035f, 0.38f), new Vector3(0.05f, 0.045f, 0.16f), Wood);
        b.Box(new Vector3(0f, 0.045f, 0.02f), new Vector3(0.05f, 0.07f, 0.18f), Gunmetal);
        // The negative turn lowers the rear end of this long part, so the stock drops away behind
        // the grip.
        b.Box(new Vector3(0f, 0.01f, -0.2f), new Vector3(0.045f, 0.08f, 0.28f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f), Wood);
    });

    public static readonly GunModel SMG = new("SMG", new Vector3(0f, 0.06f, 0.42f), b =>
    {
        b.Box(new Vector3(0f, 0.06f, 0.1f), new Vector3(0.05f, 0.07f, 0.26f), Gunmetal);
        // The body ends at 0.1 + 0.13 = 0.23, so the barrel starts flush with it and ends at 0.42,
        // the front point.
        Barrel(b, new Vector3(0f, 0.065f, 0.23f), 0.014f, 0.19f, Dark);
        b.Box(new Vector3(0f, -0.05f, 0.12f), new Vector3(0.03f, 0.16f, 0.04f), Dark);
        b.Box(new Vector3(0f, -0.01f, 0.0f), new Vector3(0.035f, 0.1f, 0.045f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), Dark);
        b.Box(new Vector3(0f, 0.06f, -0.1f), new Vector3(0.02f, 0.03f, 0.16f), Dark);
    });

    public static readonly GunModel M4A1 = new("M4A1", new Vector3(0f, 0.06f, 0.62f), b =>
    {
        b.Box(new Vector3(0f, 0.06f, 0.08f), new Vector3(0.05f, 0.08f, 0.3f), Gunmetal);
        b.Box(new Vector3(0f, 0.06f, 0.33f), new Vector3(0.045f, 0.055f, 0.2f), Dark);
        Barrel(b, new Vector3(0f, 0.065f, 0.43f), 0.012f, 0.19f, Dark);
        // Leans the opposite way from the grip below: the negative angle swings the magazine's
        // lower end forward.
        b.Box(new Vector3(0f, -0.05f, 0.12f), new Vector3(0.035f, 0.15f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), Dark);
        b.Box(new Vector3(0f, -0.01f, 0.0f), new Vector3(0.035f, 0.1f, 0.045f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), Dark);
        b.Box(new Vector3(0f, 0.05f, -0.17f), new Vector3(0.045f, 0.07f, 0.2f), Dark);
        b.Box(new Vector3(0f, 0.12f, 0.1f), new Vector3(0.03f, 0.04f, 0.12f), Dark);
    });

    public static readonly GunModel Sniper = new("Sniper", new Vector3(0f, 0.06f, 0.98f), b =>
    {
        b.Box(new Vector3(0f, 0.04f, 0.05f), new Vector3(0.05f, 0.07f, 0.5f), Olive);
        Barrel(b, new Vector3(0f, 0.06f, 0.28f), 0.014f, 0.7f, Dark);
        // A wider, shorter tube above the body serves as the scope; its underside is at 0.12 -
        // 0.028 = 0.092, clear of the body's top at 0.075.
        Barrel(b, new Vector3(0f, 0.12f, 0.0f), 0.028f, 0.3f, Dark);
        b.Box(new Vector3(0f, 0.02f, -0.28f), new Vector3(0.045f, 0.1f, 0.2f), Olive);
        b.Box(new Vector3(0f, -0.03f, 0.02f), new Vector3(0.03f, 0.09f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), Dark);
    });

    public static readonly GunModel HeavyGun = new("HeavyGun", new Vector3(0f, 0.05f, 0.75f), b =>
    {
        b.Box(new Vector3(0f, 0.05f, 0.0f), new Vector3(0.14f, 0.14f, 0.28f), Gunmetal);
        for (int i = 0; i < 6; i++)
        {
            // Spaces six barrels 60 degrees apart on a ring of radius 0.035 around the housing's
            // axis at height 0.05. For i = 1 the centre is at about x 0.0175, y 0.080.
            // Neighbouring centres are 0.035 apart, so tubes of radius 0.012 stay separate.
            float a = MathF.Tau * i / 6f;
            Barrel(b, new Vector3(MathF.Cos(a) * 0.035f, 0.05f + (MathF.Sin(a) * 0.035f), 0.14f), 0.012f, 0.6f, Dark);
        }

        // The ring reaches 0.035 + 0.012 = 0.047 from its axis, so this plate, 0.05 to each side,
        // covers the barrel ends.
        b.Box(new Vector3(0f, 0.05f, 0.7f), new Vector3(0.1f, 0.1f, 0.03f), Dark);
        b.Box(new Vector3(0f, 0.16f, -0.02f), new Vector3(0.03f, 0.06f, 0.16f), Dark);
        b.Box(new Vector3(0.1f, 0.0f, 0.0f), new Vector3(0.08f, 0.12f, 0.14f), Olive);
    });

    public static readonly GunModel Rocket = new("Rocket", new Vector3(0f, 0.1f, 0.6f), b =>
    {
        Barrel(b, new Vector3(0f, 0.1f, -0.45f), 0.06f, 1.0f, Olive);
        // The tube runs from -0.45 to 0.55, so the warhead starts at its mouth. The quarter turn
        // about X points the cone's Y axis along +Z.
        using (b.Push(new Vector3(0f, 0.1f, 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)))
        {
            b.Cone(Vector3.Zero, 0.065f, 0.15f, 8, EnemyRed);
        }

        b.Box(new Vector3(0f, 0.0f, 0.0f), new Vector3(0.035f, 0.12f, 0.05f), Dark);
        b.Box(new Vector3(0f, 0.18f, 0.05f), new Vector3(0.03f, 0.06f, 0.08f), Dark);
    });

    // Barrels lie along +Z from start.
    private static void Barrel(MeshBuilder b, Vector3 start, float radius, float length, Color color)
    {
        // The cylinder is built along Y, and 90 degrees about X lays it along +Z. The scope ends
        // with the using block, so parts added afterwards are not turned.
        using (b.Push(start, MathEx.Euler(90f, 0f, 0f)))
        {
            b.Cylinder(Vector3.Zero, radius, length, 6, color);
        }
    }
}
