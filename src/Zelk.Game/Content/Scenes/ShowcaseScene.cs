/*
 * Builds a walk-through display in which each private method fills its own patch of the map. Build
 * lays the map and camera first, then calls those methods; they share no fields, and what they
 * have in common is the runtime and the map's coordinates. Motion comes from small behaviours
 * attached to the objects, such as Marcher, Flyover and TracerGun, which run on their own once
 * their references are set. Two helpers tune the cost: NeverMoves for props that stay put and
 * SeenOnly for rigs whose bones nothing else reads.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Props;
using Zelk.Game.Progress;
using Zelk.Game.Content.Scenes.Showcase;
using Zelk.Kit.Animation;
using Zelk.Kit.Cameras;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// Every model of the game on the meadow map: the rig playing each clip in turn, soldiers of
/// both sides marching and running, the katana and seven guns, the garage, the castle, arrow,
/// bomb, plane and chests, a bombing run whose blasts are particles, and a rifleman firing
/// tracers whose target falls as a ragdoll and gets up again. The place to judge the game's look.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Runtime runtime)
    {
        BattleMaps.Build(runtime, BattleMap.Map1);

        GameObject eye = runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 8f, -20f);
        eye.Transform.LookAt(new Vector3(0f, 1.5f, 6f));
        Camera camera = eye.AddComponent<Camera>();
        // Takes the colour from the same map that was built above; change both together.
        camera.ClearColor = BattleMaps.SkyColor(BattleMap.Map1);
        camera.FarClip = 220f;
        eye.AddComponent<FreeCamera>();

        Gallery(runtime);
        Lineup(runtime);
        Crowd(runtime);
        Arms(runtime);
        Garage(runtime);
        Menu(runtime);
        AirStrike(runtime);
        Rifleman(runtime);

        GameObject castle = PropModels.Castle(runtime);
        castle.Transform.Position = new Vector3(0f, 0f, 48f);
        // Called once the castle is in place, since a shadow that is drawn once would not follow a
        // later move.
        NeverMoves(castle);
    }

    /// <summary>Props that stand still for the whole show: their shadow is drawn once and kept.</summary>
    private static void NeverMoves(GameObject prop)
    {
        // Reaches only the renderers present now, so finish assembling a prop before passing it
        // in.
        foreach (MeshRenderer renderer in prop.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.IsStatic = true;
        }
    }

    private static void Gallery(Runtime runtime)
    {
        GameObject rig = HumanoidModel.Build(runtime, HumanoidStyle.Hero, HumanoidControllers.Gallery, "Clip Gallery");
        SeenOnly(rig);
        rig.Transform.Position = new Vector3(0f, 0f, 0f);
        // Turned to face the camera, which starts on the -Z side.
        rig.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        WorldLabel label = rig.AddComponent<WorldLabel>();
        label.Offset = new Vector3(0f, 2.3f, 0f);
        label.PixelHeight = 24f;
        // Sits on the rig itself because it looks for the Animator on its own object. It shares
        // the label made above and overwrites its text with clip names and events.
        ClipCycler cycler = rig.AddComponent<ClipCycler>();
        cycler.Label = label;
        HumanoidModel.Hold(rig, "WeaponSocket", WeaponModels.Katana.Create(runtime));
    }

    /// <summary>
    /// A rig whose pose only shows (no bodies on its bones, no muzzle or hand anyone reads): a run
    /// without a window plays its clips and events but leaves its bones alone. The rifleman and his
    /// ragdolled target keep theirs: the tracers start at the muzzle and the target's bodies follow its bones.
    /// </summary>
    private static void SeenOnly(GameObject unit) => unit.GetComponent<Animator>()!.CullingMode = AnimatorCullingMode.CullUpdateTransforms;

    private static void Lineup(Runtime runtime)
    {
        (HumanoidStyle Style, bool Archer, GunModel? Weapon, float X)[] lineup =
        [
            (HumanoidStyle.PlayerSoldier, false, WeaponModels.Katana, -5f),
            (HumanoidStyle.PlayerSoldier with { Scale = 1.6f }, false, null, -3f),
            (HumanoidStyle.EnemySoldier, false, WeaponModels.Katana, 3f),
            (HumanoidStyle.EnemyArcher, true, null, 5f),
        ];
        // Goes up inside the unit's name below, so the bar sums already see the next value. The
        // first unit is "Lineup 0" but fills to 0.35 + 0.2 = 0.55, with its trail at 0.7.
        int index = 0;
        foreach ((HumanoidStyle style, bool archer, GunModel? weapon, float x) in lineup)
        {
            GameObject unit = HumanoidModel.Build(runtime, style, HumanoidControllers.Soldier(archer), $"Lineup {index++}");
            SeenOnly(unit);
            unit.Transform.Position = new Vector3(x, 0f, 0f);
            unit.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
            if (weapon is { } held)
            {
                HumanoidModel.Hold(unit, "WeaponSocket", held.Create(runtime));
            }

            WorldBar bar = unit.AddComponent<WorldBar>();
            // Scales with the body so the bar clears the head: the 1.6 soldier carries it at 3.52.
            bar.Offset = new Vector3(0f, 2.2f * style.Scale, 0f);
            bar.Fill = 0.35f + (0.2f * index);
            // Runs 0.15 ahead of the fill and is capped at a full bar: the third unit's 0.95 would
            // give 1.1 and is held at 1.
            bar.Trail = MathF.Min(1f, bar.Fill + 0.15f);
            // The side is read from the style's body colour, so a style with a different one gets
            // the green bar.
            bar.FillColor = style.Body == Palette.EnemyTeam ? Palette.EnemyRed : Color.FromHex("#43C463");
        }
    }

    private static void Crowd(Runtime runtime)
    {
        // The first twenty are player soldiers and the last twenty enemies, each side in two rows
        // of ten. Unit 37 is an enemy in column 7, row 1, and stands at x = 3 + 9.1 = 12.1, z =
        // 10.
        for (int i = 0; i < 40; i++)
        {
            bool enemy = i >= 20;
            GameObject unit = HumanoidModel.Build(runtime, enemy ? HumanoidStyle.EnemySoldier : HumanoidStyle.PlayerSoldier, HumanoidControllers.Soldier(archer: false), $"Marcher {i}");
            SeenOnly(unit);
            int column = i % 10;
            int row = (i % 20) / 10;
            // Set before the marcher is added, because Marcher takes its Z at Start as the middle
            // of its beat.
            unit.Transform.Position = new Vector3((enemy ? 3f : -15f) + (column * 1.3f), 0f, 8f + (row * 2f));
            Marcher marcher = unit.AddComponent<Marcher>();
            // Marcher divides this by its RunSpeed of 4.5 to drive the blend: enemies reach 1, a
            // full run, while the players' 1.6 gives about 0.36.
            marcher.Speed = enemy ? 4.5f : 1.6f;
            marcher.Span = 4f + (row * 1.5f);
        }
    }

    private static void Arms(Runtime runtime)
    {
        GunModel[] weapons = GunCatalog.Guns.Select(g => g.Model).ToArray();
        for (int i = 0; i < weapons.Length; i++)
        {
            GameObject stand = runtime.CreateObject($"{weapons[i].Name} Stand");
            // The row starts at -7 and grows to the right by 2 for each gun in the catalogue.
            stand.Transform.Position = new Vector3(-7f + (i * 2f), 1.2f, -5f);
            Spinner spinner = stand.AddComponent<Spinner>();
            spinner.DegreesPerSecond = 40f;
            GameObject weapon = weapons[i].Create(runtime, stand.Transform);
            // Slides the gun back along Z so the stand turns it about a point on its length rather
            // than about its own origin. A muzzle offset of 0.6 moves it by -0.3; the scale set
            // next does not stretch that shift, which is in the stand's units.
            weapon.Transform.LocalPosition = new Vector3(0f, 0f, -weapons[i].MuzzleOffset.Z * 0.5f);
            weapon.Transform.LocalScale = new Vector3(1.6f);
        }
    }

    private static void Garage(Runtime runtime)
    {
        var vehicles = VehicleCatalog.Vehicles;
        // Hand-set places, uneven to suit the vehicles' sizes, matched to the catalogue by index.
        // The loop runs to the catalogue's count, so a new vehicle needs an entry here or the
        // lookup goes out of range.
        float[] xs = [-19f, -13f, -7f, -1f, 4f, 7.5f, 14f];
        for (int i = 0; i < vehicles.Count; i++)
        {
            // The first vehicle is found again after the loop by its id as an object name, so its
            // model has to give its root that name.
            GameObject vehicle = vehicles[i].Model(runtime);
            vehicle.Transform.Position = new Vector3(xs[i], 0f, 26f);
            vehicle.Transform.Rotation = MathEx.Euler(0f, 200f, 0f);

            // The first car gets a driver and the tank swings its turret; the rest stand still.
            if (i != 0 && vehicles[i].Id != EVehicle.Tank)
            {
                NeverMoves(vehicle);
            }

            if (vehicles[i].Id == EVehicle.Tank)
            {
                TurretSwing swing = vehicle.AddComponent<TurretSwing>();
                // A pivot that is not found stays null, and TurretSwing then skips that part of
                // the motion.
                swing.Turret = vehicle.Transform.FindDeep("Turret");
                swing.Gun = vehicle.Transform.FindDeep("Gun");
            }
        }

        // A driver in the first car, hands and feet on its markers through IK.
        GameObject car = runtime.Find(vehicles[0].Id.ToString())!;
        GameObject driver = HumanoidModel.Build(runtime, HumanoidStyle.Hero, HumanoidControllers.Hero, "Driver");
        SeenOnly(driver);
        Transform seat = car.Transform.FindDeep("Seat")!;
        // Dropping the world position puts the driver in the seat's own frame, so the offset below
        // is measured from the seat and he travels with the car.
        driver.Transform.SetParent(seat, worldPositionStays: false);
        driver.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Animator animator = driver.GetComponent<Animator>()!;
        animator.SetBool("Driving", true);
        animator.SetInteger("Vehicle", 0);
        SeatedDriver seated = driver.AddComponent<SeatedDriver>();
        // Given the car's root rather than the seat, because the hand and foot markers are
        // searched for throughout the vehicle.
        seated.Vehicle = car.Transform;
    }

    private static void Menu(Runtime runtime)
    {
        // One chest for each enum value, so a new tier appears by itself, 1.6 further to the
        // right.
        ChestModel[] tiers = Enum.GetValues<ChestModel>();
        for (int i = 0; i < tiers.Length; i++)
        {
            GameObject chest = PropModels.Chest(runtime, tiers[i]);
            chest.Transform.Position = new Vector3(9f + (i * 1.6f), 0f, -4f);
            chest.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
            NeverMoves(chest);
        }

        GameObject arrow = ModelParts.Show(runtime, "Arrow", PropModels.Arrow, position: new Vector3(-10f, 1.2f, -4f), rotation: MathEx.Euler(0f, 90f, 0f));
        // Left out of NeverMoves, as is the bomb, because both keep turning.
        arrow.AddComponent<Spinner>().DegreesPerSecond = 60f;
        GameObject bomb = ModelParts.Show(runtime, "Bomb", PropModels.Bomb, position: new Vector3(-12f, 0.5f, -4f));
        bomb.AddComponent<Spinner>().DegreesPerSecond = 25f;
    }

    private static void AirStrike(Runtime runtime)
    {
        ParticleEmitter drop = AirStrikeEffects.Bombs(runtime);
        GameObject plane = ModelParts.Show(runtime, "Plane", PropModels.Plane);
        Flyover flyover = plane.AddComponent<Flyover>();
        // Covers 140 units in 7 seconds, or 20 a second. Flyover drops at halfway, so the bombs
        // fall from x = 0 after 3.5 seconds of each pass.
        flyover.From = new Vector3(-70f, 15f, 16f);
        flyover.To = new Vector3(70f, 15f, 16f);
        flyover.Seconds = 7f;
        flyover.Bombs = drop;
    }

    private static void Rifleman(Runtime runtime)
    {
        GameObject shooter = HumanoidModel.Build(runtime, HumanoidStyle.PlayerSoldier, HumanoidControllers.Soldier(archer: false), "Rifleman");
        shooter.Transform.Position = new Vector3(-8.5f, 0f, -13f);
        shooter.Transform.Rotation = MathEx.Euler(0f, 60f, 0f);
        GameObject rifle = WeaponModels.M4A1.Create(runtime);
        HumanoidModel.Hold(shooter, "WeaponSocket", rifle);
        // Its target does not exist yet and is set a few lines down; until then Aimer does
        // nothing.
        Aimer aimer = shooter.AddComponent<Aimer>();

        GameObject target = HumanoidModel.Build(runtime, HumanoidStyle.EnemySoldier, HumanoidControllers.Soldier(archer: false), "Target");
        target.Transform.Position = new Vector3(-4f, 0f, -10f);
        // Opposite to the shooter's 60 degrees, so the two face each other.
        target.Transform.Rotation = MathEx.Euler(0f, 240f, 0f);
        aimer.Target = target.Transform;
        RagdollController ragdoll = target.AddComponent<RagdollController>();
        // Remembers the position and facing it finds at Start as its post, so the target is placed
        // first.
        target.AddComponent<ReturnToPost>();

        TracerLine tracer = shooter.AddComponent<TracerLine>();
        tracer.Enabled = false;

        ParticleEmitter flash = runtime.CreateObject("Muzzle Flash").AddComponent<ParticleEmitter>();
        // Emits only when TracerGun asks for a burst. Its particles live at most 0.09 seconds,
        // well under the gun's 0.35 between shots, so flashes do not pile up.
        flash.PlayOnAwake = false;
        flash.ConeAngle = 20f;
        flash.Speed = new FloatRange(2f, 4f);
        flash.Lifetime = new FloatRange(0.05f, 0.09f);
        flash.Size = new FloatRange(0.15f, 0.3f);
        flash.StartColor = Color.FromHex("#FFF2A8");
        flash.StartColorAlt = Color.FromHex("#FFB347");
        flash.Additive = true;

        ParticleEmitter blood = runtime.CreateObject("Blood").AddComponent<ParticleEmitter>();
        blood.PlayOnAwake = false;
        blood.Shape = EmitterShape.Sphere;
        blood.Speed = new FloatRange(1f, 3f);
        blood.Lifetime = new FloatRange(0.4f, 0.8f);
        blood.Size = new FloatRange(0.06f, 0.12f);
        blood.GravityModifier = 1f;
        blood.StartColor = Color.FromHex("#B3121B");
        blood.StartColorAlt = Color.FromHex("#6E0A10");
        // The drops fall under gravity and, with no bounce, do not spring back from what they hit.
        blood.Collides = true;
        blood.Bounce = 0f;

        TracerGun gun = shooter.AddComponent<TracerGun>();
        // Without a muzzle TracerGun returns early and never fires, so the rifle model must have a
        // direct or findable child of this name.
        gun.Muzzle = rifle.Transform.FindChild("Muzzle");
        gun.Target = target.Transform;
        gun.Tracer = tracer;
        gun.Flash = flash;
        gun.Impact = blood;
        // Turns the knock-downs on: with no ragdoll the gun would just keep firing. At the default
        // eight shots, 0.35 seconds apart, the target goes down about every three seconds of fire.
        gun.TargetRagdoll = ragdoll;

        WorldLabel damage = target.AddComponent<WorldLabel>();
        // A fixed sample of a damage number; the gun's hits do not change it.
        damage.Text = "37";
        damage.Color = Color.FromHex("#FF4B3E");
        damage.Offset = new Vector3(0.3f, 2.4f, 0f);
    }
}
