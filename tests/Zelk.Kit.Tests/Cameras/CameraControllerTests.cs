/*
 * Checks a camera that follows a target by running a headless runtime at 0.02 s a frame and
 * reading where the camera ends up. The constructor builds the shared scene: a target at the
 * origin and an object with a Camera and the controller. It runs one frame, so each test begins
 * with the camera in place behind its target. A test then changes a setting, moves the target or
 * adds a wall, advances the host, and compares positions within a tolerance. xUnit makes a new
 * instance for each case, so no scene leaks into another.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Kit.Cameras;

namespace Zelk.Kit.Tests.Cameras;

public sealed class CameraControllerTests
{
    /// <summary>
    /// With Rethrow, an exception thrown inside a component's hook reaches the test and fails it.
    /// </summary>
    private readonly Runtime runtime = new(seed: 1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;
    private readonly CameraController rig;
    private readonly Transform target;

    public CameraControllerTests()
    {
        host = new HeadlessHost(runtime, 0.02);
        // The size has to be set for the screen tests: (640, 360) is the centre only of a 1280 by
        // 720 picture.
        runtime.ScreenSize = new Vector2(1280f, 720f);
        target = runtime.CreateObject("Hero").Transform;
        GameObject eye = runtime.CreateObject("Camera");
        eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraController>();
        rig.Target = target;
        host.Frame();
    }

    [Fact]
    public void Hangs_behind_and_above_its_target_and_follows_it_smoothly()
    {
        Vector3 pivot = new(0f, rig.PivotHeight, 0f);
        Assert.True(rig.Transform.Position.Z < -5f && rig.Transform.Position.Y > pivot.Y + 3f);
        Assert.InRange(Vector3.Distance(rig.Transform.Position, pivot), rig.Distance - 0.01f, rig.Distance + 0.01f);

        target.Position = new Vector3(0f, 0f, 10f);
        host.Frame();
        // The camera starts near z = -9.19, so this is roughly how far it moved in one frame. The
        // target jumped 10 m, and a rigid follow would give about 10 here.
        float firstStep = rig.Transform.Position.Z - (pivot.Z - 9.19f);
        host.AdvanceSeconds(2.0);
        Vector3 wanted = target.Position + pivot - (rig.Transform.Forward * rig.Distance);
        Assert.True(Vector3.Distance(rig.Transform.Position, wanted) < 0.05f);
        Assert.True(firstStep < 9f, "the camera jumped with its target instead of following it");
    }

    [Fact]
    public void Pulls_in_in_front_of_a_wall_between_it_and_the_target()
    {
        GameObject wall = runtime.CreateObject("Wall");
        // The wall is 0.5 m thick around z = -4, so the face towards the target lies at z = -3.75.
        // The camera has to end up on the near side of that face.
        wall.Transform.Position = new Vector3(0f, 3f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 0.5f);
        host.StepFrames(3);
        Assert.True(rig.CurrentDistance < rig.Distance - 3f);
        Assert.True(rig.Transform.Position.Z > -3.75f, $"camera at {rig.Transform.Position} is behind the wall");
    }

    [Fact]
    public void The_ray_through_the_screen_centre_is_the_view_and_a_projected_point_maps_back_to_its_ray()
    {
        Assert.True(rig.ScreenPointToRay(new Vector2(640f, 360f), out Vector3 origin, out Vector3 direction));
        Assert.True(Vector3.Distance(direction, rig.Transform.Forward) < 1e-4f);

        Vector3 point = new(3f, 0.5f, 2f);
        Assert.True(WorldProjection.WorldToScreen(rig.Camera!, point, runtime.ScreenSize, out Vector2 screen, out _));
        // The pixel found by projecting the point is turned back into a ray, which must run from
        // its origin straight through that same point.
        rig.ScreenPointToRay(screen, out origin, out direction);
        Vector3 toPoint = Vector3.Normalize(point - origin);
        Assert.True(Vector3.Distance(direction, toPoint) < 1e-4f);
    }

    [Fact]
    public void Framing_ahead_puts_the_target_low_in_the_picture_and_leans_towards_the_focus_within_its_cap()
    {
        rig.LookAhead = 4f;
        rig.SnapToTarget();
        Assert.True(WorldProjection.WorldToScreen(rig.Camera!, target.Position, runtime.ScreenSize, out Vector2 feet, out _));
        // Pixel rows count downwards from the top, so 470 to 640 lies below the middle row, 360,
        // and still inside the 720 high picture.
        Assert.InRange(feet.Y, 470f, 640f);
        Assert.True(Vector3.Distance(rig.ViewCentre, new Vector3(0f, rig.PivotHeight, 4f)) < 1e-3f);

        // A foe behind the target's left shoulder: the view leans 0.4 of the way, at most 5 m.
        rig.FocusPoint = new Vector3(-6f, 0f, -3f);
        host.AdvanceSeconds(3.0);
        // 0.4 of (-6, -3) is (-2.4, -1.2), about 2.7 m long and so under the cap. Added to the 4 m
        // look-ahead it gives x = -2.4 and z = 2.8.
        Assert.True(Vector3.Distance(rig.ViewCentre, new Vector3(-2.4f, rig.PivotHeight, 2.8f)) < 0.05f, $"view centre {rig.ViewCentre}");
        rig.FocusPoint = new Vector3(0f, 0f, -40f);
        host.AdvanceSeconds(3.0);
        // 0.4 of 40 m would be 16 m back, so the 5 m cap applies: 4 - 5 = -1.
        Assert.True(Vector3.Distance(rig.ViewCentre, new Vector3(0f, rig.PivotHeight, -1f)) < 0.05f, $"view centre {rig.ViewCentre}");

        // Ahead and to the right: only sideways, or the target would drop out of the bottom of the picture.
        rig.FocusPoint = new Vector3(10f, 0f, 10f);
        host.AdvanceSeconds(3.0);
        // 0.4 of 10 m gives 4 m sideways. The forward 4 m is dropped, so z stays at the look-ahead
        // of 4.
        Assert.True(Vector3.Distance(rig.ViewCentre, new Vector3(4f, rig.PivotHeight, 4f)) < 0.05f, $"view centre {rig.ViewCentre}");
        Assert.True(WorldProjection.WorldToScreen(rig.Camera!, target.Position, runtime.ScreenSize, out feet, out _));
        Assert.InRange(feet.Y, 470f, 640f);
        rig.FocusPoint = null;
        host.AdvanceSeconds(3.0);
        Assert.True(Vector3.Distance(rig.ViewCentre, new Vector3(0f, rig.PivotHeight, 4f)) < 0.05f, $"view centre {rig.ViewCentre}");
    }

    [Fact]
    public void Framing_ahead_into_a_wall_in_front_of_the_target_leaves_the_camera_out_but_a_wall_behind_still_pulls_it_in()
    {
        rig.LookAhead = 4f;
        GameObject wall = runtime.CreateObject("Wall");
        // This wall stands between the target and the view centre 4 m ahead. A sight line checked
        // from the view centre would hit it, although the target itself is in plain view.
        wall.Transform.Position = new Vector3(0f, 3f, 3f);
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 10f, 0.5f);
        host.StepFrames(3);
        Assert.True(rig.CurrentDistance > rig.Distance - 5f, $"pulled in to {rig.CurrentDistance} by a wall in front");

        wall.Transform.Position = new Vector3(0f, 3f, -3f);
        host.StepFrames(3);
        Assert.True(rig.Transform.Position.Z > -2.75f, $"camera at {rig.Transform.Position} is behind the wall");
    }

    [Fact]
    public void With_a_wall_at_the_targets_back_the_camera_rises_over_it_when_allowed_and_settles_once_it_is_gone()
    {
        rig.LookAhead = 4f;
        GameObject wall = runtime.CreateObject("Wall");
        // The wall spans y = 0 to 5 with its near face at z = -1.25, so there is hardly any room
        // behind the target.
        wall.Transform.Position = new Vector3(0f, 2.5f, -1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 5f, 0.5f);
        host.StepFrames(3);
        Assert.True(rig.CurrentDistance < 2f, $"not closed in: {rig.CurrentDistance}");

        rig.MaxWallLift = 40f;
        host.AdvanceSeconds(2.0);
        // The wall's top is at y = 5, so a height above 5.3 shows that the camera looks over it
        // instead of through it.
        Assert.True(rig.WallLift > 5f && rig.CurrentDistance > 5f && rig.Transform.Position.Y > 5.3f, $"lift {rig.WallLift}, distance {rig.CurrentDistance}, camera {rig.Transform.Position}");

        // At z = -40 the wall is far behind the camera, and the lift has no more reason to stay.
        wall.Transform.Position = new Vector3(0f, 2.5f, -40f);
        host.AdvanceSeconds(2.0);
        Assert.True(rig.WallLift < 0.5f, $"still risen by {rig.WallLift}");
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(1f, 0f)]
    public void A_nudged_heading_drifts_back_only_when_the_camera_is_told_to_return(float returnToRest, float yawAfter)
    {
        rig.ReturnToRest = returnToRest;
        rig.TargetYaw = 30f;
        host.AdvanceSeconds(8.0);
        // The same 8 s must leave the 30 degree heading alone at 0 and bring it back to within
        // half a degree of rest at 1.
        Assert.InRange(rig.TargetYaw, yawAfter - 0.5f, yawAfter + 0.5f);
    }
}
