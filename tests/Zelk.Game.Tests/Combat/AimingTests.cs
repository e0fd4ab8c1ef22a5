/*
 * Checks three ways of steering the aim: the right stick, the mouse pointer and a camera assist
 * that turns towards a target. Each test gets its own Battlefield and camera rig from the
 * constructor; the stick and pointer tests then add a shooter and tie him and the rig to each
 * other. Both aim components publish their result in a static AimPosition, so the tests read it
 * from the type and compare it with the hero's LookAtPosition. When a test changes the rig's
 * angles it calls SnapToTarget before it relies on the new view.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Kit.Cameras;
using Zelk.Kit.Characters;

namespace Zelk.Game.Tests.Combat;

public sealed class AimingTests : IDisposable
{
    private readonly Battlefield field = new();
    private readonly CameraController rig;

    public AimingTests()
    {
        GameObject eye = field.Runtime.CreateObject("Main Camera");
        eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraController>();
    }

    public void Dispose() => field.Dispose();

    /// <summary>
    /// Ties hero and rig both ways: he takes his heading from PivotCamera, and the rig follows his
    /// transform. Two frames pass after the stick is added, so tests call Step on a component that
    /// has already been through the frame loop.
    /// </summary>
    private (ThirdPersonController Hero, AimOnRightJoystickDirection Stick) StickHero()
    {
        var (hero, _) = field.Shooter(Vector3.Zero);
        hero.PivotCamera = rig;
        rig.Target = hero.Transform;
        AimOnRightJoystickDirection stick = hero.GameObject.AddComponent<AimOnRightJoystickDirection>();
        field.Frames(2);
        return (hero, stick);
    }

    [Fact]
    public void The_stick_aims_relative_to_the_camera_heading_keeps_its_last_direction_and_ignores_its_dead_zone()
    {
        var (hero, stick) = StickHero();
        // A yaw of 90 degrees turns the camera's forward from +Z to +X, so a result in world axes
        // can be told apart from one relative to the camera.
        rig.TargetYaw = 90f;
        rig.SnapToTarget();
        Vector3 pivot = hero.ItemPivot!.Position;

        // Stick up, camera heading along +x: 5 m from the pivot along +x; firing mode on.
        stick.Step(0f, 1f);
        Assert.True(Vector3.Distance(AimOnRightJoystickDirection.AimPosition, pivot + new Vector3(5f, 0f, 0f)) < 1e-3f);
        Assert.True(hero.FiringMode && stick.IsUsingJoystick);
        Assert.Equal(AimOnRightJoystickDirection.AimPosition, hero.LookAtPosition);

        // Inside the dead zone: nothing changes but the release.
        Vector3 aimed = AimOnRightJoystickDirection.AimPosition;
        // This push has a length of about 0.094, yet it must count as letting go: firing stops
        // while the aim point stays.
        stick.Step(0.05f, 0.08f);
        Assert.False(hero.FiringMode);
        Assert.False(stick.IsUsingJoystick);
        Assert.True(Vector3.Distance(AimOnRightJoystickDirection.AimPosition, aimed) < 1e-3f);

        // An item that blocks firing mode: the stick aims, firing mode stays off.
        hero.RightHandItem!.BlockFireMode = true;
        // With the camera looking along +X, its left is +Z, so a full push to the left must land 5
        // m from the pivot along +Z.
        stick.Step(-1f, 0f);
        Assert.False(hero.FiringMode);
        Assert.True(Vector3.Distance(AimOnRightJoystickDirection.AimPosition, pivot + new Vector3(0f, 0f, 5f)) < 1e-3f);
    }

    [Fact]
    public void Side_scroller_stick_aims_straight_up_the_screen()
    {
        var (hero, stick) = StickHero();
        stick.SidescrollerAimMode = true;
        stick.Step(0f, 1f);
        // Stick up becomes world +Y here, not the camera's forward, so the aim point is 5 m above
        // the pivot.
        Assert.True(Vector3.Distance(AimOnRightJoystickDirection.AimPosition, hero.ItemPivot!.Position + new Vector3(0f, 5f, 0f)) < 1e-3f);
    }

    [Fact]
    public void The_pointer_aims_at_what_it_is_over_and_over_empty_sky_snaps_to_nothing_unless_told_to_keep_it()
    {
        var (hero, _) = field.Shooter(Vector3.Zero);
        hero.PivotCamera = rig;
        rig.Target = hero.Transform;
        rig.CrosshairRayLayerMask = LayerMask.GetMask(LayerMask.DefaultLayer);
        AimOnMousePosition mouse = hero.GameObject.AddComponent<AimOnMousePosition>();
        field.Seconds(1.0);
        Vector3 spot = new(2f, 0f, 6f);
        // Projects a known ground point to a pixel, so the pointer is over a place whose world
        // position is known. The rig must have settled first, or the pixel would belong to another
        // view.
        Assert.True(WorldProjection.WorldToScreen(rig.Camera!, spot, field.Runtime.ScreenSize, out Vector2 screen, out _));
        field.Runtime.Input.SetPointer(screen);
        field.Seconds(1.5);
        // The aim point sits 0.1 m above the ground that was hit; 5 cm of slack is allowed.
        Assert.True(Vector3.Distance(AimOnMousePosition.AimPosition, spot + new Vector3(0f, 0.1f, 0f)) < 0.05f, $"aim {AimOnMousePosition.AimPosition}");
        Assert.True(Vector3.Distance(hero.LookAtPosition, AimOnMousePosition.AimPosition) < 1e-4f);

        // Looking up, the top of the window is over the horizon.
        rig.TargetPitch = 20f;
        rig.SnapToTarget();
        field.Runtime.Input.SetPointer(new Vector2(640f, 0f));
        field.Frames(2);
        // "Nothing" is reported as the zero vector, not as null.
        Assert.Equal(Vector3.Zero, AimOnMousePosition.AimPosition);

        // The last step left the aim at zero, so the pointer first goes back over the ground to
        // give the component something to keep.
        mouse.PreventResetingAimPosition = true;
        rig.TargetPitch = 40f;
        rig.SnapToTarget();
        field.Runtime.Input.SetPointer(screen);
        field.Seconds(1.5);
        rig.TargetPitch = 20f;
        rig.SnapToTarget();
        field.Runtime.Input.SetPointer(new Vector2(640f, 0f));
        field.Frames(2);
        // Only rules out a reset to zero; the exact point kept is not checked.
        Assert.True(AimOnMousePosition.AimPosition.LengthSquared() > 1f);
    }

    /// <summary>
    /// The first row is the case that pulls. The second changes only the tag and the third only the
    /// distance, so each shows one reason for the camera to stay put.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 20f, true)]
    [InlineData("Skin", 20f, false)]
    [InlineData("Enemy", 60f, false)]
    public void Aim_assist_pulls_the_camera_only_to_a_listed_tag_within_reach(string tag, float distance, bool pulls)
    {
        rig.TargetYaw = 0f;
        rig.TargetPitch = 5f;
        rig.PivotHeight = 10f;
        rig.Target = field.Runtime.CreateObject("Hero").Transform;
        rig.SnapToTarget();
        CameraAimAssistent assist = rig.GameObject.AddComponent<CameraAimAssistent>();
        assist.TargetLayer = LayerMask.GetMask(LayerMask.DefaultLayer);
        field.Frames(1);

        // Under the screen centre, a little to the right of straight ahead.
        Vector3 ahead = rig.Transform.Position + (rig.Transform.Forward * distance) + (rig.Transform.Right * 0.3f);
        GameObject target = field.Runtime.CreateObject("Target");
        target.Tag = tag;
        target.Transform.Position = ahead;
        // A radius of 1 m still covers the centre ray although the target is 0.3 m to the side.
        // Facing its middle takes a turn of about 0.86 degrees at 20 m and 0.29 at 60 m, both far
        // above the threshold below.
        target.AddComponent<SphereCollider>().Radius = 1f;
        float yawBefore = rig.TargetYaw;
        field.Frames(2);
        Assert.Equal(pulls, MathF.Abs(MathEx.DeltaAngle(yawBefore, rig.TargetYaw)) > 1e-3f);
    }
}
