using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Content.Models;
using Zelk.Game.Units;
using Zelk.Kit.Animation;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Units;

/// <summary>
/// Builds the soldiers' object templates from their kinds: the humanoid in the enemy's colours
/// (a player-side spawn is repainted), a capsule and a body on the characters' layer, health with
/// a bar, the AI, the ragdoll, and the kind's weapon: a katana whose blade is a damage dealer, a bow
/// that looses arrows, or a bomb. The death event gets the listeners the kind names.
/// </summary>
public static class SoldierTemplates
{
    /// <summary>Colour of the player's side's bars, and of the enemy's.</summary>
    public static readonly Color AllyBarColor = TeamColours.Ally;

    public static readonly Color EnemyBarColor = TeamColours.Enemy;

    /// <summary>
    /// Where a sword swing cuts, in the soldier's own space: in front of him at chest height, as far
    /// as the blade reaches through its arc (the hand's 0.45 m blade tip swept across the front).
    /// </summary>
    public static readonly Vector3 SwingCenter = new(0f, 1f, 0.95f);

    public const float SwingRadius = 0.65f;

    private static readonly Lazy<Mesh> BowMesh = new(() => ModelParts.Cached("Bow", b =>
    {
        for (int i = -3; i <= 3; i++)
        {
            float y = i * 0.12f;
            float z = 0.16f * (1f - ((i * i) / 9f));
            b.Box(new Vector3(0f, y, z), new Vector3(0.03f, 0.13f, 0.03f), Palette.DarkWood);
        }

        b.Box(new Vector3(0f, 0f, 0f), new Vector3(0.006f, 0.72f, 0.006f), Color.FromHex("#EEEEEE"));
    }));

    /// <summary>The arrow archers loose: a body under gravity with a trigger head that sticks where it lands.</summary>
    public static GameObject Arrow(Runtime runtime, Transform parent)
    {
        GameObject arrow = ModelParts.Show(runtime, "Arrow", PropModels.Arrow);
        arrow.SetActive(false);
        arrow.Transform.SetParent(parent, worldPositionStays: false);
        arrow.Tag = "Bullet";
        RigidBody body = arrow.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        body.UseGravity = true;
        body.FreezeRotation = true;
        SphereCollider head = arrow.AddComponent<SphereCollider>();
        head.Radius = 0.12f;
        head.Center = new Vector3(0f, 0f, 0.3f);
        head.IsTrigger = true;
        DamageDealer dealer = arrow.AddComponent<DamageDealer>();
        dealer.OncePerArming = true;
        TracerLine trail = arrow.AddComponent<TracerLine>();
        trail.Color = Palette.ArrowTrail;
        trail.Width = 0.06f;
        trail.Lifetime = 0f;
        arrow.AddComponent<Arrow>().Trail = trail;
        return arrow;
    }

