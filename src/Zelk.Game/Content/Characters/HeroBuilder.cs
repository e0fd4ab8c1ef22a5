using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Physics;
using Zelk.Game.Combat;
using Zelk.Game.UI;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Vehicles;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Units;
using Zelk.Game.Vehicles;
using Zelk.Kit;
using Zelk.Kit.Animation;
using Zelk.Kit.Cameras;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Controls;
using Zelk.Kit.Items;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// The hero as the gameplay scene holds him: the humanoid model on the kit's third-person
/// controller (object "Player", tag "Player", layer 9), body parts on layer 15, his health,
/// inventory and stats, driven by the player's controls and followed by the camera.
/// </summary>
public static class HeroBuilder
{
    /// <summary>Where the held gun turns about, from the feet: right shoulder height, a little forward.</summary>
    public static readonly Vector3 ItemPivotPosition = new(0.2f, 1.32f, 0.32f);

    public static ThirdPersonController Build(Runtime runtime, Vector3 position, CameraController? camera)
    {
        GameObject hero = HumanoidModel.Build(runtime, HumanoidStyle.Hero, HumanoidControllers.Hero, "Player");
        hero.Tag = "Player";
        hero.Layer = PhysicsLayers.Character;
        hero.Transform.Position = position;

        Health health = hero.AddComponent<Health>();
        health.ScreenBlood = true;
        ThirdPersonController controller = hero.AddComponent<ThirdPersonController>();
        controller.AlwaysFaceLookAt = true;
        AddItemPivot(controller);
        hero.AddComponent<Inventory>().ItemToEquipOnStart = (int)EGun.Pistol;
        hero.AddComponent<RagdollController>();
        hero.AddComponent<DamageableBody>().BodyPartTag = "Player";
        hero.AddComponent<FallOnDeath>();
        hero.AddComponent<CharacterStats>();
        hero.AddComponent<DriveVehicles>();
        ProceduralDrivingAnimation driving = hero.AddComponent<ProceduralDrivingAnimation>();
        driving.FootPlacer = true;
        driving.GroundLayer = DrivableVehicles.Solid;
        hero.GetComponent<DriveVehicles>()!.GroundLayer = DrivableVehicles.Solid;
        hero.AddComponent<PlayerCharacterInput>();
        // Over the sky the aim stays where it was rather than snapping to the world's origin.
        hero.AddComponent<AimOnMousePosition>().PreventResetingAimPosition = true;
        PlayerControls controls = GameControls.For(runtime);
        // The gamepad's right stick, or the on-screen one in touch play. Inverted aim flips the
        // gamepad stick's up and down as it does the mouse's.
        TouchInput touch = TouchInput.For(runtime);
        hero.AddComponent<AimOnRightJoystickDirection>().RotationAxes = () =>
        {
            if (touch.AimValue != Vector2.Zero)
            {
                return touch.AimValue;
            }

            Vector2 stick = controls.StickAim();
            return runtime.Settings is { } store && new PlayerPreferences(store).InvertAim ? new Vector2(stick.X, -stick.Y) : stick;
        };
        hero.AddComponent<AimDeviceSwitch>();
        Arsenal.Arm(controller, katana: true, Enum.GetValues<EGun>().Where(g => g is not (EGun.Katana or EGun.Upgrade)));

        if (camera is not null)
        {
            // The ground, the surfaces arrows stick in (the battle's ground and walls), bodies and obstacles.
            camera.CrosshairRayLayerMask = LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.ArrowCatcher, PhysicsLayers.BodyPart, PhysicsLayers.Obstacle);
            camera.Target = hero.Transform;
            controller.PivotCamera = camera;
            controller.MoveReference = camera.Transform;
        }

        return controller;
    }

    /// <summary>Gives a kit character its item pivot ("ItemPivot" at <see cref="ItemPivotPosition"/>), where its guns hang.</summary>
    public static Transform AddItemPivot(ThirdPersonController controller)
    {
        var pivot = new GameObject("ItemPivot");
        pivot.Transform.SetParent(controller.Transform, worldPositionStays: false);
        pivot.Transform.LocalPosition = ItemPivotPosition;
        controller.ItemPivot = pivot.Transform;
        return pivot.Transform;
    }
}
