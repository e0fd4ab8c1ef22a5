using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Engine.UI;
using Zelk.Engine.Input;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Vehicles;
using Zelk.Game.Progress;
using Zelk.Game.UI;
using Zelk.Game.Vehicles;
using Zelk.Kit.Cameras;
using Zelk.Kit.Characters;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// A walled test ground with every vehicle of the garage parked in a row, ramps, a bank, a
/// stack of crates and a few rocks, and two computer-driven cars wandering the field. The hero
/// starts by the first: F gets in and out, WASD drive, Space brakes, N walks him to the next.
/// </summary>
public static class VehiclesScene
{
    public const string Name = "vehicles";

    /// <summary>Half the side of the walled ground, metres.</summary>
    public const float HalfSize = 90f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>The garage in parking order, each with its spot on the start line.</summary>
    public static IReadOnlyList<EVehicle> Parked { get; } = [EVehicle.Car0, EVehicle.Car1, EVehicle.Car2, EVehicle.Car3, EVehicle.Bike, EVehicle.Motorbike, EVehicle.Tank];

    public static Vector3 ParkingSpot(int index) => new((index - 3) * 6.5f, 0.05f, -30f);

    public static void Build(Runtime runtime)
    {
        GameObject sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Ambient = new Color(0.42f, 0.45f, 0.5f);

        Ground(runtime);
        Course(runtime);

        var vehicles = new List<Vehicle>();
        for (int i = 0; i < Parked.Count; i++)
        {
            GameObject vehicle = DrivableVehicles.Create(runtime, Parked[i], ParkingSpot(i), Quaternion.Identity);
            WorldLabel label = vehicle.AddComponent<WorldLabel>();
            label.Text = $"{i + 1}  {Parked[i]}";
            label.Offset = new Vector3(0f, Parked[i] == EVehicle.Tank ? 3.4f : 2.4f, 0f);
            label.PixelHeight = 20f;
            vehicles.Add(vehicle.GetComponent<Vehicle>()!);
        }

        Wanderer(runtime, EVehicle.Car1, new Vector3(-30f, 0.05f, 30f));
        Wanderer(runtime, EVehicle.Car0, new Vector3(30f, 0.05f, 40f));

        GameObject eye = runtime.CreateObject("Main Camera");
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#9CC3E0");
        camera.FarClip = 300f;
        CameraController rig = eye.AddComponent<CameraController>();
        ThirdPersonController hero = HeroBuilder.Build(runtime, HeroSpot(0), rig);
        rig.SnapToTarget();

        InteractPrompt.Build(runtime);
        VehicleHopper hopper = hero.GameObject.AddComponent<VehicleHopper>();
        hopper.Vehicles = vehicles;
    }

    /// <summary>Where the hero stands to get into the parked vehicle <paramref name="index"/>: by its left side.</summary>
    public static Vector3 HeroSpot(int index) => ParkingSpot(index) + new Vector3(-1.6f, 0f, 0.3f);

    /// <summary>A car that drives itself round the field, picking a new spot every so often.</summary>
    public static GameObject Wanderer(Runtime runtime, EVehicle type, Vector3 position)
    {
        GameObject car = DrivableVehicles.Create(runtime, type, position, Quaternion.Identity);
        car.Name = $"Wandering {type}";

        // Driven by the computer: never frozen while the hero walks.
        runtime.DestroyImmediate(car.GetComponent<VehicleDamager>()!);
        VehicleAI ai = car.AddComponent<VehicleAI>();
        ai.CruiseSpeed = 11f;
        VehicleAIRandomDestination wander = car.AddComponent<VehicleAIRandomDestination>();
        wander.RandomMode = VehicleAIRandomDestination.Modes.WorldPosition;
        wander.Range = HalfSize - 15f;
        return car;
    }

    private static void Ground(Runtime runtime)
    {
        float size = HalfSize * 2f;
        GameObject ground = PrimitiveRenderer.Create(runtime, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(size + 40f, 1f, size + 40f), Color.FromHex("#7C9A5E"));
        ground.GetComponent<PrimitiveRenderer>()!.CastShadows = false;
        GameObject floor = runtime.CreateObject("Ground Collider");
        floor.Transform.SetParent(ground.Transform, worldPositionStays: false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size + 40f, 1f, size + 40f);

        // A low wall all round keeps everything on the ground.
        Color wall = Color.FromHex("#B9AE98");
        foreach ((Vector3 at, Vector3 extent) in new[]
        {
            (new Vector3(0f, 1f, HalfSize), new Vector3(size, 2f, 1f)),
            (new Vector3(0f, 1f, -HalfSize), new Vector3(size, 2f, 1f)),
            (new Vector3(HalfSize, 1f, 0f), new Vector3(1f, 2f, size)),
            (new Vector3(-HalfSize, 1f, 0f), new Vector3(1f, 2f, size)),
        })
        {
            Solid(runtime, "Wall", at, extent, wall);
        }

        // A road of lighter ground along the start line and up the middle.
        Color road = Color.FromHex("#A49C8C");
        PrimitiveRenderer.Create(runtime, "Road", PrimitiveShape.Box, new Vector3(0f, 0.005f, -30f), new Vector3(size - 10f, 0.01f, 8f), road).GetComponent<PrimitiveRenderer>()!.CastShadows = false;
        PrimitiveRenderer.Create(runtime, "Road", PrimitiveShape.Box, new Vector3(0f, 0.005f, 20f), new Vector3(8f, 0.01f, 100f), road).GetComponent<PrimitiveRenderer>()!.CastShadows = false;
    }

