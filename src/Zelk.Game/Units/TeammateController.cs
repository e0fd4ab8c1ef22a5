using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Game.Battle;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Kit.Characters;
using Zelk.Kit.Items;

namespace Zelk.Game.Units;

/// <summary>
/// A support teammate's mind: it feeds its kit character the input a player would give. Without
/// a target it patrols a point 5 to 9 m ahead of the hero (around the castle's x in Survival);
/// with one it fires while the target is within its attack range and backs away while the target
/// is closer than 10 m, walking at half strength. Enemies don't pick teammates as targets.
/// </summary>
public sealed class TeammateController : Behaviour
{
    /// <summary>Within this distance of its target a teammate backs away, metres.</summary>
    public const float BackAwayDistance = 10f;

    /// <summary>The teammate's kind; only its attack range (the firing distance) is read.</summary>
    public CharacterBase? characterBase;

    [NotCopied]
    public ThirdPersonController? uCharacterController;

    /// <summary>The last movement input sent: forward and sideways (world z and x).</summary>
    public float VerticalY { get; private set; }

    public float HorizontalX { get; private set; }

    [NotCopied]
    public Transform? Castle;

    [NotCopied]
    public Transform? Target;

    [NotCopied]
    public Vector3 dir;

    [NotCopied]
    public Vector3 PartrolPos;

    public LayerMask layerMask;

    public Transform? CheckForward;

    public MeshRenderer? skinnedMesh;

    [NotCopied]
    private IndexCharacter index = new();

    /// <summary>The stat record this teammate fights with.</summary>
    public IndexCharacter Index => index;

    /// <summary>Whether it fired this frame.</summary>
    public bool Shooting { get; private set; }

    /// <summary>The support's stats: health, and on its slot-0 gun the damage bonus and a fire interval shorter by its attack speed percent.</summary>
    public void SetStats(IndexCharacter indexCharacter)
    {
        index = indexCharacter;
        ThirdPersonController? controller = uCharacterController ?? GetComponent<ThirdPersonController>();
        Inventory? inventory = controller?.Inventory ?? GetComponent<Inventory>();
        if (inventory is not null)
        {
            inventory.ItemToEquipOnStart = 0;
        }

        if (controller?.Health is { } health)
        {
            health.MaxHealth = index.hp;
            health.CurrentHealth = index.hp;
            health.LimitHealth();
        }

        foreach (HoldableItem item in inventory?.HoldableItems ?? [])
        {
            if (item.ItemSwitchID == 0 && item is Weapon weapon)
            {
                weapon.CheckIndex(index.dmg, 0, index.speedAtk);
            }
        }
    }

    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private SpawnGameController? spawner;

    protected override void Start()
    {
        uCharacterController = GetComponent<ThirdPersonController>();
        game = Needed.Manager(this, ZelkGameManager.Instance, "the support has no castle to guard and follows the hero by his tag");
        spawner = Needed.Manager(this, SpawnGameController.Instance, "the support picks no target");
        Castle = game?.Castle;
        GetPartrolPos();
    }

    /// <summary>A new patrol point: 5 to 9 m ahead of the hero along z, at the x of a disk round the hero (the castle in Survival).</summary>
    public void GetPartrolPos()
    {
        Vector3 p = Random.InsideUnitSphere();
        Vector3 hero = HeroPosition();
        PartrolPos = ZelkGameManager.GameMode == GameMode.Survival
            ? (Castle?.Position ?? Vector3.Zero) + (20f * p)
            : hero + (10f * p);
        PartrolPos.Y = 0f;
        PartrolPos.Z = hero.Z + Random.IntMinInclusiveMaxInclusive(5, 9);
        dir = Normalized(PartrolPos - Transform.Position);
    }

    protected override void Update()
    {
        if (uCharacterController is null)
        {
            return;
        }

        bool shoot = false;
        Vector3 own = Transform.Position;
        if (!Alive(Target))
        {
            Target = null;
            SpawnGameController? spawn = spawner;
            if (spawn?.GetEnemy(own) is not null)
            {
                Target = spawn.GetEnemy(own);
            }

            float toPatrol = Vector3.Distance(PartrolPos, own);
            if (toPatrol < 3f || toPatrol > 12f)
            {
                GetPartrolPos();
            }
        }
        else
        {
            float a = Vector3.Distance(Target!.Position, own);
            if ((characterBase?.AttackRange ?? 0f) > a)
            {
                uCharacterController.LookAtPosition = Target.Position + (Vector3.UnitY * 1.3f);
                dir = Vector3.Zero;
                shoot = true;
            }

            if (a < BackAwayDistance)
            {
                dir = own - Target.Position;
            }
        }

        dir = Normalized(dir) * 0.5f;
        HorizontalX = dir.X;
        VerticalY = dir.Z;
        Shooting = shoot;
        uCharacterController.SetAIInput(HorizontalX, VerticalY, shoot, false, false, false);
    }

    private Vector3 HeroPosition() =>
        game?.Player?.Position ?? Runtime.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;

    private static Vector3 Normalized(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
}
