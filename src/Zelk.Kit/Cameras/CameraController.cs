using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Kit.Cameras;

/// <summary>
/// The third-person camera: it hangs behind and above its target at <see cref="TargetYaw"/> and
/// <see cref="TargetPitch"/>, turns towards them and follows the target smoothly, pulls in when a
/// wall or scenery stands between it and the target, and kicks up on recoil. It may frame a point
/// ahead of the target (<see cref="LookAhead"/>) and lean towards a point of interest
/// (<see cref="FocusPoint"/>), so the target sits lower in the picture and what he faces shows.
/// Goes on the object with the <see cref="Camera"/>; everything runs after the frame's movement
/// (late update).
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>What the camera follows (the hero).</summary>
    public Transform? Target;

    /// <summary>Height above the target's origin the camera looks at, metres.</summary>
    public float PivotHeight = 1.2f;

    /// <summary>Distance from the pivot, metres, when nothing is in the way.</summary>
    public float Distance = 12f;

    /// <summary>Heading the camera turns to, degrees clockwise from +Z seen from above.</summary>
    public float TargetYaw;

    /// <summary>Degrees below level the camera turns to.</summary>
    public float TargetPitch = 40f;

    public float MinPitch = 5f;

    public float MaxPitch = 80f;

    /// <summary>Fraction of the remaining angle closed per second (exponential).</summary>
    public float RotationSharpness = 8f;

    /// <summary>Seconds the camera takes to catch up with a moving target.</summary>
    public float FollowSmoothTime = 0.12f;

    /// <summary>Walls and scenery the camera never looks through.</summary>
    public int CollisionLayers = LayerMask.Of(LayerMask.DefaultLayer);

    /// <summary>Radius of the camera's own body when checking for walls, metres.</summary>
    public float CollisionRadius = 0.25f;

    /// <summary>Closest the camera comes to the pivot when pulled in by a wall, metres.</summary>
    public float MinDistance = 1.5f;

    /// <summary>Layers the crosshair and pointer rays hit (aiming reads this).</summary>
    public int CrosshairRayLayerMask = LayerMask.DefaultRaycastLayers;

    /// <summary>Degrees of recoil kick lost per second.</summary>
    public float RecoilRecovery = 20f;

    /// <summary>While aiming the camera closes in by this fraction of its distance.</summary>
    public float AimZoom = 0.2f;

    /// <summary>The aiming pose is on (a scoped gun, the aim input).</summary>
    public bool IsAiming;

    /// <summary>
    /// Metres ahead of the target, along the camera's heading, that the view centres on: the
    /// target sits lower in the picture and more of the ground in front of him shows.
    /// </summary>
    public float LookAhead;

    /// <summary>A point the view leans towards on the ground plane (the nearest foe), or null; the view leans sideways and back, never farther ahead than <see cref="LookAhead"/>.</summary>
    public Vector3? FocusPoint;

    /// <summary>Share of the way from the target to <see cref="FocusPoint"/> that the view leans.</summary>
    public float FocusWeight = 0.4f;

    /// <summary>Farthest the view leans towards <see cref="FocusPoint"/>, metres.</summary>
    public float MaxFocusShift = 5f;

    /// <summary>Seconds the lean takes to settle when the focus point moves or goes.</summary>
    public float FocusSmoothTime = 0.6f;

    /// <summary>
    /// Fraction a second by which the target heading and pitch drift back to those the camera
    /// started with (0: they stay where they are put). Something that nudges the view (the aim
    /// assist) then never leaves it turned for good.
    /// </summary>
    public float ReturnToRest;

    /// <summary>
    /// Degrees the camera may rise at most to look over a wall behind the target rather than close
    /// in on his back (0: it only closes in). Steps of a quarter are tried, lowest first.
    /// </summary>
    public float MaxWallLift;

    /// <summary>Seconds the rise over a wall, and the settling back, take.</summary>
    public float WallLiftSmoothTime = 0.35f;

    [NotCopied]
    private Camera? camera;

    [NotCopied]
    private float yaw;

    [NotCopied]
    private float pitch;

    [NotCopied]
    private float kick;

    [NotCopied]
    private Vector3 pivot;

    [NotCopied]
    private Vector3 pivotVelocityX;

    [NotCopied]
    private bool placed;

    [NotCopied]
    private Vector3 lean;

    [NotCopied]
    private Vector3 leanVelocity;

    [NotCopied]
    private float wallLift;

    [NotCopied]
    private float wallLiftVelocity;

    [NotCopied]
    private float restYaw;

    [NotCopied]
    private float restPitch;

    /// <summary>The camera this controller moves (on the same object).</summary>
    public Camera? Camera => camera ??= GetComponent<Camera>();

    /// <summary>Current heading, degrees.</summary>
    public float Yaw => yaw;

    /// <summary>Current pitch including the recoil kick, degrees.</summary>
    public float Pitch => pitch - kick;

    /// <summary>How far the camera actually is from its pivot this frame (less than <see cref="Distance"/> behind a wall).</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>Degrees the camera has risen this frame to look over a wall behind the target.</summary>
    public float WallLift => wallLift;

    /// <summary>The point the view centres on this frame: the target's pivot, ahead by <see cref="LookAhead"/>, leaning to the focus.</summary>
    public Vector3 ViewCentre => pivot + (Heading * LookAhead) + lean;

    // The camera's heading on the ground plane.
    private Vector3 Heading => new(MathF.Sin(yaw * (MathF.PI / 180f)), 0f, MathF.Cos(yaw * (MathF.PI / 180f)));

    protected override void Start()
    {
        restYaw = TargetYaw;
        restPitch = TargetPitch;
        SnapToTarget();
    }

    /// <summary>Puts the camera where it wants to be at once, without smoothing (after a teleport or at start).</summary>
    public void SnapToTarget()
    {
        yaw = TargetYaw;
        pitch = Math.Clamp(TargetPitch, MinPitch, MaxPitch);
        kick = 0f;
        if (Target is not null)
        {
            pivot = Target.Position + (Vector3.UnitY * PivotHeight);
        }

        pivotVelocityX = Vector3.Zero;
        lean = WantedLean();
        leanVelocity = Vector3.Zero;
        wallLift = NeededLift();
        wallLiftVelocity = 0f;
        placed = true;
        Place();
    }

    /// <summary>Kicks the view up by <paramref name="degrees"/>; it settles back by itself.</summary>
    public void Recoil(float degrees)
    {
        if (float.IsFinite(degrees))
        {
            kick = Math.Clamp(kick + degrees, 0f, 15f);
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (!placed)
        {
            SnapToTarget();
        }

        if (ReturnToRest > 0f)
        {
            float back = MathEx.Clamp01(ReturnToRest * dt);
            TargetYaw += MathEx.DeltaAngle(TargetYaw, restYaw) * back;
            TargetPitch += (restPitch - TargetPitch) * back;
        }

        TargetPitch = Math.Clamp(TargetPitch, MinPitch, MaxPitch);
        float f = MathEx.Clamp01(RotationSharpness * dt);
        yaw += MathEx.DeltaAngle(yaw, TargetYaw) * f;
        pitch += (TargetPitch - pitch) * f;
        kick = MathF.Max(0f, kick - (RecoilRecovery * dt));

        if (Target is not null && dt > 0f)
        {
            Vector3 wanted = Target.Position + (Vector3.UnitY * PivotHeight);
            pivot = SmoothDamp(pivot, wanted, ref pivotVelocityX, FollowSmoothTime, dt);
            lean = SmoothDamp(lean, WantedLean(), ref leanVelocity, FocusSmoothTime, dt);
            wallLift = MathEx.SmoothDamp(wallLift, NeededLift(), ref wallLiftVelocity, WallLiftSmoothTime, dt);
        }

        Place();
    }

    // Towards the focus point on the ground plane, a share of the way, never farther than the cap.
    // Only sideways and back: the look-ahead already frames what is in front, and leaning farther
    // forward would leave the target below the bottom edge.
    private Vector3 WantedLean()
    {
        if (FocusPoint is not { } focus || Target is null)
        {
            return Vector3.Zero;
        }

        Vector3 to = focus - Target.Position;
        to.Y = 0f;
        Vector3 shift = to * FocusWeight;
        Vector3 heading = Heading;
        float ahead = Vector3.Dot(shift, heading);
        if (ahead > 0f)
        {
            shift -= heading * ahead;
        }

        float length = shift.Length();
        return length > MaxFocusShift && length > 0f ? shift * (MaxFocusShift / length) : shift;
    }

    // The camera hangs behind the view centre. Walls are looked for between the target's own pivot
    // and that spot, so a view centre inside a wall in front of the target never pulls the camera in.
    private void Place()
    {
        float distance = Clearance(MathF.Min(Pitch + wallLift, MaxPitch), out Quaternion rotation, out Vector3 direction, out _);
        CurrentDistance = distance;
        Transform.SetPositionAndRotation(pivot + (direction * distance), rotation);
    }

    // How far from the pivot the camera can hang at this pitch before a wall, and where it wants to.
    private float Clearance(float pitchDegrees, out Quaternion rotation, out Vector3 direction, out float wanted)
    {
        rotation = MathEx.Euler(pitchDegrees, yaw, 0f);
        Vector3 back = -MathEx.Forward(rotation);
        Vector3 reach = ViewCentre + (back * (Distance * (IsAiming ? 1f - AimZoom : 1f))) - pivot;
        wanted = reach.Length();
        direction = wanted > 1e-5f ? reach / wanted : back;
        if (CollisionLayers != 0 && wanted > 1e-5f && PhysicsWorld.Of(Runtime).SphereCast(pivot, CollisionRadius, direction, out RaycastHit hit, wanted, CollisionLayers, Engine.Physics.QueryTriggerInteraction.Ignore))
        {
            return Math.Clamp(hit.Distance - 0.05f, MathF.Min(MinDistance, wanted), wanted);
        }

        return wanted;
    }

    // The least rise, in quarter steps, at which a wall leaves the camera most of its distance.
    private float NeededLift()
    {
        if (MaxWallLift <= 0f || CollisionLayers == 0)
        {
            return 0f;
        }

        for (int step = 0; step < 4; step++)
        {
            float lift = MaxWallLift * step / 4f;
            if (Clearance(MathF.Min(Pitch + lift, MaxPitch), out _, out _, out float wanted) >= 0.8f * wanted)
            {
                return lift;
            }
        }

        return MaxWallLift;
    }

    /// <summary>The world ray through a window point (pixels, y down), for pointer aiming.</summary>
    public bool ScreenPointToRay(Vector2 point, out Vector3 origin, out Vector3 direction)
    {
        origin = Transform.Position;
        direction = Transform.Forward;
        if (Camera is not { } cam)
        {
            return false;
        }

        direction = WorldProjection.ScreenToDirection(cam, point, Runtime.ScreenSize);
        return true;
    }

    /// <summary>The object whose collider is under the middle of the screen within <paramref name="maxDistance"/>, or null.</summary>
    public GameObject? ObjectInScreenCenter(float maxDistance, int layerMask)
    {
        Vector3 forward = Transform.Forward;
        return PhysicsWorld.Of(Runtime).Raycast(Transform.Position, forward, out RaycastHit hit, maxDistance, layerMask, Engine.Physics.QueryTriggerInteraction.Ignore)
            ? hit.GameObject
            : null;
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            MathEx.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt),
            MathEx.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt),
            MathEx.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
