/*
 * Turns a vehicle definition into a complete object the hero can drive, built up step by step on
 * the one root object that the model supplies. The kind of vehicle picks a controller builder,
 * which places the wheels by the names and positions of the model's parts; the handling then tunes
 * the engine, and the seat, ramming zone, gun, entry area and pedals follow. Roof height, ram zone
 * and entry area are all measured from the model's solid box colliders, so the shape of those
 * boxes decides how they fit. Order matters: the layer pass runs over the colliders before the two
 * trigger zones exist, and the pedals need a finished back wheel.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Progress;
using Zelk.Game.Vehicles;
using Zelk.Kit;
using Zelk.Kit.Combat;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Content.Vehicles;

/// <summary>
/// The garage's vehicles made drivable: the model with a body, wheel colliders under its wheels
/// (the tank's hidden in its tracks), the car or motorcycle controller tuned from its handling,
/// the driver's seat and the area where the hero can get in.
/// </summary>
public static class DrivableVehicles
{
    /// <summary>Tag of the trigger round a vehicle where the hero can get in.</summary>
    public const string VehicleAreaTag = "VehicleArea";

    /// <summary>
    /// Only sizes the suspension springs, in m/s². Under a different world gravity the wheels would
    /// settle above or below the place where the model drew them.
    /// </summary>
    private const float Gravity = 9.81f;

    /// <summary>What the wheels roll on: ground (a battle's takes arrows), scenery and other vehicles, never people.</summary>
    public static readonly int RollsOn = LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.ArrowCatcher, PhysicsLayers.Obstacle, PhysicsLayers.Vehicle);

    /// <summary>What a roof or side lying on it means the vehicle is overturned.</summary>
    public static readonly int Solid = LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.ArrowCatcher, PhysicsLayers.Obstacle);

    /// <summary>A shipped vehicle, as its definition says.</summary>
    public static GameObject Create(Runtime runtime, EVehicle vehicle, Vector3 position, Quaternion rotation) =>
        Create(runtime, GameDefinitions.Shipped.Vehicle(vehicle), position, rotation);

    /// <summary>
    /// Builds from any definition, shipped or not. Everything measured later uses local positions,
    /// so the spawn position and rotation don't affect the result.
    /// </summary>
    public static GameObject Create(Runtime runtime, VehicleDefinition definition, Vector3 position, Quaternion rotation)
    {
        EVehicle vehicle = definition.Id;
        VehicleHandling handling = definition.Handling;
        GameObject root = definition.Model(runtime);
        root.Transform.SetPositionAndRotation(position, rotation);

        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = handling.Mass;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.AngularDrag = 0.5f;

        // Any kind without an arm of its own is built as a car, so its model must have the four
        // named car wheels.
        Vehicle controller = vehicle switch
        {
            EVehicle.Bike or EVehicle.Motorbike => TwoWheeler(runtime, root, handling),
            EVehicle.Tank => Tank(runtime, root, handling),
            _ => Car(runtime, root, handling),
        };

        // Comes after the switch because it needs a controller, and before the wheel data update,
        // so that the update runs with wheels and engine settings both in place.
        Tune(controller, handling);
        controller.UpdateWheelsData();

        root.AddComponent<VehicleKind>().Type = vehicle;
        VehicleSeat seat = root.AddComponent<VehicleSeat>();
        // The markers are looked up first because the next line reads the seat marker, then
        // replaces it with a feet-level object hung beneath it.
        seat.FindMarkers();
        seat.Seat = DriverRoot(runtime, root, seat.Seat!, vehicle);
        seat.FootPlacement = vehicle is EVehicle.Bike or EVehicle.Motorbike;
        seat.FrontalLeanWeight = vehicle == EVehicle.Tank ? 0.3f : 1f;

        // Runs before the ram zone and entry area are added, so those triggers keep the layer they
        // are created with. Moved below them, it would put the ram zone on the vehicle layer,
        // where it would no longer meet soldiers' body parts.
        foreach (Collider collider in root.GetComponentsInChildren<Collider>())
        {
            collider.GameObject.Layer = PhysicsLayers.Vehicle;
        }

        // Set separately, so the root is on the layer even when it has no collider itself.
        root.Layer = PhysicsLayers.Vehicle;
        AddRamming(runtime, root, definition);
        if (vehicle == EVehicle.Tank)
        {
            AddTankGun(runtime, root, definition);
        }

        AddEntryArea(runtime, root);
        if (vehicle == EVehicle.Bike)
        {
            // The cast holds because the switch above gives a Bike the two-wheeler's controller.
            AddPedals(root, (MotorcycleController)controller);
        }

        return root;
    }

    /// <summary>
    /// Where the driver's feet-level root goes so that his seated hips rest on the seat marker
    /// (each seated pose lowers the hips by its own amount), sunk a little deeper where a car's
    /// roof would otherwise cut through his head.
    /// </summary>
    private static Transform DriverRoot(Runtime runtime, GameObject vehicleRoot, Transform seat, EVehicle vehicle)
    {
        // Height in metres of a seated driver's head above his feet-level root. For a car, the
        // drop below the seat is at least 0.45 and otherwise whatever leaves the head 0.03 under
        // the roof. With the seat at 0.6 and the roof at 1.4 it is 0.6 + 1.3 - 1.4 + 0.03 = 0.53;
        // with the roof at 1.6 the sum is only 0.33, so 0.45 applies. The seat's local height is
        // compared with the roof's, so both must be measured from the vehicle's origin.
        const float seatedHeadTop = 1.3f;
        float below = vehicle switch
        {
            EVehicle.Bike => 0.69f,
            EVehicle.Motorbike => 0.57f,
            EVehicle.Tank => 0.3f,
            _ => Math.Max(0.45f, seat.LocalPosition.Y + seatedHeadTop - RoofHeight(vehicleRoot) + 0.03f),
        };
        GameObject root = runtime.CreateObject("Driver");
        root.Transform.SetParent(seat, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0f, -below, 0f);
        return root.Transform;
    }

    /// <summary>
    /// Links the crank to the back wheel's collider, so the two-wheeler must already be built. The
    /// pedals are searched for under the crank, the foot targets anywhere in the vehicle; the model
    /// must have a part named Crank.
    /// </summary>
    private static void AddPedals(GameObject root, MotorcycleController bike)
    {
        Transform crank = root.Transform.FindDeep("Crank")!;
        BikePedal pedals = crank.GameObject.AddComponent<BikePedal>();
        pedals.BackWheel = bike.BackWheel.Collider;
        pedals.RightPedal = crank.FindDeep("RightPedal");
        pedals.LeftPedal = crank.FindDeep("LeftPedal");
        pedals.RightFootTarget = root.Transform.FindDeep("RightFootTarget");
        pedals.LeftFootTarget = root.Transform.FindDeep("LeftFootTarget");
        pedals.PedalRotateSpeed = 10f;
    }

    private static void Tune(Vehicle vehicle, VehicleHandling handling)
    {
        EngineSettings engine = vehicle.Engine;
        engine.MaxForwardSpeed = handling.MaxForwardSpeed;
        engine.MaxRearSpeed = handling.MaxRearSpeed;
        engine.TorqueForce = handling.TorqueForce;
        engine.BrakeForce = handling.BrakeForce;
        engine.AutoBrakeForce = handling.AutoBrakeForce;
        engine.CenterOfMass = handling.CenterOfMass;
        // One handling value serves both directions, so the steering returns to centre at the same
        // rate as it turns.
        vehicle.DrivePadSmooth.RiseRateSteer = handling.SteerRiseRate;
        vehicle.DrivePadSmooth.FallRateSteer = handling.SteerRiseRate;
    }

    /// <summary>
    /// The 4 passed to each axle is the wheel count of the whole car, not of the axle, because each
    /// spring is sized for its share of the total mass.
    /// </summary>
    private static CarController Car(Runtime runtime, GameObject root, VehicleHandling handling)
    {
        CarController car = root.AddComponent<CarController>();
        car.Axles =
        [
            Axle(runtime, root, handling, 4, "Wheel FL", "Wheel FR", handling.MaxSteerAngle),
            Axle(runtime, root, handling, 4, "Wheel RL", "Wheel RR", handling.RearSteerAngle),
        ];
        // Sits above the highest solid box, so it reaches the ground only once the car lies on its
        // roof: a roof at 1.4 puts its centre at 1.55.
        car.OverturnCheck.CheckboxPosition = new Vector3(0f, RoofHeight(root) + 0.15f, 0f);
        car.OverturnCheck.CheckboxLayerMask = Solid;
        return car;
    }

    // Tracks: three hidden wheels a side, the front pair steering one way and the rear the other, so it turns nearly on the spot.
    private static CarController Tank(Runtime runtime, GameObject root, VehicleHandling handling)
    {
        // Also used as the height of the wheel centres, which puts the bottom of each wheel at the
        // model's ground level, y = 0.
        const float radius = 0.42f;
        CarController tank = root.AddComponent<CarController>();
        tank.Axles = [];
        (string Name, float Z, float Steer)[] axles = [("Front", 1.8f, handling.MaxSteerAngle), ("Middle", 0f, 0f), ("Rear", -1.8f, handling.RearSteerAngle)];
        foreach ((string name, float z, float steer) in axles)
        {
            WheelCollider left = Wheel(runtime, root, handling, 6, $"Track {name} L", new Vector3(-1.35f, radius, z), radius);
            WheelCollider right = Wheel(runtime, root, handling, 6, $"Track {name} R", new Vector3(1.35f, radius, z), radius);
            // No wheel meshes are assigned, since these wheels have no drawn counterpart to move.
            tank.Axles.Add(new WheelAxle { MaxSteerAngle = steer, LeftWheel = left, RightWheel = right });
        }

        tank.OverturnCheck.CheckboxPosition = new Vector3(0f, 2.5f, 0f);
        tank.OverturnCheck.CheckboxScale = new Vector3(0.8f, 0.3f, 2f);
        tank.OverturnCheck.CheckboxLayerMask = Solid;
        return tank;
    }

    /// <summary>
    /// Only the back wheel is driven, and the front brakes at 0.6 of the back's strength. The
    /// radius is measured on the front wheel and used for both, so the model's two wheels must be
    /// the same size.
    /// </summary>
    private static MotorcycleController TwoWheeler(Runtime runtime, GameObject root, VehicleHandling handling)
    {
        MotorcycleController bike = root.AddComponent<MotorcycleController>();
        Transform front = root.Transform.FindDeep("Wheel F")!;
        Transform back = root.Transform.FindDeep("Wheel R")!;
        float radius = WheelRadius(front);
        bike.FrontWheel = new MotorcycleWheel
        {
            MaxSteerAngle = handling.MaxSteerAngle,
            ThrottleIntensity = 0f,
            BrakeIntensity = 0.6f,
            Collider = Wheel(runtime, root, handling, 2, "Wheel F Suspension", front.LocalPosition, radius),
            Mesh = front,
        };
        bike.BackWheel = new MotorcycleWheel
        {
            ThrottleIntensity = 1f,
            BrakeIntensity = 1f,
            Collider = Wheel(runtime, root, handling, 2, "Wheel R Suspension", back.LocalPosition, radius),
            Mesh = back,
        };
        bike.OverturnCheck.CheckboxPosition = new Vector3(0f, RoofHeight(root) + 0.1f, 0f);
        bike.OverturnCheck.CheckboxScale = new Vector3(0.3f, 0.15f, 0.6f);
        bike.OverturnCheck.CheckboxLayerMask = Solid;
        return bike;
    }

    /// <summary>
    /// Finds both wheels by name and hangs a suspension at each. The radius comes from the left
    /// mesh alone, so a pair must match. Mesh positions are reused as positions under the root, so
    /// the wheel parts must sit directly in the root's space.
    /// </summary>
    private static WheelAxle Axle(Runtime runtime, GameObject root, VehicleHandling handling, int wheelCount, string left, string right, float steer)
    {
        Transform leftMesh = root.Transform.FindDeep(left)!;
        Transform rightMesh = root.Transform.FindDeep(right)!;
        float radius = WheelRadius(leftMesh);
        return new WheelAxle
        {
            MaxSteerAngle = steer,
            LeftWheel = Wheel(runtime, root, handling, wheelCount, $"{left} Suspension", leftMesh.LocalPosition, radius),
            LeftWheelMesh = leftMesh,
            RightWheel = Wheel(runtime, root, handling, wheelCount, $"{right} Suspension", rightMesh.LocalPosition, radius),
            RightWheelMesh = rightMesh,
        };
    }

    /// <summary>
    /// A wheel whose spring carries its share of the weight with a third of its travel left, its
    /// top set so that at rest the wheel sits where the model drew it.
    /// </summary>
    private static WheelCollider Wheel(Runtime runtime, GameObject root, VehicleHandling handling, int wheelCount, string name, Vector3 centre, float radius)
    {
        float distance = handling.SuspensionDistance;
        // Newtons resting on one wheel. The count must equal the number of wheels the vehicle
        // really gets, or the springs come out too stiff or too soft. For 1200 kg on 4 wheels it
        // is 1200 × 9.81 / 4 = 2943.
        float load = handling.Mass * Gravity / wheelCount;
        // Stiff enough that this load moves the spring by 0.2 of its travel: with 0.2 m of travel,
        // 2943 / 0.04 = 73575 N/m.
        float spring = load / (0.2f * distance);
        // Critical damping is 2√(k·m) for the mass on one wheel, scaled by the handling's share of
        // it. With the numbers above and a share of 0.5, it is about 4698 N·s/m.
        float damper = 2f * handling.SpringDamping * MathF.Sqrt(spring * handling.Mass / wheelCount);
        // Follows from the spring: its target is 0.5 of the travel and the load takes up 0.2,
        // leaving 0.3. Change any one of the three and the others must follow, or the vehicle will
        // stand too high or too low.
        const float restTravel = 0.3f;

        GameObject mount = runtime.CreateObject(name);
        mount.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Raises the mount above the drawn wheel centre by the travel left at rest, 0.06 m for a
        // travel of 0.2 m, so the loaded wheel hangs back down to where it was drawn.
        mount.Transform.LocalPosition = centre + new Vector3(0f, restTravel * distance, 0f);
        WheelCollider wheel = mount.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        // Takes 1.5% of the vehicle's mass within limits: 1200 kg gives 18, while a 15 kg bicycle
        // is lifted to 2.
        wheel.Mass = Math.Clamp(handling.Mass * 0.015f, 2f, 60f);
        wheel.SuspensionDistance = distance;
        wheel.SuspensionSpring = new JointSpring(spring, damper, 0.5f);
        wheel.ForceAppPointDistance = radius * 0.6f;
        wheel.Cast = SuspensionCast.Sphere;
        wheel.GroundLayers = RollsOn;
        // Each curve is read, changed and assigned back, so only its stiffness differs from the
        // collider's own settings.
        WheelFrictionCurve forward = wheel.ForwardFriction;
        forward.Stiffness = handling.TyreGrip;
        wheel.ForwardFriction = forward;
        WheelFrictionCurve side = wheel.SidewaysFriction;
        side.Stiffness = handling.TyreGrip;
        wheel.SidewaysFriction = side;
        return wheel;
    }

    /// <summary>
    /// Half the mesh's height, ignoring any scale on the part. Without a mesh it falls back to the
    /// height of the wheel's centre, which equals the radius when the wheel stands on y = 0.
    /// </summary>
    private static float WheelRadius(Transform wheelMesh) =>
        wheelMesh.GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh is { } mesh ? (mesh.BoundsMax.Y - mesh.BoundsMin.Y) * 0.5f : wheelMesh.LocalPosition.Y;

    /// <summary>
    /// Top of the highest solid box, or 0 if there is none. Triggers are left out. Positions are
    /// added without rotation or scale, so the boxes are expected to be unrotated and unscaled,
    /// directly under the root.
    /// </summary>
    private static float RoofHeight(GameObject root)
    {
        float top = 0f;
        foreach (BoxCollider box in root.GetComponentsInChildren<BoxCollider>())
        {
            if (!box.IsTrigger)
            {
                top = Math.Max(top, box.Transform.LocalPosition.Y + box.Center.Y + (box.Size.Y * 0.5f));
            }
        }

        return top;
    }

    /// <summary>
    /// A bumper zone round the body that hurts enemies the vehicle runs into while it rolls fast
    /// enough: a trigger on the default layer, which soldiers' body parts meet (the vehicle's own
    /// layer only pushes their capsules).
    /// </summary>
    private static void AddRamming(Runtime runtime, GameObject root, VehicleDefinition definition)
    {
        (Vector3 centre, Vector3 size) = Footprint(root);
        GameObject zone = runtime.CreateObject("Ram Zone");
        zone.Transform.SetParent(root.Transform, worldPositionStays: false);
        zone.Transform.LocalPosition = centre;
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Reaches past the body by half of each amount: 0.25 at each side, 0.1 above and below,
        // and 0.4 at front and rear.
        trigger.Size = size + new Vector3(0.5f, 0.2f, 0.8f);
        DamageDealer dealer = zone.AddComponent<DamageDealer>();
        // Ramming uses the general damage figure; the tank's gun takes the separate shot damage.
        dealer.Damage = definition.Stats.Damage;
        dealer.TagsToDamage.AddRange(Arsenal.EnemyTags);
        dealer.Owner = root;
        dealer.OncePerArming = true;
        dealer.CollidingTime = 0.02f;
        dealer.DisableOnStart = true;
        VehicleDamager damager = root.AddComponent<VehicleDamager>();
        damager.fxExplode = Arsenal.BlastEffect(runtime);
    }

    /// <summary>
    /// Needs a part named Gun with a Muzzle beneath it. The controller gets the gun part itself,
    /// while the weapon is built at the muzzle.
    /// </summary>
    private static void AddTankGun(Runtime runtime, GameObject root, VehicleDefinition definition)
    {
        Transform gun = root.Transform.FindDeep("Gun")!;
        TankController controller = root.AddComponent<TankController>();
        controller.gun = gun;
        controller.weapon = Arsenal.TankGun(runtime, gun.FindDeep("Muzzle")!, definition.Stats.ShotDamage);
    }

    private static void AddEntryArea(Runtime runtime, GameObject root)
    {
        (Vector3 centre, Vector3 size) = Footprint(root);
        GameObject area = runtime.CreateObject("Vehicle Area");
        area.Tag = VehicleAreaTag;
        area.Transform.SetParent(root.Transform, worldPositionStays: false);
        area.Transform.LocalPosition = centre;
        BoxCollider trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Leaves room to stand beside the vehicle: 1.2 beyond each side and 0.8 beyond front and
        // rear.
        trigger.Size = size + new Vector3(2.4f, 0.5f, 1.6f);
    }

    /// <summary>
    /// Smallest box, in the vehicle's space, that encloses the solid boxes. A hull from y 0.2 to
    /// 1.4 and a cabin from 1.3 to 1.9 give a height of 1.7 centred at 1.05. The model needs at
    /// least one solid box, since the starting bounds are inverted and give no usable size by
    /// themselves.
    /// </summary>
    private static (Vector3 Centre, Vector3 Size) Footprint(GameObject root)
    {
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (BoxCollider box in root.GetComponentsInChildren<BoxCollider>())
        {
            // Keeps the ram zone, already present when the entry area is measured, from enlarging
            // that area.
            if (box.IsTrigger)
            {
                continue;
            }

            Vector3 centre = box.Transform.LocalPosition + box.Center;
            min = Vector3.Min(min, centre - (box.Size * 0.5f));
            max = Vector3.Max(max, centre + (box.Size * 0.5f));
        }

        return ((min + max) * 0.5f, max - min);
    }
}
