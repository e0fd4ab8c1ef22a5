/*
 * Builds arrays of sprites whose pixels come from drawing calls, so an index in the array picks
 * the pack, gun, vehicle or character. The public methods hand a count, a naming function, a size
 * and a paint callback to one shared builder, which wraps the canvas in a pen and passes it on
 * with the index. The callbacks draw with plain shapes in design units where y grows downward, and
 * the pen turns those units into canvas positions. Shapes are painted back to front, so the order
 * of the calls decides what covers what. The gun painter serves both the gun pictures and the
 * portraits, which is why it draws only through the pen it is given.
 */
using System.Numerics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// The shop screens' pictures, painted by code: currency packs, the guns, the garage's vehicles
/// and the support team's portraits. Guns and vehicles face right, seen from the side.
/// </summary>
public static class EconomyPictures
{
    /// <summary>
    /// The palette is shared across subjects, so a new shade reaches further than its name
    /// suggests: Gold also colours the katana's guard, and MetalDark also draws the bike's saddle
    /// and the portraits' eyes.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color GoldDark = Color.FromHex("#B8860B");
    private static readonly Color Gem = Color.FromHex("#2FA8E0");
    private static readonly Color GemLight = Color.FromHex("#8FDCFF");
    private static readonly Color Metal = Color.FromHex("#5E6B7A");
    private static readonly Color MetalLight = Color.FromHex("#98A4B2");
    private static readonly Color MetalDark = Color.FromHex("#3C444F");
    private static readonly Color Wood = Color.FromHex("#7A5232");
    private static readonly Color Olive = Color.FromHex("#5C6B3A");
    private static readonly Color Tyre = Color.FromHex("#1E2024");
    private static readonly Color Hub = Color.FromHex("#B9C1CA");
    private static readonly Color Glass = Color.FromHex("#9CC7E0");

    /// <summary>Where a picture is drawn on its canvas: an offset and a scale of its design units.</summary>
    private readonly record struct Pen(PixelCanvas C, float X, float Y, float S)
    {
        /// <summary>
        /// Positions get the offset and the scale, while sizes and the corner radius get only the
        /// scale. With offset (10, 76) and scale 0.56, the point (100, 50) lands at (66, 104) and a
        /// width of 50 becomes 28.
        /// </summary>
        public void Rect(float x, float y, float w, float h, float r, Color color) => C.FillRoundedRect(X + (x * S), Y + (y * S), w * S, h * S, r * S, color);

        public void Circle(float x, float y, float r, Color color) => C.FillCircle(X + (x * S), Y + (y * S), r * S, color);

        public void Ring(float x, float y, float r, float t, Color color) => C.StrokeCircle(X + (x * S), Y + (y * S), r * S, t * S, color);

        public void Line(float ax, float ay, float bx, float by, float t, Color color) =>
            C.Line(new Vector2(X + (ax * S), Y + (ay * S)), new Vector2(X + (bx * S), Y + (by * S)), t * S, color);

        public void Poly(Color color, params float[] xy)
        {
            // The numbers are read as x, y pairs. The integer division drops a last value that has
            // no partner.
            var points = new Vector2[xy.Length / 2];
            for (int i = 0; i < points.Length; i++)
            {
                points[i] = new Vector2(X + (xy[2 * i] * S), Y + (xy[(2 * i) + 1] * S));
            }

            C.FillPolygon(points, color);
        }
    }

