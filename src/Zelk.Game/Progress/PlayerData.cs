using Zelk.Game.Content.Definitions;

namespace Zelk.Game.Progress;

/// <summary>
/// The one persistent record of a player's progress. The game manager holds the live instance;
/// screens and battle code change it in place and save it at once. Field order is the save
/// file's key order, so new fields go at the end.
/// </summary>
public sealed partial class PlayerData
{
    /// <summary>Soft currency; never below 0.</summary>
    public int Gold;

    /// <summary>Hard currency; never below 0.</summary>
    public int Diamond;

    /// <summary>Extra hero stats for Survival matches only, won on the lucky wheel.</summary>
    public IndexCharacter IndexPlayerSurvivalBonus = new();

    public List<Upgrade> Upgrades = new();

    /// <summary>The four support characters; entry i has Id i and some rules address them by position.</summary>
    public List<IndexCharacter> CharacterSupports = new();

    public List<VehicleItem> Vehicles = new();

    public List<DailyReward> dailyRewards = new();

    /// <summary>Reward ads watched towards the chest store's next free chest.</summary>
    public int ChestAds;

    /// <summary>Reward ads watched towards the shop's free Gold pack.</summary>
    public int GoldAds;

    /// <summary>Reward ads watched towards the shop's free Diamond pack.</summary>
    public int DiamondAds;

    /// <summary>Day (1 to 7) of the next daily reward to claim.</summary>
    public int DailyReward;

    public List<GunShard> Guns = new();

    public List<LuckPiece> LuckPieces = new();

    /// <summary>Upgrade shards: the surplus banked when a weapon is unlocked.</summary>
    public int gunShardUpgrade;

    /// <summary>0-based index of the next Vs100 level; the player sees this + 1.</summary>
    public int LevelMapVs100;

    /// <summary>0-based index of the next Survival stage; the player sees this + 3.</summary>
    public int LevelMapSurvival;

    public bool SurvivalModeUnlock;

    public VolumeMusicAndSound Volume = new();

    /// <summary>The battle map built in the last scene.</summary>
    public EMap NameOldMap;

    /// <summary>The next scene start must switch to the other map.</summary>
    public bool NeedChangeMap;

    /// <summary>
    /// Gives a freshly constructed record a new player's starting values. Only ever applied to a
    /// fresh record: the calendar and the wheel are appended to, not replaced.
    /// </summary>
    public void Init()
    {
        NameOldMap = EMap.Map1;
        NeedChangeMap = false;
        IndexPlayerSurvivalBonus = new IndexCharacter();
        SurvivalModeUnlock = false;
        LevelMapVs100 = 0;
        LevelMapSurvival = 0;
        Gold = 0;
        Diamond = 0;
        ChestAds = 0;
        GoldAds = 0;
        DiamondAds = 0;
        DailyReward = 1;

        Upgrades.Clear();
        Upgrades.Add(new Upgrade(EUpgrade.Speed, "Move speed", 15, 0.2f, 70));
        Upgrades.Add(new Upgrade(EUpgrade.Dmg, "Attack Damage", 10, 2f, 100));
        Upgrades.Add(new Upgrade(EUpgrade.Crits, "Crit Rate", 10, 3.5f, 100));
        Upgrades.Add(new Upgrade(EUpgrade.AttackSpeed, "Attack Speed", 10, 0.2f, 100));
        Upgrades.Add(new Upgrade(EUpgrade.HP, "HP", 10, 20f, 70));

        // Support 0 and 2 come for reward ads, 1 with Vs100 level 5, 3 for Gold; a new player owns and rides the bike.
        GameDefinitions definitions = GameDefinitions.Shipped;
        CharacterSupports.Clear();
        CharacterSupports.AddRange(definitions.Supports.Select(s => s.NewRecord()));
        Vehicles.Clear();
        Vehicles.AddRange(definitions.Vehicles.Select(v => v.NewItem()));
        Guns.Clear();
        Guns.AddRange(definitions.Guns.Select(g => g.NewShard()));

        int[] dailyCoins = [150, 100, 100, 300, 100, 500, 200];
        for (int i = 0; i < dailyCoins.Length; i++)
        {
            dailyRewards.Add(new DailyReward(i + 1, dailyCoins[i], false));
        }

        gunShardUpgrade = 0;

        // Only chest pieces read eChest; the others carry None or Bronze as the wheel was first made.
        LuckPieces.Add(new LuckPiece(0, ELuckyPiece.Gold, "20", 20, EChest.None, false));
        LuckPieces.Add(new LuckPiece(1, ELuckyPiece.Gold, "100", 100, EChest.None, false));
        LuckPieces.Add(new LuckPiece(2, ELuckyPiece.Chesh, "1 Bronze Chest", 0, EChest.Bronze, false));
        LuckPieces.Add(new LuckPiece(3, ELuckyPiece.Chesh, "1 Silver Chest", 0, EChest.Silver, false));
        LuckPieces.Add(new LuckPiece(4, ELuckyPiece.Gold, "50 ", 50, EChest.None, false));
        LuckPieces.Add(new LuckPiece(5, ELuckyPiece.Damage, "+20 Damage", 20, EChest.Bronze, false));
        LuckPieces.Add(new LuckPiece(6, ELuckyPiece.HP, "+100 HP", 100, EChest.Bronze, false));
        LuckPieces.Add(new LuckPiece(7, ELuckyPiece.MoveSpeed, "+1 Move Speed", 1, EChest.Bronze, false));
        LuckPieces.Add(new LuckPiece(8, ELuckyPiece.Diamond, "10", 10, EChest.Bronze, false));
        LuckPieces.Add(new LuckPiece(9, ELuckyPiece.Diamond, "15", 15, EChest.Bronze, false));
        LuckPieces.Add(new LuckPiece(10, ELuckyPiece.Chesh, "1 Gold Chest", 0, EChest.Gold, false));
        LuckPieces.Add(new LuckPiece(11, ELuckyPiece.Chesh, "1 Diamond Chest", 0, EChest.Diamond, false));

        Volume = new VolumeMusicAndSound(100f, 100f);
    }

    /// <summary>A new player's record: constructed and given <see cref="Init"/>.</summary>
    public static PlayerData CreateDefault()
    {
        var data = new PlayerData();
        data.Init();
        return data;
    }
}
