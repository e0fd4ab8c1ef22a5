using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.UI;
using Zelk.Kit.Characters;

namespace Zelk.Game.Combat;

/// <summary>
/// Aims at the point under the pointer: the camera's ray through the pointer, against the pivot
/// camera's crosshair layers, lands on the ground, a body or a prop, and the aim point eases
/// there. Runs while the behaviour is enabled. Side-scroller mode (<see cref="TwoDimensional"/>) keeps the aim in the character's plane.
/// </summary>
public sealed class AimOnMousePosition : CharacterAction
{
    /// <summary>The current aim point; one for the whole run (see <see cref="Flow.GameRun"/>).</summary>
    public static Vector3 AimPosition
    {
        get => Flow.GameRun.Current.PointerAim;
        set => Flow.GameRun.Current.PointerAim = value;
    }

    public float NormalOffset = 0.1f;

    public bool PreventResetingAimPosition;

    public bool TwoDimensional;

    [NotCopied]
    private readonly RaycastHit[] hits = new RaycastHit[16];

    [NotCopied]
    private long preferencesVersion = -1;

    [NotCopied]
    private float sensitivity = 1f;

    [NotCopied]
    private bool invert;

    /// <summary>Where on screen the aim is: the pointer, moved by the player's sensitivity and inversion. The reticle sits here.</summary>
    [NotCopied]
    public Vector2 ScreenAim { get; private set; }

    /// <summary>
    /// The pointer as the aim sees it. The pointer's offset from <paramref name="anchor"/> (the
    /// hero on screen) is scaled by <paramref name="sensitivity"/>, and its vertical part flipped
    /// when <paramref name="invert"/> is on; at 1 and not inverted it is the pointer itself.
    /// </summary>
    public static Vector2 AdjustPointer(Vector2 pointer, Vector2 anchor, float sensitivity, bool invert)
    {
        Vector2 offset = (pointer - anchor) * sensitivity;
        return anchor + (invert ? new Vector2(offset.X, -offset.Y) : offset);
    }

    // Switched off (another way of aiming took over): no aim point of its own.
    protected override void OnDisable() => AimPosition = Vector3.Zero;

    protected override void ActionUpdate()
    {
        if (CameraController is null)
        {
            AimPosition = Vector3.Zero;
            return;
        }

        Vector2 pointer = Pointer();
        ScreenAim = pointer;
        float t = Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
        CameraController.ScreenPointToRay(pointer, out Vector3 origin, out Vector3 direction);
        if (TwoDimensional)
        {
            Vector3 c = Controller!.Transform.Position;
            float spine = Controller.SpineBone.Position.Y;
            float distance = Vector3.Distance(origin, new Vector3(c.X, spine, c.Z));
            Vector3 along = origin + (direction * distance);
            float z = Engine.Mathematics.MathEx.LerpUnclamped(c.Z - 3f, c.Z, MathF.Min(1f, MathF.Abs(c.X - along.X)));
            AimPosition = Vector3.Lerp(AimPosition, new Vector3(along.X, along.Y, z), t);
        }
        else
        {
            int mask = Controller!.PivotCamera?.CrosshairRayLayerMask ?? 0;
            bool hitSomething = PointerHit(origin, direction, mask, out RaycastHit hit);
            Vector3 hitPoint = hitSomething ? hit.Point : Vector3.Zero;
            Vector3 target = hitPoint + ((hitSomething ? hit.Normal : Vector3.Zero) * NormalOffset);
            if (PreventResetingAimPosition)
            {
                if (hitPoint.LengthSquared() >= 1e-10f)
                {
                    AimPosition = Vector3.Lerp(AimPosition, target, t);
                }
            }
            else
            {
                AimPosition = Vector3.Lerp(AimPosition, target, t);
                if (hitPoint.LengthSquared() < 1e-10f)
                {
                    AimPosition = Vector3.Zero;
                }
            }
        }

        Controller.LookAtPosition = AimPosition;
    }

    private Vector2 Pointer()
    {
        Vector2 pointer = Runtime.Input.Pointer;
        if (Runtime.Settings is not { } store)
        {
            return pointer;
        }

        // The aim's preferences are read again only when a setting has changed.
        long version = store.Version;
        if (version != preferencesVersion)
        {
            var preferences = new UI.PlayerPreferences(store);
            sensitivity = preferences.MouseSensitivity;
            invert = preferences.InvertAim;
            preferencesVersion = version;
        }

        if (sensitivity == 1f && !invert)
        {
            return pointer;
        }

        Vector2 screen = Runtime.ScreenSize;
        Vector2 anchor = screen * 0.5f;
        if (CameraController!.Camera is { } camera
            && WorldProjection.WorldToScreen(camera, Controller!.Transform.Position + Vector3.UnitY, screen, out Vector2 hero, out _))
        {
            anchor = hero;
        }

        return AdjustPointer(pointer, anchor, sensitivity, invert);
    }

    // The nearest hit that is not the character itself: pointing at the hero never aims at him.
    private bool PointerHit(Vector3 origin, Vector3 direction, int mask, out RaycastHit hit)
    {
        int count = PhysicsWorld.Of(Runtime).RaycastNonAlloc(origin, direction, hits, float.PositiveInfinity, mask, QueryTriggerInteraction.Ignore);
        hit = default;
        float best = float.PositiveInfinity;
        Transform self = Controller!.Transform;
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Distance < best && !hits[i].Transform.IsChildOf(self))
            {
                best = hits[i].Distance;
                hit = hits[i];
            }
        }

        return best < float.PositiveInfinity;
    }
}