    /// <summary>Gold packs by shop row: one coin, a few, a pile, a full sack.</summary>
    public static Sprite[] CoinPacks() => Packs("gold pack", (p, i) =>
    {
        // The sack goes down before the coins, so the three upper coins sit in its mouth and the
        // fourth lies on its front.
        if (i == 3)
        {
            p.Poly(Color.FromHex("#8A5A32"), 30, 50, 98, 50, 114, 112, 14, 112);
            p.Rect(40, 36, 48, 18, 8, Color.FromHex("#6B4424"));
            p.Line(44, 46, 84, 46, 4, GoldDark);
        }

        (float X, float Y, float R)[][] piles =
        [
            [(64, 66, 40)],
            [(44, 80, 24), (84, 80, 24), (64, 52, 26)],
            [(30, 92, 20), (64, 94, 20), (98, 92, 20), (46, 64, 21), (82, 64, 21), (64, 36, 22)],
            [(40, 60, 18), (64, 50, 20), (88, 60, 18), (64, 82, 16)],
        ];
        // Later entries cover earlier ones, so each pile is listed from back to front; in the
        // third row the top coin comes last.
        foreach ((float x, float y, float r) in piles[i])
        {
            Coin(p, x, y, r);
        }
    });

    /// <summary>Diamond packs by shop row: one gem, two, four, six.</summary>
    public static Sprite[] DiamondPacks() => Packs("diamond pack", (p, i) =>
    {
        (float X, float Y, float R)[][] piles =
        [
            [(64, 64, 46)],
            [(42, 70, 32), (86, 62, 34)],
            [(34, 82, 26), (94, 82, 26), (64, 40, 28), (64, 92, 22)],
            [(26, 92, 20), (64, 96, 20), (102, 92, 20), (44, 56, 22), (84, 56, 22), (64, 24, 18)],
        ];
        // In the third row the gem at (64, 92) comes last, so it stands in front of the two beside
        // it.
        foreach ((float x, float y, float r) in piles[i])
        {
            Diamond(p, x, y, r);
        }
    });

    /// <summary>
    /// The count of 4 has to match the rows of the pile tables in both callers: a fifth picture
    /// without a fifth row would fail with an index error when it is painted.
    /// </summary>
    private static Sprite[] Packs(string name, Action<Pen, int> paint) => Pictures(4, i => name + " " + i, 128, 128, paint);

    // One picture per index, each painted the first time it is drawn.
    private static Sprite[] Pictures(int count, Func<int, string> name, int width, int height, Action<Pen, int> paint)
    {
        var pictures = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable that all its lambdas share. Painting happens after the
            // loop, when i equals count, so each callback needs its own copy; the name is made at
            // once and can use i.
            int index = i;
            pictures[i] = new Sprite(name(i), width, height, c => paint(new Pen(c, 0f, 0f, 1f), index));
        }

