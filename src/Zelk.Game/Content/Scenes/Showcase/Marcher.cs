using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Walks or runs its soldier back and forth along Z, feeding the walk/run blend the speed.</summary>
public sealed class Marcher : Behaviour
{
    public float Speed = 1.5f;

    /// <summary>Speed at which the run clip fully takes over.</summary>
    public float RunSpeed = 4.5f;

    public float Span = 8f;

    public string SpeedParameter = "SpeedBT";

    private float origin;
    private float direction = 1f;

    protected override void Start() => origin = Transform.Position.Z;

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        position.Z += direction * Speed * Time.DeltaTime;
        if (MathF.Abs(position.Z - origin) > Span)
        {
            direction = -direction;
            position.Z = origin + (MathF.Sign(position.Z - origin) * Span);
        }

        Transform.Position = position;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, direction > 0f ? 0f : MathF.PI);
        GetComponent<Animator>()?.SetFloat(SpeedParameter, Math.Clamp(Speed / RunSpeed, 0f, 1f));
    }
}
