namespace Zelk.Engine.Tests.Serialization;

public enum Rank
{
    Recruit = 0,
    Sergeant = 3,
    Captain = 7,
}

public class UnitRecord
{
    public string Id = "";
}

// Fields and auto-properties are mixed on purpose: declaration order must hold across both.
public class SoldierRecord : UnitRecord
{
    public int Level = 1;

    public float Health { get; set; } = 100f;

    public bool Alive = true;

    public string Name { get; set; } = "Rookie";

    public Rank Rank = Rank.Recruit;

    public WeaponRecord Weapon = new();

    public List<WeaponRecord> Backpack = [];

    public int[] Medals = [];

    // Computed; nothing to read it back into, so it stays out of the file.
    public string Title => $"{Rank} {Name}";
}

public class WeaponRecord
{
    public string Kind = "Pistol";

    public int Ammo = 12;
}

public class FloatsRecord
{
    public float Single;

    public double Double;
}
