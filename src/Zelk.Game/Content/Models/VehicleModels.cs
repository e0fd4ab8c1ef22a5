/*
 * Builds the drivable models: four cars from a table of looks, a bicycle, a motorbike and a tank.
 * Each public method creates a root object, hangs cached meshes under it, gives the main body a
 * box collider and adds named markers for the driver. Wheels, DriverMarkers and Tube hold the
 * parts that several vehicles share. Moving parts are separate objects whose mesh origin is their
 * pivot, so turning the object is enough to animate them. Object names and parenting are what
 * other code can find these parts by, so treat both as a contract.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using static Zelk.Game.Content.Models.Palette;

namespace Zelk.Game.Content.Models;

/// <summary>
/// Vehicles facing +Z with their wheels on the ground at y = 0. Each has wheel objects named
/// "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" (two-wheelers "Wheel F", "Wheel R"), and the
/// driver's markers "Seat", "LeftHandTarget", "RightHandTarget", "LeftFootTarget",
/// "RightFootTarget" and "ExitPoint". The tank has a "Turret" that turns and a "Gun" under it
/// that pitches, with a "Muzzle"; the bicycle a "Crank" with "LeftPedal" and "RightPedal".
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// CabinShift moves the cabin along Z, positive towards the nose, and also carries the seat,
    /// hands, feet and exit with it. Name ends up in the body's mesh key, so it must be unique: two
    /// looks with one name would share the first body built.
    /// </summary>
    private sealed record CarLook(string Name, Color Paint, float Length, float Width, float BodyHeight, float CabinLength, float CabinHeight, float CabinShift, float WheelRadius, bool OpenBed, bool RollBar);

    /// <summary>
    /// Position in this array is the look number callers pass to Car, so add new looks at the end.
    /// A number outside the array throws.
    /// </summary>
    private static readonly CarLook[] Cars =
    [
        new("Sedan", Color.FromHex("#C8372D"), 4.2f, 1.8f, 0.55f, 2.1f, 0.5f, -0.1f, 0.36f, false, false),
        new("Pickup", Color.FromHex("#2E6DB4"), 4.8f, 1.9f, 0.65f, 1.5f, 0.55f, 0.6f, 0.42f, true, false),
        new("Jeep", Color.FromHex("#5E7D3A"), 3.8f, 1.85f, 0.7f, 1.4f, 0.05f, -0.2f, 0.48f, false, true),
        new("Sports", Color.FromHex("#F0B82A"), 4.4f, 1.9f, 0.42f, 1.6f, 0.38f, -0.3f, 0.34f, false, false),
    ];

    /// <summary>One of the four cars (0 sedan, 1 pickup, 2 jeep, 3 sports car) as an object with the given name.</summary>
    public static GameObject Car(Runtime runtime, int look, string name) => Car(runtime, Cars[look], name);

    /// <summary>
    /// Dimensions flow from the look: wheel radius sets the clearance, clearance and BodyHeight set
    /// the body's top and the seat, and Length and Width place the wheels.
    /// </summary>
    private static GameObject Car(Runtime runtime, CarLook look, string name)
    {
        GameObject root = runtime.CreateObject(name);
        // The underside sits a little below axle height; the sedan's 0.36 wheels give 0.324.
        float clearance = look.WheelRadius * 0.9f;
        Mesh body = ModelParts.Cached($"Car {look.Name}", b =>
        {
            Color trim = Color.FromHex("#2A2C30");
            float y = clearance + (look.BodyHeight * 0.5f);
            b.Box(new Vector3(0f, y, 0f), new Vector3(look.Width, look.BodyHeight, look.Length), look.Paint);
            b.Box(new Vector3(0f, clearance + 0.05f, 0f), new Vector3(look.Width + 0.04f, 0.12f, look.Length + 0.06f), trim);
            float top = clearance + look.BodyHeight;
            // CabinHeight doubles as a switch: at 0.1 or less the car is open and gets only a
            // windscreen. The jeep's 0.05 takes that path.
            if (look.CabinHeight > 0.1f)
            {
                b.TaperedBox(new Vector3(0f, top + (look.CabinHeight * 0.5f), look.CabinShift), new Vector3(look.Width * 0.9f, look.CabinHeight, look.CabinLength), new Vector2(0.88f, 0.72f), ModelParts.Shade(look.Paint, 0.9f));
                // The glass is a box slightly wider than the cabin, 0.92 of the car's width
                // against 0.9, so it shows through the sides as windows. It is a vertex colour in
                // the body mesh, not the GlassPane material.
                b.Box(new Vector3(0f, top + (look.CabinHeight * 0.5f), look.CabinShift), new Vector3(look.Width * 0.92f, look.CabinHeight * 0.6f, look.CabinLength * 0.8f), Glass);
            }
            else
            {
                b.Box(new Vector3(0f, top + 0.25f, look.CabinShift + 0.7f), new Vector3(look.Width * 0.9f, 0.45f, 0.06f), Glass);
            }

            if (look.OpenBed)
            {
                // The bed is a dark panel laid on the body's top behind the cabin, not a hollow.
                // On the pickup it covers z from about -2.3 to -0.58, while the cabin's rear is at
                // -0.15.
                b.Box(new Vector3(0f, top + 0.02f, -look.Length * 0.3f), new Vector3(look.Width * 0.86f, 0.06f, look.Length * 0.36f), trim);
            }

            if (look.RollBar)
            {
                foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                {
                    b.Box(new Vector3(side * look.Width * 0.42f, top + 0.45f, -0.6f), new Vector3(0.07f, 0.9f, 0.07f), trim);
                }

                b.Box(new Vector3(0f, top + 0.9f, -0.6f), new Vector3(look.Width * 0.9f, 0.07f, 0.07f), trim);
                // The spare wheel, 0.2 deep and centred 0.1 behind the tail, rests its inner face
                // against the body.
                b.Box(new Vector3(0f, clearance + 0.6f, -look.Length * 0.5f - 0.1f), new Vector3(0.5f, 0.5f, 0.2f), Tyre);
            }

            float front = look.Length * 0.5f;
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                // Lamps scale their position with the look but keep a fixed size, and stand 0.025
                // proud of the body so they are not buried in it.
                b.Box(new Vector3(side * look.Width * 0.33f, clearance + look.BodyHeight * 0.6f, front + 0.01f), new Vector3(0.3f, 0.12f, 0.03f), Color.FromHex("#FFF4C8"));
                b.Box(new Vector3(side * look.Width * 0.36f, clearance + look.BodyHeight * 0.6f, -front - 0.01f), new Vector3(0.25f, 0.1f, 0.03f), Color.FromHex("#B01E1E"));
            }

            b.Box(new Vector3(0f, clearance + 0.18f, front + 0.04f), new Vector3(look.Width * 0.95f, 0.14f, 0.08f), trim);
            b.Box(new Vector3(0f, clearance + 0.18f, -front - 0.04f), new Vector3(look.Width * 0.95f, 0.14f, 0.08f), trim);
        });

        // The collider is taken from the finished mesh's bounds, so bumpers, cabin and roll bar
        // count towards it. Wheels are separate and add none, which leaves the box's underside
        // above the ground, at 0.314 for the sedan.
        ModelParts.Solid(ModelParts.Show(runtime, "Body", body, parent: root.Transform), body);
        float axle = look.Length * 0.32f;
        // Half the distance between left and right wheel centres. For the sedan that is 0.8, so a
        // 0.3 wide wheel reaches 0.95 and shows 0.05 beyond the body's side.
        float track = (look.Width * 0.5f) - 0.1f;
        // Left is -X because the car faces +Z. A centre height equal to the radius makes the
        // wheels touch y = 0.
        Wheels(runtime, root.Transform, look.WheelRadius, 0.3f, [("Wheel FL", new Vector3(-track, look.WheelRadius, axle)), ("Wheel FR", new Vector3(track, look.WheelRadius, axle)), ("Wheel RL", new Vector3(-track, look.WheelRadius, -axle)), ("Wheel RR", new Vector3(track, look.WheelRadius, -axle))]);

        float seatY = clearance + look.BodyHeight - 0.15f;
        // The driver sits on the left at x = -0.4, and the exit lies 0.8 beyond that side at
        // ground level.
        DriverMarkers(runtime, root.Transform, new Vector3(-0.4f, seatY, look.CabinShift - 0.1f), handsY: seatY + 0.45f, handsZ: look.CabinShift + 0.45f, handSpread: 0.18f, feet: new Vector3(0.14f, clearance + 0.1f, look.CabinShift + 0.85f), exit: new Vector3(-look.Width * 0.5f - 0.8f, 0f, look.CabinShift));
        return root;
    }

    public static GameObject Bicycle(Runtime runtime)
    {
        GameObject root = runtime.CreateObject("Bike");
        Color frame = Color.FromHex("#1C9C8C");
        Mesh body = ModelParts.Cached("Bicycle Frame", b =>
        {
            // The tubes meet at shared points: axles at z = -0.5 and 0.5, the crank at z = -0.05,
            // and the saddle and steering ends above. The wheels and the Crank object below repeat
            // these positions, so move them together.
            Tube(b, new Vector3(0f, 0.35f, -0.5f), new Vector3(0f, 0.85f, -0.15f), 0.025f, frame);
            Tube(b, new Vector3(0f, 0.35f, -0.05f), new Vector3(0f, 0.85f, -0.15f), 0.025f, frame);
            Tube(b, new Vector3(0f, 0.35f, -0.05f), new Vector3(0f, 0.8f, 0.42f), 0.025f, frame);
            Tube(b, new Vector3(0f, 0.85f, -0.15f), new Vector3(0f, 0.82f, 0.42f), 0.025f, frame);
            Tube(b, new Vector3(0f, 0.82f, 0.42f), new Vector3(0f, 0.35f, 0.5f), 0.025f, frame);
            Tube(b, new Vector3(0f, 0.35f, -0.5f), new Vector3(0f, 0.35f, -0.05f), 0.02f, frame);
            b.Box(new Vector3(0f, 0.92f, -0.18f), new Vector3(0.12f, 0.05f, 0.24f), Tyre);
            Tube(b, new Vector3(0f, 0.82f, 0.42f), new Vector3(0f, 1.0f, 0.4f), 0.02f, Steel);
            b.Box(new Vector3(0f, 1.0f, 0.4f), new Vector3(0.55f, 0.03f, 0.03f), Tyre);
        });
        ModelParts.Solid(ModelParts.Show(runtime, "Body", body, parent: root.Transform), body);
        Wheels(runtime, root.Transform, 0.35f, 0.05f, [("Wheel F", new Vector3(0f, 0.35f, 0.5f)), ("Wheel R", new Vector3(0f, 0.35f, -0.5f))]);

        Mesh pedal = ModelParts.Cached("Bicycle Pedal", b => b.Box(Vector3.Zero, new Vector3(0.1f, 0.02f, 0.07f), Tyre));
        Mesh crankArm = ModelParts.Cached("Bicycle Crank", b => b.Box(Vector3.Zero, new Vector3(0.2f, 0.17f, 0.03f), Steel).Box(new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.03f, 0.03f), Steel));
        // The crank's origin is its axle, so turning it about X carries both pedals round. Their
        // offsets are negatives of each other, which keeps them half a turn apart on a radius of
        // 0.16.
        GameObject crank = ModelParts.Show(runtime, "Crank", crankArm, parent: root.Transform, position: new Vector3(0f, 0.35f, -0.05f));
        GameObject right = ModelParts.Show(runtime, "RightPedal", pedal, parent: crank.Transform, position: new Vector3(0.12f, 0.16f, 0f));
        GameObject left = ModelParts.Show(runtime, "LeftPedal", pedal, parent: crank.Transform, position: new Vector3(-0.12f, -0.16f, 0f));

        // The markers are placed one by one rather than through DriverMarkers, because that puts
        // the feet under the same parent as the seat, and here each foot must follow its own
        // pedal.
        GameObject seat = ModelParts.Marker(runtime, "Seat", root.Transform, new Vector3(0f, 0.95f, -0.2f));
        _ = seat;
        ModelParts.Marker(runtime, "LeftHandTarget", root.Transform, new Vector3(-0.24f, 1.02f, 0.4f));
        ModelParts.Marker(runtime, "RightHandTarget", root.Transform, new Vector3(0.24f, 1.02f, 0.4f));
        // Parented to the pedal and 0.04 above its centre, so the target moves as the crank turns;
        // the marker also tilts with the crank unless the pedal is turned back.
        ModelParts.Marker(runtime, "LeftFootTarget", left.Transform, new Vector3(0f, 0.04f, 0f));
        ModelParts.Marker(runtime, "RightFootTarget", right.Transform, new Vector3(0f, 0.04f, 0f));
        ModelParts.Marker(runtime, "ExitPoint", root.Transform, new Vector3(-0.8f, 0f, 0f));
        return root;
    }

    public static GameObject Motorbike(Runtime runtime)
    {
        GameObject root = runtime.CreateObject("Motorbike");
        Color paint = Color.FromHex("#222428");
        Color accent = Color.FromHex("#E2572B");
        Mesh body = ModelParts.Cached("Motorbike Body", b =>
        {
            b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.3f, 0.3f, 0.7f), paint);
            b.TaperedBox(new Vector3(0f, 0.82f, 0.2f), new Vector3(0.34f, 0.22f, 0.5f), new Vector2(0.8f, 0.8f), accent);
            b.Box(new Vector3(0f, 0.82f, -0.3f), new Vector3(0.28f, 0.1f, 0.55f), Tyre);
            b.Box(new Vector3(0f, 0.78f, -0.65f), new Vector3(0.26f, 0.12f, 0.3f), accent);
            // The fork ends at z = 0.72, just above the front wheel's axle at 0.36, so the wheel
            // position below must follow any change here.
            Tube(b, new Vector3(0f, 0.9f, 0.5f), new Vector3(0f, 0.4f, 0.72f), 0.035f, Steel);
            b.Box(new Vector3(0f, 1.05f, 0.46f), new Vector3(0.7f, 0.04f, 0.04f), Steel);
            b.Box(new Vector3(0f, 0.95f, 0.58f), new Vector3(0.2f, 0.16f, 0.08f), Color.FromHex("#FFF4C8"));
            Tube(b, new Vector3(0.15f, 0.35f, -0.2f), new Vector3(0.16f, 0.45f, -0.75f), 0.04f, Steel);
        });
        ModelParts.Solid(ModelParts.Show(runtime, "Body", body, parent: root.Transform), body);
        Wheels(runtime, root.Transform, 0.36f, 0.14f, [("Wheel F", new Vector3(0f, 0.36f, 0.72f)), ("Wheel R", new Vector3(0f, 0.36f, -0.65f))]);
        // The hands land 0.32 to either side, inside the handlebar's half width of 0.35, and 0.01
        // above its centre line. The seat marker is 0.01 above the saddle's top at 0.87.
        DriverMarkers(runtime, root.Transform, new Vector3(0f, 0.88f, -0.3f), handsY: 1.06f, handsZ: 0.46f, handSpread: 0.32f, feet: new Vector3(0.2f, 0.38f, -0.05f), exit: new Vector3(-0.9f, 0f, 0f));
        return root;
    }

    /// <summary>
    /// The parts form a chain, root to Turret to Gun to Muzzle, so yaw on the turret and pitch on
    /// the gun add up at the muzzle without further work.
    /// </summary>
    public static GameObject Tank(Runtime runtime)
    {
        GameObject root = runtime.CreateObject("Tank");
        Color hull = Color.FromHex("#6B7A45");
        Color dark = ModelParts.Shade(hull, 0.7f);
        Mesh body = ModelParts.Cached("Tank Hull", b =>
        {
            b.TaperedBox(new Vector3(0f, 1.0f, 0f), new Vector3(2.6f, 0.7f, 5.2f), new Vector2(0.85f, 0.85f), hull);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                b.Box(new Vector3(side * 1.35f, 0.5f, 0f), new Vector3(0.7f, 0.8f, 5.4f), Tyre);
                b.Box(new Vector3(side * 1.35f, 0.95f, 0f), new Vector3(0.78f, 0.12f, 5.5f), dark);
                for (int i = 0; i < 6; i++)
                {
                    // Six road wheels a side, from z = -2.1 to -2.1 + 5 * 0.84 = 2.1. They are
                    // baked into the hull mesh, so the tank has no wheel objects to spin.
                    using (b.Push(new Vector3(side * 1.72f, 0.42f, -2.1f + (i * 0.84f)), MathEx.Euler(0f, 0f, 90f)))
                    {
                        b.Cylinder(new Vector3(0f, -0.05f, 0f), 0.32f, 0.1f, 8, Color.FromHex("#4A4F3A"));
                    }
                }
            }

            b.Box(new Vector3(0f, 1.2f, -2.45f), new Vector3(2f, 0.3f, 0.3f), dark);
        });
        // The box covers hull and tracks; the turret and gun are drawn without a collider.
        ModelParts.Solid(ModelParts.Show(runtime, "Hull", body, parent: root.Transform), body);

        Mesh turretMesh = ModelParts.Cached("Tank Turret", b =>
        {
            b.TaperedBox(new Vector3(0f, 0.3f, -0.2f), new Vector3(1.9f, 0.6f, 2.4f), new Vector2(0.8f, 0.75f), hull);
            b.Cylinder(new Vector3(0.45f, 0.6f, -0.6f), 0.35f, 0.12f, 8, dark);
            b.Box(new Vector3(-0.6f, 0.7f, -0.7f), new Vector3(0.05f, 0.5f, 0.05f), Tyre);
        });
        // The height of 1.35 is the hull's top, 1.0 plus half of 0.7. The turret mesh is built
        // upwards from its own y = 0, so it rests on the hull and turns about Y in place.
        GameObject turret = ModelParts.Show(runtime, "Turret", turretMesh, parent: root.Transform, position: new Vector3(0f, 1.35f, 0.2f));

        Mesh gunMesh = ModelParts.Cached("Tank Gun", b =>
        {
            b.Box(new Vector3(0f, 0f, 0.15f), new Vector3(0.5f, 0.4f, 0.5f), dark);
            // Turned to run along +Z, the barrel spans 0.3 to 2.9 and its sleeve 2.7 to 3.05. The
            // Muzzle marker at 3.0 is set by hand, so change it with the barrel's length.
            using (b.Push(new Vector3(0f, 0f, 0.3f), MathEx.Euler(90f, 0f, 0f)))
            {
                b.Cylinder(Vector3.Zero, 0.1f, 2.6f, 8, hull);
                b.Cylinder(new Vector3(0f, 2.4f, 0f), 0.15f, 0.35f, 8, dark);
            }
        });
        GameObject gun = ModelParts.Show(runtime, "Gun", gunMesh, parent: turret.Transform, position: new Vector3(0f, 0.3f, 0.9f));
        ModelParts.Marker(runtime, "Muzzle", gun.Transform, new Vector3(0f, 0f, 3.0f));

        // These positions are in the turret's space, so the driver and the exit point swing round
        // with it. The exit's y of -1.35 cancels the turret's height and brings it back to the
        // ground.
        DriverMarkers(runtime, turret.Transform, new Vector3(0.45f, -0.1f, -0.6f), handsY: 0.72f, handsZ: -0.35f, handSpread: 0.3f, feet: new Vector3(0.15f, -0.85f, -0.5f), exit: new Vector3(-2.4f, -1.35f, 0f), seatX: 0.45f);
        return root;
    }

    /// <summary>
    /// Hands and feet are mirrored about the seat's x, or about seatX when given. The x of feet is
    /// therefore a half spread, not a position: the sedan's 0.14 around -0.4 gives -0.54 and -0.26.
    /// Seat and exit are used as they are, in the parent's space.
    /// </summary>
    private static void DriverMarkers(Runtime runtime, Transform parent, Vector3 seat, float handsY, float handsZ, float handSpread, Vector3 feet, Vector3 exit, float? seatX = null)
    {
        float x = seatX ?? seat.X;
        ModelParts.Marker(runtime, "Seat", parent, seat);
        ModelParts.Marker(runtime, "LeftHandTarget", parent, new Vector3(x - handSpread, handsY, handsZ));
        ModelParts.Marker(runtime, "RightHandTarget", parent, new Vector3(x + handSpread, handsY, handsZ));
        ModelParts.Marker(runtime, "LeftFootTarget", parent, new Vector3(x - feet.X, feet.Y, feet.Z));
        ModelParts.Marker(runtime, "RightFootTarget", parent, new Vector3(x + feet.X, feet.Y, feet.Z));
        ModelParts.Marker(runtime, "ExitPoint", parent, exit);
    }

    private static void Wheels(Runtime runtime, Transform parent, float radius, float width, (string Name, Vector3 Position)[] wheels)
    {
        // One mesh serves all wheels of the same size, while each wheel stays its own object and
        // can turn or steer alone. The key rounds to two decimals, so radii of 0.361 and 0.364
        // would share the first one built.
        Mesh wheel = ModelParts.Cached($"Wheel {radius:0.00} {width:0.00}", b =>
        {
            using (b.Push(Vector3.Zero, MathEx.Euler(0f, 0f, 90f)))
            {
                // Starting at minus half the width centres the wheel on its origin, and the
                // quarter turn about Z lays the axle along X, so a spin about X does not wobble.
                b.Cylinder(new Vector3(0f, -width * 0.5f, 0f), radius, width, 10, Tyre, smooth: false);
                // The hub is 0.01 wider than the tyre and shows 0.005 on each side; at equal width
                // the faces would coincide.
                b.Cylinder(new Vector3(0f, -width * 0.5f - 0.005f, 0f), radius * 0.55f, width + 0.01f, 8, Steel, smooth: false);
            }
        });

        foreach ((string name, Vector3 position) in wheels)
        {
            ModelParts.Show(runtime, name, wheel, parent: parent, position: position);
        }
    }

    /// <summary>
    /// Draws a square bar, not a round one, from one point to the other; radius is half its side.
    /// The points must differ, since their difference gives the direction.
    /// </summary>
    private static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color)
    {
        Vector3 along = to - from;
        Quaternion turn = MathEx.FromToRotation(Vector3.UnitY, along);
        using (b.Push(from, turn))
        {
            // The bar is centred half its length up the turned Y axis, so it starts at from and
            // ends at to. From (0, 0.35, -0.5) to (0, 0.35, -0.05) the length is 0.45, +Y turns
            // onto +Z and the centre lies 0.225 along.
            b.Box(new Vector3(0f, along.Length() * 0.5f, 0f), new Vector3(radius * 2f, along.Length(), radius * 2f), color);
        }
    }
}
