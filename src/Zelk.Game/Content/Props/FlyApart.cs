using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Game.Content.Props;

/// <summary>A piece of a broken prop: it flies out from the prop's middle and tumbles when it appears.</summary>
public sealed class FlyApart : Behaviour
{
    public float Speed = 3.5f;

    protected override void Start()
    {
        if (GetComponent<RigidBody>() is not { } body)
        {
            return;
        }

        Vector3 centre = Transform.Parent?.Position ?? Transform.Position;
        Vector3 away = Transform.Position - centre;
        away.Y = 0f;
        away = MathEx.Normalized(away) + new Vector3(0f, 0.8f, 0f) + (Random.InsideUnitSphere() * 0.4f);
        body.AddForce(away * Speed, ForceMode.VelocityChange);
        body.AddTorque(Random.InsideUnitSphere() * 6f, ForceMode.VelocityChange);
    }
}
