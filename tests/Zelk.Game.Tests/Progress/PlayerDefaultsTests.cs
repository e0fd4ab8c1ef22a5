/*
 * Pins the starting values of a new player's record to tables written out as text, and checks that
 * a record made by the constructor alone is empty. ExpectedTable reads a header of field names and
 * then compares row n of the table with item n of the actual list, cell by cell. Row order
 * therefore matters, while column order does not, because fields are found by name. The tables
 * have to change together with the values CreateDefault sets.
 */
using Zelk.Game.Progress;

namespace Zelk.Game.Tests.Progress;

public class PlayerDefaultsTests
{
    /// <summary>
    /// Cells are converted to the field's own type with the invariant culture, so 0.2 is read with
    /// a point on any machine and must equal the field exactly, with no tolerance. The first column
    /// is parsed as an enum name and must match a member letter for letter.
    /// </summary>
    private const string Upgrades = """
        | EUpgrade    | Name            | MaxNumber | UpdateValue | GoldNeed | CurrentValue | CurrentNumberUpgrade |
        | Speed       | "Move speed"    | 15        | 0.2         | 70       | 0            | 0                    |
        | Dmg         | "Attack Damage" | 10        | 2           | 100      | 0            | 0                    |
        | Crits       | "Crit Rate"     | 10        | 3.5         | 100      | 0            | 0                    |
        | AttackSpeed | "Attack Speed"  | 10        | 0.2         | 100      | 0            | 0                    |
        | HP          | "HP"            | 10        | 20          | 70       | 0            | 0                    |
        """;

    /// <summary>
    /// The rows cover different ways to unlock: characters 0 and 2 by ads, with targets of 3 and 7,
    /// character 1 by reaching level 5, and character 3 with neither flag set but a price of 500.
    /// All four start locked.
    /// </summary>
    private const string Supports = """
        | Id | moveSpeed | speedAtk | hp  | crits | dmg | price | adsCountTarget | levelTarget | UnlockByAds | UnlockByLevel | UpgradePrice | IsUnlock | adsCountCurrent | sizeScale |
        | 0  | 1.2       | 0        | 100 | 15    | 7   | 0     | 3              | 0           | true        | false         | 300          | false    | 0               | 0         |
        | 1  | 1.3       | 0        | 120 | 20    | 10  | 0     | 0              | 5           | false       | true          | 500          | false    | 0               | 0         |
        | 2  | 1.4       | 0        | 130 | 25    | 10  | 0     | 7              | 0           | true        | false         | 750          | false    | 0               | 0         |
        | 3  | 1.4       | 0        | 150 | 30    | 10  | 500   | 0              | 0           | false       | false         | 1000         | false    | 0               | 0         |
        """;

    /// <summary>
    /// Bike is the one vehicle a new player has, both unlocked and equipped. Tank alone has a cash
    /// price and shot damage, with no diamond, gold or ad target.
    /// </summary>
    private const string Vehicles = """
        | type      | hp  | dmg | dmgShot | speed | adsTarget | diamondPrice | goldPrice | IsUnlock | IsEquiped | cash | adsWatched |
        | Car0      | 250 | 50  | 0       | 1.0   | 3         | 30           | 0         | false    | false     | 0    | 0          |
        | Car1      | 250 | 50  | 0       | 1.0   | 3         | 30           | 0         | false    | false     | 0    | 0          |
        | Car2      | 500 | 70  | 0       | 0.6   | 7         | 70           | 0         | false    | false     | 0    | 0          |
        | Car3      | 350 | 50  | 0       | 1.4   | 5         | 50           | 0         | false    | false     | 0    | 0          |
        | Bike      | 150 | 20  | 0       | 0.5   | 0         | 0            | 0         | true     | true      | 0    | 0          |
        | Motorbike | 200 | 50  | 0       | 1.2   | 0         | 30           | 200       | false    | false     | 0    | 0          |
        | Tank      | 500 | 100 | 70      | 0.7   | 0         | 0            | 0         | false    | false     | 1.99 | 0          |
        """;

    /// <summary>
    /// Katana and Pistol start unlocked and cost nothing, so a new player is armed from the
    /// beginning. The other guns are locked and need both a price and a shard count above 0.
    /// </summary>
    private const string Guns = """
        | name     | price | shardNeed | shardUpgradeTarget | isUnlock | basicDmg | basicAmountBullet | shardCurrent |
        | Katana   | 0     | 0         | 0                  | true     | 50       | 0                 | 0            |
        | Pistol   | 0     | 0         | 10                 | true     | 10       | 10                | 0            |
        | Shotgun  | 30    | 20        | 15                 | false    | 15       | 8                 | 0            |
        | SMG      | 50    | 30        | 20                 | false    | 11       | 25                | 0            |
        | M4A1     | 100   | 40        | 25                 | false    | 15       | 30                | 0            |
        | Sniper   | 150   | 50        | 25                 | false    | 30       | 10                | 0            |
        | HeavyGun | 200   | 60        | 30                 | false    | 10       | 70                | 0            |
        | Rocket   | 300   | 70        | 30                 | false    | 70       | 1                 | 0            |
        """;