    private static void Course(Runtime runtime)
    {
        Color concrete = Color.FromHex("#C4BEB2");
        GameObject ramp = Solid(runtime, "Ramp", new Vector3(-25f, 0.9f, 10f), new Vector3(7f, 0.5f, 14f), concrete);
        ramp.Transform.Rotation = MathEx.Euler(-10f, 0f, 0f);
        GameObject kicker = Solid(runtime, "Kicker", new Vector3(25f, 0.7f, 0f), new Vector3(6f, 0.4f, 8f), concrete);
        kicker.Transform.Rotation = MathEx.Euler(-14f, 0f, 0f);
        GameObject bank = Solid(runtime, "Bank", new Vector3(-55f, 1.2f, 40f), new Vector3(10f, 0.5f, 30f), Color.FromHex("#8C9F6B"));
        bank.Transform.Rotation = MathEx.Euler(0f, 0f, 12f);

        // Walls under the raised ends, so nothing can drive in under a ramp and wedge itself there.
        Solid(runtime, "Ramp End", new Vector3(-25f, 0.95f, 16.6f), new Vector3(7f, 1.9f, 0.6f), concrete);
        Solid(runtime, "Kicker End", new Vector3(25f, 0.75f, 3.6f), new Vector3(6f, 1.5f, 0.6f), concrete);
        Solid(runtime, "Bank Side", new Vector3(-50.4f, 1f, 40f), new Vector3(0.6f, 2f, 30f), Color.FromHex("#7A8C5C"));

        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 4 - row; column++)
            {
                var position = new Vector3(((column - ((3 - row) * 0.5f)) * 1.05f), 0.5f + row, 45f);
                GameObject crate = PrimitiveRenderer.Create(runtime, $"Crate {row}-{column}", PrimitiveShape.Box, position, Vector3.One, (row + column) % 2 == 0 ? Color.FromHex("#C8873A") : Color.FromHex("#A86A2C"));
                crate.AddComponent<BoxCollider>();
                RigidBody body = crate.AddComponent<RigidBody>();
                body.Mass = 40f;
                body.Interpolation = RigidBodyInterpolation.Interpolate;
            }
        }

        Color stone = Color.FromHex("#8E9196");
        foreach (Vector3 at in new[] { new Vector3(40f, 1f, 50f), new Vector3(-10f, 1f, 65f), new Vector3(55f, 1f, -50f), new Vector3(-45f, 1f, -55f), new Vector3(10f, 1f, -65f) })
        {
            Solid(runtime, "Rock", at, new Vector3(4f, 2f, 3.5f), stone);
        }
    }

    private static GameObject Solid(Runtime runtime, string name, Vector3 at, Vector3 size, Color color)
    {
        GameObject solid = PrimitiveRenderer.Create(runtime, name, PrimitiveShape.Box, at, size, color);
        solid.AddComponent<BoxCollider>().Size = size;
        return solid;
    }
}

/// <summary>N walks the hero over to the next parked vehicle (while he is on foot), for trying them one after another.</summary>
public sealed class VehicleHopper : Behaviour
{
    public List<Vehicle> Vehicles = new();

    public int Next { get; private set; } = 1;

    public void HopToNext()
    {
        if (Vehicles.Count == 0 || GetComponent<DriveVehicles>() is { IsDriving: true } or { IsCharacterEntering: true } or { IsCharacterExiting: true })
        {
            return;
        }

        Vehicle vehicle = Vehicles[Next % Vehicles.Count];
        Next = (Next + 1) % Vehicles.Count;
        Transform.Position = vehicle.Transform.Position - (vehicle.Transform.Right * 1.6f) + (Vector3.UnitY * 0.05f);
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        if (Runtime.Input.WasKeyPressed(Key.N))
        {
            HopToNext();
        }
    }
}
