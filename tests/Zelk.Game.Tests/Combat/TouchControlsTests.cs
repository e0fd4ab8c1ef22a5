/*
 * Plays Vs100 matches through simulated pointer, key and gamepad input to check the on-screen
 * sticks and tank buttons. Match starts a battle, CentreOf turns a HUD path into a screen point,
 * and PressAt clicks or holds there, so input takes the route a player's would. Input set on the
 * runtime is followed by frames before its effect is read, and the order of pointer, button and
 * frame matters. The tests then compare the HUD's visibility, the hero's aim device and the
 * weapons' counters.
 */
using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Settings;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Battle;
using Zelk.Game.UI;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Tests.Combat;

/// <summary>
/// Classes in the same xUnit collection don't run in parallel, which matters because
/// ZelkUIManager.Instance is shared by the whole process.
/// </summary>
[Collection(BattleCollection.Name)]
public sealed class TouchControlsTests
{
    private const string Hud = "Canvas/UIInGame/BattleHud/";

    /// <summary>A Vs100 match with the tank equipped (parked beside the hero), half a second in.</summary>
    private static BattleFixture Match()
    {
        var battle = new BattleFixture();
        foreach (VehicleItem item in battle.Manager.PlayerData.Vehicles)
        {
            // The tank is added to whatever is already unlocked, while the equipped flag is
            // overwritten on each item, so that no vehicle but the tank stays equipped. Both are
            // set before Play starts the match.
            item.IsUnlock |= item.type == EVehicle.Tank;
            item.IsEquiped = item.type == EVehicle.Tank;
        }

        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(0.5);
        return battle;
    }

    /// <summary>
    /// A wrong path fails here with its name, rather than later as a null reference.
    /// </summary>
    private static GameObject Find(BattleFixture battle, string path) =>
        battle.Runtime.Find(Hud + path) ?? throw new InvalidOperationException($"{path} not found");

    private static Vector2 CentreOf(BattleFixture battle, string path)
    {
        GameObject target = Find(battle, path);
        // A click target works out its own point and may refuse; anything else falls back to the
        // centre of its rectangle. A false from either branch fails the test before a press can
        // land on something hidden.
        Assert.True(target.GetComponent<IClickTarget>() is { } click ? click.TryGetClickPoint(out Vector2 point) : TryCentre(target, out point), $"{path} is not on screen");
        return point;
    }

    private static bool TryCentre(GameObject target, out Vector2 point)
    {
        // Layout is brought up to date first, so the centre doesn't come from stale positions.
        UiSystem.For(target.Runtime).LayoutNow();
        point = target.GetComponent<RectTransform>()!.ScreenCenter;
        return target.ActiveInHierarchy;
    }

    private static void PressAt(BattleFixture battle, Vector2 point, double seconds = 0.04)
    {
        // The pointer gets a frame at its new place before the button goes down, so the press
        // starts on the target. The last frame lets the release be seen before the caller checks
        // anything.
        battle.Runtime.Input.SetPointer(point);
        battle.Host.Frame();
        battle.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        battle.Seconds(seconds);
        battle.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        battle.Host.Frame();
    }

    private static bool Shown(BattleFixture battle, string path) => Find(battle, path).ActiveInHierarchy;

    [Fact]
    public void The_sticks_show_only_in_touch_play_which_a_key_or_the_gamepad_leaves_and_a_click_on_a_button_fires_nothing()
    {
        using BattleFixture battle = Match();
        ThirdPersonController hero = battle.Manager.Player!.GetComponent<ThirdPersonController>()!;
        AimDeviceSwitch device = hero.GetComponent<AimDeviceSwitch>()!;
        Weapon pistol = hero.GetComponentsInChildren<Weapon>(includeInactive: true).First(w => w.ItemName == nameof(EGun.Pistol));
        // The ammunition checks below mean something only if this pistol is the weapon in hand,
        // the one a stray click would fire.
        Assert.Same(pistol, hero.RightHandItem);
        Assert.Equal(AimDevice.Mouse, device.Device);
        Assert.False(Shown(battle, "TouchControls"));
        Assert.False(Shown(battle, "TankControls"));

        // The touch switch is a click on the battle view: the gun stays quiet.
        PressAt(battle, CentreOf(battle, "TouchSwitch"));
        Assert.Equal(AimDevice.Touch, device.Device);
        Assert.True(Shown(battle, "TouchControls/MoveJoystick") && Shown(battle, "TouchControls/RightJoystick") && Shown(battle, "TouchControls/ReloadBtn"));
        Assert.False(Shown(battle, "TouchControls/DriveBtn"), "no vehicle is near enough to enter");
        Assert.Equal(pistol.BulletsPerMagazine, pistol.BulletsAmounts);
        Assert.False(hero.GetComponent<AimOnMousePosition>()!.Enabled);

        // The pointer is the finger now: moving it keeps touch play; a key hands play back.
        battle.Runtime.Input.SetPointer(new Vector2(100f, 100f));
        battle.Seconds(0.2);
        Assert.Equal(AimDevice.Touch, device.Device);
        battle.Runtime.Input.SetKey(Key.W, true);
        battle.Host.Frame();
        // The release gets its own frame, so no held key disturbs the steps that follow.
        battle.Runtime.Input.SetKey(Key.W, false);
        battle.Host.Frame();
        Assert.Equal(AimDevice.Mouse, device.Device);
        Assert.False(Shown(battle, "TouchControls"));

        PressAt(battle, CentreOf(battle, "TouchSwitch"));
        Assert.True(Shown(battle, "TouchControls"));
        battle.Runtime.Input.SetGamepadConnected(true);
        battle.Runtime.Input.SetAxis(GamepadAxis.RightX, 0.8f);
        battle.Host.Frame();
        // The axis is back at 0 before the check: the change of device must outlast the input that
        // caused it.
        battle.Runtime.Input.SetAxis(GamepadAxis.RightX, 0f);
        battle.Host.Frame();
        Assert.Equal(AimDevice.Gamepad, device.Device);
        Assert.False(Shown(battle, "TouchControls"));
        // Still a full magazine, so neither of the two clicks on the switch cost a bullet.
        Assert.Equal(pistol.BulletsPerMagazine, pistol.BulletsAmounts);
    }

