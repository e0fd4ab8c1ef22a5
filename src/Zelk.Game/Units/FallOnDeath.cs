using Zelk.Engine.Core;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Units;

/// <summary>A kit character (the hero, a teammate) that drops as a ragdoll when its health runs out.</summary>
public sealed class FallOnDeath : Behaviour
{
    [NotCopied]
    private Health? health;

    protected override void Start()
    {
        health = GetComponent<Health>();
        if (health is not null)
        {
            health.Died += Fall;
        }
    }

    protected override void OnDestroy()
    {
        if (health is not null)
        {
            health.Died -= Fall;
        }
    }

    private void Fall() => GetComponent<RagdollController>()?.Activate(-Transform.Forward * 1.5f);
}