        return pictures;
    }

    /// <summary>
    /// A dark disc under a gold one of 82% leaves the rim, and the ring inside is the embossing.
    /// Its thickness is 12% of the radius but at least 2: radius 40 gives 4.8, radius 16 would give
    /// 1.92 and gets 2.
    /// </summary>
    private static void Coin(Pen p, float x, float y, float r)
    {
        p.Circle(x, y, r, GoldDark);
        p.Circle(x, y, r * 0.82f, Gold);
        p.Ring(x, y, r * 0.52f, Math.Max(2f, r * 0.12f), GoldDark);
    }

    /// <summary>
    /// Two kites share the top and bottom points, and the narrower light one leaves a darker facet
    /// on each side. The widest points lie 30% of the radius above the centre: at (64, 64) with
    /// radius 46 the gem runs from y 18 to 110 and is widest at y 50.2.
    /// </summary>
    private static void Diamond(Pen p, float x, float y, float r)
    {
        p.Poly(Gem, x, y - r, x + (r * 0.85f), y - (r * 0.3f), x, y + r, x - (r * 0.85f), y - (r * 0.3f));
        p.Poly(GemLight, x, y - r, x + (r * 0.42f), y - (r * 0.3f), x, y + r, x - (r * 0.42f), y - (r * 0.3f));
    }

    /// <summary>The eight guns by <see cref="EGun"/> (the katana at 0), 192x96.</summary>
    public static Sprite[] Guns() => Pictures(8, i => "gun " + (EGun)i, 192, 96, (p, i) => Gun(p, (EGun)i));

    // Design units: 192 wide, 96 high, muzzle to the right.
    private static void Gun(Pen p, EGun gun)
    {
        // Seven guns have a case of their own; any other value, the eighth gun included, gets the
        // rocket-shaped picture in the default branch.
        switch (gun)
        {
            case EGun.Katana:
                p.Line(40, 66, 184, 18, 9, Color.FromHex("#D8DEE6"));
                // The same stroke at a third of the width leaves 3 units of steel on each side as
                // the blade's edges.
                p.Line(40, 66, 184, 18, 3, Color.White);
                p.Line(30, 56, 46, 80, 8, Gold);
                p.Line(8, 80, 36, 70, 12, Color.FromHex("#5A3A22"));
                break;
            case EGun.Pistol:
                p.Rect(52, 28, 92, 20, 5, MetalLight);
                p.Rect(52, 44, 76, 12, 3, Metal);
                p.Poly(MetalDark, 58, 52, 82, 52, 76, 88, 50, 88);
                p.Ring(92, 60, 9, 4, Metal);
                break;
            case EGun.Shotgun:
                p.Poly(Wood, 2, 40, 46, 34, 46, 58, 8, 68);
                p.Rect(44, 32, 52, 24, 4, MetalLight);
                p.Rect(94, 34, 94, 10, 3, Metal);
                p.Rect(110, 44, 54, 14, 5, Wood);
                p.Poly(MetalDark, 56, 54, 72, 54, 66, 78, 50, 78);
                break;
            case EGun.SMG:
                p.Line(8, 40, 52, 40, 5, Metal);
                p.Line(8, 40, 12, 62, 5, Metal);
                p.Rect(50, 30, 92, 24, 5, Metal);
                p.Rect(140, 38, 36, 8, 2, MetalDark);
                p.Rect(92, 52, 16, 36, 3, MetalDark);
                p.Poly(MetalDark, 60, 52, 76, 52, 72, 80, 56, 80);
                break;
            case EGun.M4A1:
                p.Rect(2, 32, 44, 22, 6, Metal);
                p.Rect(44, 30, 84, 22, 4, MetalLight);
                p.Rect(124, 32, 40, 18, 4, Metal);
                p.Rect(162, 38, 28, 6, 2, MetalDark);
                p.Rect(60, 18, 44, 8, 3, MetalDark);
                p.Poly(MetalDark, 86, 50, 104, 50, 112, 86, 94, 88);
                p.Poly(MetalDark, 58, 50, 72, 50, 68, 76, 54, 76);
                break;
            case EGun.Sniper:
                p.Poly(Olive, 2, 38, 50, 36, 50, 58, 6, 66);
                p.Rect(48, 36, 72, 18, 5, Olive);
                p.Rect(118, 40, 72, 6, 2, MetalDark);
                p.Rect(60, 16, 60, 14, 6, MetalDark);
                p.Circle(60, 23, 7, Glass);
                // The mount fills the gap between the scope's lower edge at y 30 and the body's
                // top at y 36.
                p.Line(92, 30, 92, 36, 4, MetalDark);
                // Both legs start at the barrel's lower edge, y 46, and spread 10 units to either
                // side.
                p.Line(150, 46, 140, 80, 3, Metal);
                p.Line(150, 46, 160, 80, 3, Metal);
                p.Poly(MetalDark, 60, 52, 74, 52, 70, 74, 56, 74);
                break;
            case EGun.HeavyGun:
                p.Rect(30, 26, 110, 34, 6, Metal);
                p.Rect(138, 34, 52, 16, 4, MetalDark);
                // The dots fall at x 150, 163 and 176, inside the barrel that spans 138 to 190.
                for (int i = 0; i < 3; i++)
                {
                    p.Circle(150 + (i * 13), 42, 3, MetalLight);
                }

                p.Circle(86, 70, 20, MetalDark);
                p.Circle(86, 70, 9, MetalLight);
                p.Line(48, 20, 110, 20, 6, MetalDark);
                p.Poly(MetalDark, 40, 56, 56, 56, 52, 84, 36, 84);
                break;
            default:
                p.Rect(10, 32, 150, 26, 12, Olive);
                // The tip at y 45 is the middle of the tube (32 to 58), and the base starts 2
                // units inside the tube's end so that no gap shows.
                p.Poly(Color.FromHex("#C0392B"), 158, 30, 190, 45, 158, 60);
                p.Rect(70, 18, 22, 14, 3, MetalDark);
                p.Poly(MetalDark, 84, 56, 100, 56, 96, 86, 80, 86);
                p.Rect(6, 30, 10, 30, 3, MetalDark);
                break;
        }
    }

    /// <summary>The garage's vehicles by <see cref="EVehicle"/> (Car0 to Tank), 192x96.</summary>
    public static Sprite[] Vehicles() => Pictures(7, i => "vehicle " + (EVehicle)i, 192, 96, (p, i) => Vehicle(p, (EVehicle)i));

    // The four cars carry the paint of their models: sedan, pickup, jeep, sports car.
    private static void Vehicle(Pen p, EVehicle type)
    {
        // The tank has no case of its own: it is the default branch, which also catches any value
        // not listed.
        switch (type)
        {
            case EVehicle.Car0:
                p.Rect(10, 44, 172, 28, 10, Color.FromHex("#C8372D"));
                p.Poly(Color.FromHex("#A52A22"), 52, 46, 70, 20, 128, 20, 148, 46);
                p.Poly(Glass, 60, 44, 74, 26, 96, 26, 96, 44);
                // The windows stop at x 96 and start again at 102, so the roof colour between them
                // reads as the door pillar.
                p.Poly(Glass, 102, 44, 102, 26, 124, 26, 138, 44);
                Wheels(p, 46, 146, 74, 16);
                break;
            case EVehicle.Car1:
                p.Rect(8, 44, 176, 28, 8, Color.FromHex("#2E6DB4"));
                p.Poly(Color.FromHex("#245A96"), 110, 46, 118, 16, 160, 16, 176, 46);
                p.Poly(Glass, 122, 42, 126, 22, 156, 22, 168, 42);
                p.Rect(12, 36, 90, 10, 3, Color.FromHex("#245A96"));
                Wheels(p, 44, 150, 74, 18);
                break;
            case EVehicle.Car2:
                p.Rect(16, 38, 160, 34, 8, Color.FromHex("#5E7D3A"));
                p.Line(60, 38, 70, 12, 5, MetalDark);
                p.Line(70, 12, 120, 12, 5, MetalDark);
                p.Line(120, 12, 128, 38, 5, MetalDark);
                p.Poly(Glass, 128, 38, 134, 20, 140, 20, 146, 38);
                p.Rect(6, 44, 14, 18, 4, Tyre);
                Wheels(p, 50, 144, 72, 20);
                break;
            case EVehicle.Car3:
                p.Poly(Color.FromHex("#F0B82A"), 6, 70, 8, 50, 60, 42, 96, 26, 134, 28, 186, 52, 186, 70);
                p.Poly(Glass, 70, 42, 98, 30, 128, 32, 144, 44);
                p.Rect(4, 42, 26, 6, 2, MetalDark);
                Wheels(p, 46, 150, 72, 16);
                break;
            case EVehicle.Bike:
                // The wheels are open rings, not the filled ones of Wheels, and the frame's tubes
                // meet at shared points. Moving a joint means changing each line that ends there;
                // (126, 30) appears in three of them.
                p.Ring(46, 64, 24, 4, Tyre);
                p.Ring(146, 64, 24, 4, Tyre);
                p.Line(46, 64, 86, 64, 4, Color.FromHex("#2E86C1"));
                p.Line(86, 64, 126, 30, 4, Color.FromHex("#2E86C1"));
                p.Line(46, 64, 76, 30, 4, Color.FromHex("#2E86C1"));
                p.Line(76, 30, 126, 30, 4, Color.FromHex("#2E86C1"));
                p.Line(126, 30, 146, 64, 4, Color.FromHex("#2E86C1"));
                p.Line(76, 30, 86, 64, 4, Color.FromHex("#2E86C1"));
                p.Line(70, 22, 86, 22, 6, MetalDark);
                p.Line(124, 18, 136, 14, 4, MetalDark);
                p.Circle(86, 64, 6, MetalDark);
                break;
            case EVehicle.Motorbike:
                // Here the wheels come first, so the fork can run over the front one to its hub
                // and the exhaust can cross the rear one.
                Wheels(p, 44, 148, 66, 22);
                p.Poly(Color.FromHex("#B03A2E"), 60, 56, 76, 34, 126, 34, 140, 56);
                p.Rect(70, 26, 46, 12, 6, MetalDark);
                p.Line(126, 34, 148, 66, 6, Metal);
                p.Line(134, 22, 124, 36, 5, MetalDark);
                p.Circle(150, 34, 7, Color.FromHex("#FFE9A8"));
                p.Rect(36, 56, 40, 7, 3, MetalLight);
                break;
            default:
                p.Rect(10, 56, 172, 30, 14, MetalDark);
                // Six road wheels stand 27 units apart, from x 28 to 163, on the middle line of
                // the track (y 71). Their tops reach y 62, just where the hull painted next ends.
                for (int i = 0; i < 6; i++)
                {
                    p.Circle(28 + (i * 27), 71, 9, Metal);
                }

                p.Rect(18, 42, 156, 20, 5, Olive);
                p.Rect(62, 22, 66, 24, 9, Color.FromHex("#4E5B32"));
                // The barrel begins at x 124, inside the turret that ends at 128, so the two join
                // without a seam.
                p.Rect(124, 28, 66, 9, 3, Color.FromHex("#4E5B32"));
                break;
        }
    }

    /// <summary>
    /// Takes the two hubs' x, their common y and the tyre radius; the hub is 45% of that, so 9 for
    /// a radius of 20.
    /// </summary>
    private static void Wheels(Pen p, float rear, float front, float y, float r)
    {
        foreach (float x in new[] { rear, front })
        {
            p.Circle(x, y, r, Tyre);
            p.Circle(x, y, r * 0.45f, Hub);
        }
    }

    /// <summary>The support team's portraits by character id: a soldier of the player's side with the gun he fights with.</summary>
    public static Sprite[] Portraits(IReadOnlyList<EGun> guns)
    {
        Color[] backs = [Color.FromHex("#2C6E9B"), Color.FromHex("#7D3C98"), Color.FromHex("#1E8449"), Color.FromHex("#B9770E")];
        // One portrait per entry of the list, none for an empty one. The callback reads the list
        // again when it paints, so the list must still hold that index then. Backgrounds repeat
        // after four: id 4 has the colour of id 0.
        return Pictures(guns.Count, i => "support " + i, 128, 128, (p, id) =>
        {
            p.Circle(64, 64, 62, backs[id % backs.Length]);
            p.Ring(64, 64, 58, 4, Color.White.WithAlpha(0.6f));
            // The body reaches y 144 on a canvas 128 high, so the figure is cut off at the chest.
            p.Rect(26, 84, 76, 60, 24, Color.FromHex("#2F74D0"));
            p.Rect(54, 70, 20, 18, 4, Color.FromHex("#D29E6C"));
            p.Circle(64, 54, 22, Color.FromHex("#E3B07C"));
            p.Rect(38, 24, 52, 24, 12, Color.FromHex("#3E5A3A"));
            p.Rect(34, 40, 60, 6, 3, Color.FromHex("#2F4A2C"));
            p.Circle(56, 58, 3, MetalDark);
            p.Circle(72, 58, 3, MetalDark);
            // The second pen shrinks the 192 unit gun to about 107.5, from x 10 to 117.5, and
            // painting it last lays it across the chest. It starts from the canvas, not from p, so
            // it would not follow an offset or scale given to p.
            Gun(new Pen(p.C, 10f, 76f, 0.56f), guns[id]);
        });
    }
}
