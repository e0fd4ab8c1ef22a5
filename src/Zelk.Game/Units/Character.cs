using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Battle;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// The root of every soldier, of either side: its kind (<see cref="CharacterBase"/>), its side, and
/// <see cref="Init"/>, which gives a freshly spawned unit its stats, its weapons' damage and targets,
/// its team tag and its team colours.
/// </summary>
public sealed class Character : Behaviour
{
    private CharacterBase? characterBase;

    /// <summary>The unit's body renderers (template data).</summary>
    public MeshRenderer[] skinnedMesh = [];

    /// <summary>The muzzle point arrows start from.</summary>
    public Transform? WeaponPos;

    public EnemyMovement? enemyMovement;

    /// <summary>True for the enemy side; set by the spawn controller before <see cref="Init"/>.</summary>
    public bool IsEnemy = true;

    [NotCopied]
    public Collider[] colliders = [];

    /// <summary>The unit's kind; set on the template.</summary>
    public CharacterBase? CharacterBase
    {
        get => characterBase;
        set => characterBase = value;
    }

    protected override void Awake()
    {
        enemyMovement = GetComponent<EnemyMovement>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
    }

    /// <summary>The tags a side's weapons hurt: the player's side for an enemy, the enemy and its body parts otherwise.</summary>
    public static List<string> FoeTags(bool isEnemy) => isEnemy ? ["Player", "PlayerTeam"] : ["Enemy", "Skin"];

    public void Init()
    {
        if (characterBase is null)
        {
            Runtime.Log.Error($"{Transform.Path} has no unit kind; it can't be set up");
            return;
        }

        // Set up before it is switched on, so before its own creation step ran.
        enemyMovement ??= GetComponent<EnemyMovement>();
        GetComponent<Health>()?.Initialise(characterBase.HP);
        if (enemyMovement is not null)
        {
            enemyMovement.basicSpeed *= characterBase.MoveSpeed;
            enemyMovement.RangeAttack = characterBase.AttackRange;
        }

        // The unit is still switched off while it is set up: its parts count as they will be once it is on.
        foreach (DamageDealer dealer in GetComponentsInChildren<DamageDealer>(includeInactive: true))
        {
            dealer.DisableOnStart = false;
            dealer.Damage = characterBase.Damage;
            dealer.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            dealer.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            dealer.TagsToDamage = FoeTags(IsEnemy);
            dealer.Owner = GameObject;
        }

        if (GetComponent<Explosion>() is { } blast)
        {
            blast.TagsToDamage = FoeTags(IsEnemy);
            blast.Owner = GameObject;
        }

        if (!IsEnemy)
        {
            foreach (IBodyPart part in GetComponentsInChildren<IBodyPart>(includeInactive: true))
            {
                ((Component)part).GameObject.Tag = "PlayerTeam";
            }

            // The rig's bones are the soldier's body parts too (the ragdoll's limbs).
            if (GetComponent<Zelk.Engine.Animation.HumanoidRig>() is { } rig)
            {
                foreach (Transform? bone in rig.Bones)
                {
                    if (bone is not null)
                    {
                        bone.GameObject.Tag = "PlayerTeam";
                    }
                }
            }

            GameObject.Tag = "PlayerTeam";
        }
    }
}
