using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>
/// Walks a soldier back to where it was placed whenever it stands and has been moved off it (a
/// knock-down throws the target a metre or so each time), then turns it to face the way it
/// faced. Without it the rifleman's target crept away shot by shot and left the map after ten
/// minutes.
/// </summary>
public sealed class ReturnToPost : Behaviour
{
    public float Speed = 1.6f;

    /// <summary>Speed at which the run clip fully takes over.</summary>
    public float RunSpeed = 4.5f;

    /// <summary>Closer than this counts as at the post.</summary>
    public float Tolerance = 0.15f;

    public string SpeedParameter = "SpeedBT";

    private Vector3 post;
    private Quaternion facing;

    /// <summary>Whether it is on its way back.</summary>
    public bool Returning { get; private set; }

    protected override void Start()
    {
        post = Transform.Position;
        facing = Transform.Rotation;
    }

    protected override void Update()
    {
        RagdollController? ragdoll = GetComponent<RagdollController>();
        Animator? animator = GetComponent<Animator>();
        Vector3 offset = post - Transform.Position;
        offset.Y = 0f;
        float distance = offset.Length();
        if (ragdoll is { State: not RagdollState.Animated } || distance <= Tolerance)
        {
            if (Returning && distance <= Tolerance)
            {
                Transform.SetPositionAndRotation(new Vector3(post.X, Transform.Position.Y, post.Z), facing);
            }

            Returning = false;
            animator?.SetFloat(SpeedParameter, 0f);
            return;
        }

        Returning = true;
        Vector3 heading = offset / distance;
        float stride = MathF.Min(distance, Speed * Time.DeltaTime);
        Transform.Position += heading * stride;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        animator?.SetFloat(SpeedParameter, Math.Clamp(Speed / RunSpeed, 0f, 1f));
    }
}
