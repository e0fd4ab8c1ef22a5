using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Game.Content.Scenes;

/// <summary>Keeps the camera above and behind the hero, looking down the field at the fight ahead.</summary>
public sealed class BattleCamera : Behaviour
{
    public Transform? Hero;

    public Vector3 Offset = new(0f, 8f, -9f);

    public Vector3 LookAhead = new(0f, 0f, 14f);

    protected override void LateUpdate()
    {
        if (!Alive(Hero))
        {
            return;
        }

        Vector3 at = Hero!.Position;
        at.Y = 0f;
        Transform.Position = at + Offset;
        Transform.LookAt(at + LookAhead);
    }
}
