using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;

namespace Zelk.Game.Content.Scenes;

/// <summary>Turns its object steadily about a local axis, on game time.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Degrees a second; about +Y, positive turns clockwise seen from above.</summary>
    public float DegreesPerSecond = 30f;

    protected override void Update()
    {
        Vector3 axis = MathEx.Normalized(Axis);
        if (axis == Vector3.Zero || DegreesPerSecond == 0f)
        {
            return;
        }

        Quaternion step = Quaternion.CreateFromAxisAngle(axis, DegreesPerSecond * MathEx.Deg2Rad * Time.DeltaTime);
        Transform.LocalRotation = Transform.LocalRotation * step;
    }
}
