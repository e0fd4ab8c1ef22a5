/*
 * Builds the shared setting for the combat tests: one runtime and its headless host, to which a
 * test adds fighters and blades before advancing frames by hand. Objects get their settings before
 * the first frame runs.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Tests.Combat;

/// <summary>A runtime at one physics step a frame with fighters made of a capsule, a body and a health.</summary>
internal sealed class CombatWorld
{
    public CombatWorld(ulong seed = 1)
    {
        Runtime = new Runtime(seed) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        // At 0.02 s a frame, 50 frames make one second. Tests turn cooldowns and flight times into
        // frame counts by this.
        Host = new HeadlessHost(Runtime, 0.02);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public Health Fighter(string tag, Vector3 at, float hp = 100f, bool kinematic = true)
    {
        GameObject fighter = Runtime.CreateObject($"{tag} Fighter");
        fighter.Tag = tag;
        fighter.Layer = 9;
        fighter.Transform.Position = at;
        CapsuleCollider capsule = fighter.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        RigidBody body = fighter.AddComponent<RigidBody>();
        // Kinematic fighters stay where they are put. A test that measures a push has to pass
        // false.
        body.IsKinematic = kinematic;
        // There is no ground in this world, so a fighter with gravity would fall out of reach.
        body.UseGravity = false;
        Health health = fighter.AddComponent<Health>();
        health.Initialise(hp);
        return health;
    }

    /// <summary>A trigger ball with a dealer, moved by hand.</summary>
    public DamageDealer Blade(Vector3 at, float damage, params string[] tags)
    {
        GameObject blade = Runtime.CreateObject("Blade");
        blade.Transform.Position = at;
        SphereCollider ball = blade.AddComponent<SphereCollider>();
        ball.Radius = 0.2f;
        // A trigger reports overlaps without pushing, so the ball can rest inside a fighter.
        ball.IsTrigger = true;
        blade.AddComponent<RigidBody>().IsKinematic = true;
        DamageDealer dealer = blade.AddComponent<DamageDealer>();
        dealer.Damage = damage;
        // The blade hurts only fighters with one of these tags; with none given the list gains
        // nothing.
        dealer.TagsToDamage.AddRange(tags);
        return dealer;
    }

    public void Frames(int count = 1) => Host.StepFrames(count);
}