    /// <summary>
    /// Seven rows run from day 1 to day 7, none of them claimed. The DailyReward value of 1 in the
    /// scalar table matches the first day here.
    /// </summary>
    private const string DailyRewards = """
        | day | coin | IsReward |
        | 1   | 150  | false    |
        | 2   | 100  | false    |
        | 3   | 100  | false    |
        | 4   | 300  | false    |
        | 5   | 100  | false    |
        | 6   | 500  | false    |
        | 7   | 200  | false    |
        """;

    /// <summary>
    /// Text cells are quoted because padding outside the quotes is trimmed while spaces inside are
    /// kept: "50 " expects its trailing space. The ids equal the row positions, 0 to 11. Prizes
    /// that are not chests still carry a chest value, None or Bronze, and that is compared as well.
    /// </summary>
    private const string LuckPieces = """
        | id | eLuckyPiece | des               | value | eChest  | IsEarn |
        | 0  | Gold        | "20"              | 20    | None    | false  |
        | 1  | Gold        | "100"             | 100   | None    | false  |
        | 2  | Chesh       | "1 Bronze Chest"  | 0     | Bronze  | false  |
        | 3  | Chesh       | "1 Silver Chest"  | 0     | Silver  | false  |
        | 4  | Gold        | "50 "             | 50    | None    | false  |
        | 5  | Damage      | "+20 Damage"      | 20    | Bronze  | false  |
        | 6  | HP          | "+100 HP"         | 100   | Bronze  | false  |
        | 7  | MoveSpeed   | "+1 Move Speed"   | 1     | Bronze  | false  |
        | 8  | Diamond     | "10"              | 10    | Bronze  | false  |
        | 9  | Diamond     | "15"              | 15    | Bronze  | false  |
        | 10 | Chesh       | "1 Gold Chest"    | 0     | Gold    | false  |
        | 11 | Chesh       | "1 Diamond Chest" | 0     | Diamond | false  |
        """;

    /// <summary>
    /// These are fields of the player record itself, so the table has a single data row. Apart from
    /// the map name, DailyReward is the only value that does not start at zero or false.
    /// </summary>
    private const string Scalars = """
        | Gold | Diamond | ChestAds | GoldAds | DiamondAds | DailyReward | gunShardUpgrade | LevelMapVs100 | LevelMapSurvival | SurvivalModeUnlock | NameOldMap | NeedChangeMap |
        | 0    | 0       | 0        | 0       | 0          | 1           | 0               | 0             | 0                | false              | Map1       | false         |
        """;

    /// <summary>
    /// Survival bonuses start from nothing, so each listed field is expected at zero or false. A
    /// field left out of the header would go unchecked.
    /// </summary>
    private const string AllZeroCharacter = """
        | Id | moveSpeed | speedAtk | hp | crits | dmg | IsUnlock | price | adsCountTarget | adsCountCurrent | levelTarget | UnlockByAds | UnlockByLevel | UpgradePrice | sizeScale |
        | 0  | 0         | 0        | 0  | 0     | 0   | false    | 0     | 0              | 0               | 0           | false       | false         | 0            | 0         |
        """;

    private const string FullVolume = """
        | volumeMusic | volumeSound |
        | 100         | 100         |
        """;

    [Fact]
    public void A_new_player_starts_with_the_balance_tables()
    {
        PlayerData data = PlayerData.CreateDefault();

        // The brackets wrap a single record in a one-item list, since AssertRows compares lists
        // and fails first if the row counts differ.
        ExpectedTable.AssertRows(Scalars, [data]);
        ExpectedTable.AssertRows(AllZeroCharacter, [data.IndexPlayerSurvivalBonus]);
        ExpectedTable.AssertRows(Upgrades, data.Upgrades);
        ExpectedTable.AssertRows(Supports, data.CharacterSupports);
        ExpectedTable.AssertRows(Vehicles, data.Vehicles);
        ExpectedTable.AssertRows(Guns, data.Guns);
        ExpectedTable.AssertRows(DailyRewards, data.dailyRewards);
        ExpectedTable.AssertRows(LuckPieces, data.LuckPieces);
        ExpectedTable.AssertRows(FullVolume, [data.Volume]);
    }

    [Fact]
    public void A_constructed_record_is_empty_until_init()
    {
        // The plain constructor fills in no balance data. DailyReward and the music volume show
        // the difference best: 0 here, against 1 and 100 from CreateDefault.
        var data = new PlayerData();

        Assert.Empty(data.Upgrades);
        Assert.Empty(data.CharacterSupports);
        Assert.Empty(data.Vehicles);
        Assert.Empty(data.dailyRewards);
        Assert.Empty(data.Guns);
        Assert.Empty(data.LuckPieces);
        Assert.Equal(0, data.DailyReward);
        Assert.Equal(0f, data.Volume.volumeMusic);
    }
}
