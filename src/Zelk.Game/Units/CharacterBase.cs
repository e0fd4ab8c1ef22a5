using Zelk.Engine.Content;

namespace Zelk.Game.Units;

/// <summary>What a soldier does in a fight, and so which parts its template gets.</summary>
public enum UnitKind
{
    Melee,
    Archer,
    Bomber,
}

/// <summary>
/// One kind of soldier, as the unit data file defines it: its stats, its look, its tags and layers
/// and what its death sets off. Read-only once loaded; the template object built from it is
/// <see cref="Character"/>'s <c>CharacterBase</c>.
/// </summary>
public sealed record CharacterBase
{
    /// <summary>Template number: the level table's unit type (1 to 13); 14 and up are extra kinds. The data file's key.</summary>
    [Optional]
    public int ID { get; init; }

    public string Name { get; init; } = "";

    public UnitKind Kind { get; init; }

    /// <summary>Starting and maximum health.</summary>
    [AtLeast(1)]
    public float HP { get; init; }

    /// <summary>Damage of each of the unit's damage dealers (and of its arrows).</summary>
    [AtLeast(0)]
    public float Damage { get; init; }

    /// <summary>Carried with the template; every attack lasts 3 s whatever it says.</summary>
    [Optional]
    [AtLeast(0)]
    public float AttackSpeed { get; init; } = 1f;

    /// <summary>Multiplier of the movement's base speed.</summary>
    [AtLeast(0.05)]
    [AtMost(5)]
    public float MoveSpeed { get; init; } = 1f;

    /// <summary>Distance at which the unit starts an attack.</summary>
    [AtLeast(0.1)]
    [AtMost(40)]
    public float AttackRange { get; init; } = 1f;

    /// <summary>Attack trigger to use; empty picks one of the three melee attacks at random.</summary>
    [Optional]
    public string AnimAtk { get; init; } = "";

    /// <summary>Gold credited to the match when a unit of this kind dies.</summary>
    [AtLeast(0)]
    public int gold { get; init; }

    /// <summary>Size of the model (1 is a plain soldier).</summary>
    [Optional]
    [AtLeast(0.3)]
    [AtMost(3)]
    public float Scale { get; init; } = 1f;

    /// <summary>What the unit wears on its head: "Bare", "Helmet", "Hood" or "Horned".</summary>
    [Optional]
    public string Headgear { get; init; } = "Horned";

    /// <summary>Arrow launch angle above the horizontal, degrees (archers; never 0 or 90).</summary>
    [Optional]
    public float LaunchAngle { get; init; } = 10f;

    /// <summary>Blast radius, damage and push of a bomber.</summary>
    [Optional]
    [AtLeast(0)]
    public float BlastRadius { get; init; }

    [Optional]
    [AtLeast(0)]
    public float BlastDamage { get; init; }

    [Optional]
    [AtLeast(0)]
    public float BlastForce { get; init; }

    /// <summary>Tag of the unit's root as the template has it (a player-side spawn is retagged).</summary>
    [Optional]
    public string Tag { get; init; } = "Enemy";

    /// <summary>Tag of its body parts.</summary>
    [Optional]
    public string BodyPartTag { get; init; } = "Skin";

    /// <summary>Layer of the unit's root (characters).</summary>
    [Optional]
    [AtLeast(9)]
    [AtMost(9)]
    public int Layer { get; init; } = 9;

    /// <summary>Layer of its body-part colliders.</summary>
    [Optional]
    [AtLeast(15)]
    [AtMost(15)]
    public int BodyPartLayer { get; init; } = 15;

    /// <summary>Operations bound to the death event, in order: "Die" (death animation, removal 3 s later), "Ragdoll".</summary>
    [Optional]
    public string[] OnDeath { get; init; } = ["Die", "Ragdoll"];
}