    [Fact]
    public void The_next_match_starts_with_the_touch_controls_or_without_as_the_last_was_left()
    {
        using BattleFixture battle = Match();
        // The store must be in place before the switch is clicked: the choice is then kept in the
        // battle's own folder, where the next match can find it after Reload.
        battle.Runtime.Settings = new SettingsStore(battle.Folder.Combine("config"), battle.Runtime.Log);
        PressAt(battle, CentreOf(battle, "TouchSwitch"));

        battle.Reload();
        battle.Play(GameMode.Vs100, 0);
        battle.Seconds(0.5);
        Assert.Equal(AimDevice.Touch, battle.Manager.Player!.GetComponent<AimDeviceSwitch>()!.Device);
        Assert.True(Shown(battle, "TouchControls/RightJoystick"));

        // Back to the mouse by the switch: so starts the match after.
        PressAt(battle, CentreOf(battle, "TouchSwitch"));
        battle.Reload();
        Assert.Equal(AimDevice.Mouse, battle.Manager.Player!.GetComponent<AimDeviceSwitch>()!.Device);
        // New preferences are built over the same store, so the value comes from what was saved
        // and not from an object the match still holds.
        Assert.False(new PlayerPreferences(battle.Runtime.Settings).TouchControls);
    }

    [Fact]
    public void In_touch_play_the_left_stick_walks_and_the_right_stick_aims_where_it_points_and_fires()
    {
        using BattleFixture battle = Match();
        ThirdPersonController hero = battle.Manager.Player!.GetComponent<ThirdPersonController>()!;
        Weapon pistol = (Weapon)hero.RightHandItem!;
        PressAt(battle, CentreOf(battle, "TouchSwitch"));
        OnScreenJoystick aim = Find(battle, "TouchControls/RightJoystick").GetComponent<OnScreenJoystick>()!;
        OnScreenJoystick move = Find(battle, "TouchControls/MoveJoystick").GetComponent<OnScreenJoystick>()!;
        // Makes sure the stick dragged below is the same one the UI manager hands out.
        Assert.Same(aim, ZelkUIManager.Instance!.RightJoystick);

        // Drag the aim stick to its right edge and hold it there.
        Vector2 centre = CentreOf(battle, "TouchControls/RightJoystick");
        // Two radii from the centre is well past the rim, so the stick should read close to full
        // deflection.
        Vector2 right = centre + new Vector2(aim.Radius * 2f, 0f);
        // The press has to begin on the stick and the drag come after it; pressing at the far
        // point would miss the stick.
        battle.Runtime.Input.SetPointer(centre);
        battle.Host.Frame();
        battle.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        battle.Host.Frame();
        battle.Runtime.Input.SetPointer(right);
        battle.Seconds(1.0);
        Assert.True(aim.Horizontal > 0.9f, $"stick at {aim.Value}");
        Vector3 camRight = hero.PivotCamera!.Transform.Right;
        // Height is dropped from both vectors, so only the headings are compared. A dot product
        // above 0.9 allows about 26 degrees between them.
        Vector3 toAim = Vector3.Normalize((hero.LookAtPosition - hero.Transform.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(toAim, Vector3.Normalize(camRight with { Y = 0f })) > 0.9f, $"aims {toAim}, the camera's right is {camRight}");
        // More than one bullet must be gone, which shows that holding the stick keeps firing
        // rather than shooting once.
        Assert.True(pistol.BulletsAmounts < pistol.BulletsPerMagazine - 1, $"fired down to {pistol.BulletsAmounts}");

        // Let go: the fire stops, and the aim stays where the stick last pointed.
        battle.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        // A short wait lets the release take effect before the count is taken; the full second
        // after it must then leave the count unchanged.
        battle.Seconds(0.1);
        int left = pistol.BulletsAmounts;
        battle.Seconds(1.0);
        Assert.Equal(left, pistol.BulletsAmounts);
        Assert.Equal(Vector2.Zero, aim.Value);

        // Push the left stick up the screen: the hero walks away from the camera.
        Vector3 start = hero.Transform.Position;
        Vector2 moveCentre = CentreOf(battle, "TouchControls/MoveJoystick");
        battle.Runtime.Input.SetPointer(moveCentre);
        battle.Host.Frame();
        battle.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        battle.Host.Frame();
        // Screen y grows downwards, so up is a subtraction, while the stick reports up as a
        // positive Vertical.
        battle.Runtime.Input.SetPointer(moveCentre - new Vector2(0f, move.Radius * 2f));
        battle.Seconds(1.0);
        Assert.True(move.Vertical > 0.9f, $"stick at {move.Value}");
        battle.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        battle.Host.Frame();
        Vector3 walked = (hero.Transform.Position - start) with { Y = 0f };
        Vector3 away = hero.PivotCamera.Transform.Forward with { Y = 0f };
        // The length is tested first, so a hero who hardly moved fails before a near-zero vector
        // is normalised. The 0.8 allows about 37 degrees off the camera's heading.
        Assert.True(walked.Length() > 1f && Vector3.Dot(Vector3.Normalize(walked), Vector3.Normalize(away)) > 0.8f, $"walked {walked}, the camera looks along {away}");
        // The count is still the one from when the aim stick was let go: walking alone fires
        // nothing.
        Assert.Equal(left, pistol.BulletsAmounts);
    }

    [Fact]
    public void The_tank_buttons_show_while_the_hero_drives_the_tank_and_pressing_them_turns_the_gun_and_fires()
    {
        using BattleFixture battle = Match();
        ZelkUIManager ui = ZelkUIManager.Instance!;
        DriveVehicles drive = battle.Manager.Player!.GetComponent<DriveVehicles>()!;
        Vehicle tank = battle.Spawn.CurrentVehicle!.GetComponent<Vehicle>()!;
        TankController gun = tank.GetComponent<TankController>()!;
        Assert.False(Shown(battle, "TankControls"));

        // Entered with immediately set, the tank needs just one frame before its buttons are
        // expected.
        drive.DriveVehicle(tank, tank.GetComponent<VehicleSeat>(), immediately: true);
        battle.Host.Frame();
        Assert.True(Shown(battle, "TankControls"));
        Assert.Equal(["T", "Q", "E"], new[] { "ShotTankButton", "LeftTank", "RightTank" }.Select(b => Find(battle, $"TankControls/{b}/Key").GetComponent<Text>()!.Value));

        // Held, the left button raises the barrel and the right one lowers it; a press of fire shoots once.
        PressAt(battle, CentreOf(battle, "TankControls/LeftTank"), seconds: 0.5);
        float raised = gun.Pitch;
        // Both limits amount to 20 per second of holding: more than 10 after 0.5 s here, more than
        // 4 after 0.2 s on the way down.
        Assert.True(raised > 10f, $"pitch {raised}");
        PressAt(battle, CentreOf(battle, "TankControls/RightTank"), seconds: 0.2);
        Assert.True(gun.Pitch < raised - 4f, $"pitch {gun.Pitch} after {raised}");
        Assert.Same(ui.ShotTankButton, Find(battle, "TankControls/ShotTankButton").GetComponent<OnScreenButton>());
        PressAt(battle, CentreOf(battle, "TankControls/ShotTankButton"));
        // Exactly one also shows that holding the two barrel buttons fired nothing.
        Assert.Equal(1, gun.ShotsFired);

        // Two fingers, one on each hold button: the left one wins.
        float before = gun.Pitch;
        // The simulated mouse is a single pointer, so two fingers are imitated by calling the
        // buttons' handlers directly.
        ui.LeftTank!.OnPointerDown(new PointerEvent());
        ui.RightTank!.OnPointerDown(new PointerEvent());
        battle.Seconds(0.2);
        ui.LeftTank.OnPointerUp(new PointerEvent());
        ui.RightTank.OnPointerUp(new PointerEvent());
        // The pitch must rise: it would stay put if the two buttons cancelled out, and fall if the
        // right one won.
        Assert.True(gun.Pitch > before + 4f, $"pitch {gun.Pitch} after {before}");

        // Out of the tank the buttons go.
        drive.ExitVehicle();
        // Leaving isn't asked to be immediate, so it gets a second to finish.
        battle.Seconds(1.0);
        Assert.False(drive.IsDriving);
        Assert.False(Shown(battle, "TankControls"));
    }
}
