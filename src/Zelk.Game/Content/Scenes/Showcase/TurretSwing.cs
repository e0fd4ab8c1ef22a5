using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Sweeps a tank's turret from side to side and nods its gun, to show both pivots.</summary>
public sealed class TurretSwing : Behaviour
{
    public Transform? Turret;

    public Transform? Gun;

    private float clock;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        if (Turret is not null)
        {
            Turret.LocalRotation = MathEx.Euler(0f, 50f * MathF.Sin(clock * 0.6f), 0f);
        }

        if (Gun is not null)
        {
            Gun.LocalRotation = MathEx.Euler(-8f + (10f * MathF.Sin(clock * 1.1f)), 0f, 0f);
        }
    }
}