    /// <summary>A burst of blood at a hit, left to fade.</summary>
    public static GameObject Blood(Runtime runtime, Transform parent)
    {
        GameObject blood = runtime.CreateObject("Blood Hit");
        blood.SetActive(false);
        blood.Transform.SetParent(parent, worldPositionStays: false);
        ParticleEmitter emitter = blood.AddComponent<ParticleEmitter>();
        emitter.Looping = false;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 8));
        emitter.Duration = 0.2f;
        emitter.Shape = EmitterShape.Sphere;
        emitter.Speed = new FloatRange(1f, 2.5f);
        emitter.Lifetime = new FloatRange(0.3f, 0.6f);
        emitter.Size = new FloatRange(0.06f, 0.11f);
        emitter.GravityModifier = 1f;
        emitter.StartColor = Color.FromHex("#B3121B");
        emitter.StartColorAlt = Color.FromHex("#6E0A10");
        emitter.MaxParticles = 16;
        return blood;
    }

    /// <summary>
    /// Hangs <paramref name="bar"/> <paramref name="height"/> metres over a standing fighter's feet,
    /// riding on his hips: knocked down or flung as a ragdoll, his bar stays over his body.
    /// </summary>
    public static void HangOverHips(GameObject fighter, WorldBar bar, float height)
    {
        if (fighter.GetComponent<HumanoidRig>()?[HumanBone.Hips] is { } hips)
        {
            bar.Anchor = hips;
            bar.Offset = new Vector3(0f, height - (hips.Position.Y - fighter.Transform.Position.Y), 0f);
        }
        else
        {
            bar.Offset = new Vector3(0f, height, 0f);
        }
    }

    public static Character Build(Runtime runtime, CharacterBase unit, Transform parent, GameObject arrow, GameObject? blood)
    {
        bool archer = unit.Kind == UnitKind.Archer;
        bool playerSide = unit.Tag == "PlayerTeam";
        HumanoidStyle baseStyle = playerSide ? HumanoidStyle.PlayerSoldier : archer ? HumanoidStyle.EnemyArcher : HumanoidStyle.EnemySoldier;
        HumanoidStyle style = baseStyle with { Headgear = Enum.Parse<Headgear>(unit.Headgear), Scale = unit.Scale };
        GameObject root = HumanoidModel.Build(runtime, style, HumanoidControllers.Soldier(archer), unit.Name);
        root.SetActive(false);
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Tag = unit.Tag;
        root.Layer = unit.Layer;

        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 70f * unit.Scale;
        body.FreezeRotation = true;
        body.UseGravity = true;

        Health health = root.AddComponent<Health>();
        health.Initialise(unit.HP);
        health.BloodHitParticle = blood;
        WorldBar bar = root.AddComponent<WorldBar>();
        HangOverHips(root, bar, 2.15f * unit.Scale);
        bar.PixelSize = new Vector2(44f, 5f);
        TeamColours.Paint(bar, enemy: !playerSide);
        UIHealth healthBar = root.AddComponent<UIHealth>();
        healthBar.Bar = bar;
        health.HealthBar = healthBar;

        Character character = root.AddComponent<Character>();
        character.CharacterBase = unit;
        character.skinnedMesh = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        EnemyAnimator animator = root.AddComponent<EnemyAnimator>();
        animator.IsRanger = archer;
        animator.Arrow = arrow;
        animator.launchAngle = unit.LaunchAngle;
        EnemyMovement movement = root.AddComponent<EnemyMovement>();
        RagdollController ragdoll = root.AddComponent<RagdollController>();
        ragdoll.Mass = body.Mass;

        // Body parts carry the side's tag, as the root does.
        foreach (Transform? bone in root.GetComponent<HumanoidRig>()!.Bones)
        {
            if (bone is not null)
            {
                bone.GameObject.Tag = unit.BodyPartTag;
            }
        }

        Transform socket = root.Transform.FindDeep("WeaponSocket")!;
        switch (unit.Kind)
        {
            case UnitKind.Archer:
                ModelParts.Show(runtime, "Bow", BowMesh.Value, parent: socket, position: new Vector3(0f, 0f, 0.05f));
                character.WeaponPos = socket;
                break;
            case UnitKind.Bomber:
                ModelParts.Show(runtime, "Bomb", PropModels.Bomb, parent: socket, position: new Vector3(0f, 0f, 0.1f));
                Explosion blast = root.AddComponent<Explosion>();
                blast.Radius = unit.BlastRadius;
                blast.Damage = unit.BlastDamage;
                blast.Force = unit.BlastForce;
                BoomCharacter bomber = root.AddComponent<BoomCharacter>();
                bomber.unitHealth = health;
                bomber.fx = Fireball(runtime, root.Transform);
                break;
            default:
                GameObject katana = WeaponModels.Katana.Create(runtime, socket);
                katana.Transform.LocalScale = new Vector3(0.9f);
                // The swing's reach: a volume in front of the soldier, there only while the swing cuts
                // (see EnemyAnimator), on a body of its own so switching it never touches the capsule's.
                GameObject blade = runtime.CreateObject("Blade");
                blade.Transform.SetParent(root.Transform, worldPositionStays: false);
                RigidBody swing = blade.AddComponent<RigidBody>();
                swing.IsKinematic = true;
                swing.UseGravity = false;
                SphereCollider edge = blade.AddComponent<SphereCollider>();
                edge.Radius = SwingRadius;
                edge.Center = SwingCenter;
                edge.IsTrigger = true;
                edge.Enabled = false;
                DamageDealer dealer = blade.AddComponent<DamageDealer>();
                dealer.DisableOnStart = true;
                dealer.OncePerArming = true;
                break;
        }

        foreach (string operation in unit.OnDeath)
        {
            if (operation == "Die")
            {
                health.Died += animator.Die;
            }
            else if (operation == "Ragdoll")
            {
                health.Died += movement.Ragdoll;
            }
        }

        return character;
    }

    private static ParticleEmitter Fireball(Runtime runtime, Transform parent)
    {
        GameObject fire = runtime.CreateObject("Blast");
        fire.Transform.SetParent(parent, worldPositionStays: false);
        fire.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        ParticleEmitter emitter = fire.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Looping = false;
        emitter.Duration = 0.3f;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 60));
        emitter.Shape = EmitterShape.Sphere;
        emitter.ShapeRadius = 0.5f;
        emitter.Speed = new FloatRange(2f, 7f);
        emitter.Lifetime = new FloatRange(0.5f, 1.1f);
        emitter.Size = new FloatRange(0.5f, 1.1f);
        emitter.SizeOverLifeEnd = 2f;
        emitter.StartColor = Color.FromHex("#FFD15C");
        emitter.StartColorAlt = Color.FromHex("#FF6A2B");
        emitter.ColorOverLifeEnd = new Color(0.35f, 0.3f, 0.28f, 0f);
        emitter.Drag = 1.5f;
        emitter.Additive = true;
        emitter.MaxParticles = 80;
        return emitter;
    }
}
