using Zelk.Engine.Core;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>What one chest of each tier pays: a Gold roll, a fixed Diamond amount and one or two weapon-shard rewards.</summary>
public static class ChestRewards
{
    /// <summary>The Gold of one chest: a whole number in [low, high) by tier; 0 for anything but the four tiers.</summary>
    public static int RollGold(EChest chest, GameRandom random) => chest switch
    {
        EChest.Bronze => random.IntMinInclusiveMaxExclusive(20, 50),
        EChest.Silver => random.IntMinInclusiveMaxExclusive(40, 70),
        EChest.Gold => random.IntMinInclusiveMaxExclusive(70, 100),
        EChest.Diamond => random.IntMinInclusiveMaxExclusive(100, 150),
        _ => 0,
    };

    /// <summary>The Diamonds of one chest.</summary>
    public static int Diamonds(EChest chest) => chest switch
    {
        EChest.Bronze => 5,
        EChest.Silver => 10,
        EChest.Gold => 15,
        EChest.Diamond => 30,
        _ => 0,
    };

    /// <summary>
    /// The two shard slots of one chest for the roll <paramref name="r"/> (0-99); a slot the tier
    /// does not fill stays (Pistol, 0). Null for a value that is no chest tier.
    /// </summary>
    public static Shard[]? Shards(EChest chest, int r)
    {
        Shard[] shards = [new Shard(EGun.Pistol, 0), new Shard(EGun.Pistol, 0)];
        void Set(EGun first, int firstAmount, EGun second = EGun.Pistol, int secondAmount = 0)
        {
            shards[0] = new Shard(first, firstAmount);
            shards[1] = new Shard(second, secondAmount);
        }

        switch (chest)
        {
            case EChest.Bronze:
                if (r >= 50)
                {
                    Set(EGun.Pistol, 2);
                }
                else if (r >= 30)
                {
                    Set(EGun.Shotgun, 2);
                }
                else
                {
                    Set(EGun.SMG, 2);
                }

                break;
            case EChest.Silver:
                if (r >= 50)
                {
                    Set(EGun.Shotgun, 2);
                }
                else if (r >= 30)
                {
                    Set(EGun.SMG, 2);
                }
                else if (r >= 20)
                {
                    Set(EGun.M4A1, 2);
                }
                else
                {
                    Set(EGun.Sniper, 1);
                }

                break;
            case EChest.Gold:
                if (r >= 50)
                {
                    Set(EGun.SMG, 5);
                }
                else if (r >= 30)
                {
                    Set(EGun.M4A1, 5);
                }
                else if (r >= 20)
                {
                    Set(EGun.Sniper, 5);
                }
                else
                {
                    Set(EGun.HeavyGun, 5);
                }

                break;
            case EChest.Diamond:
                if (r >= 85)
                {
                    Set(EGun.Pistol, 10, EGun.Shotgun, 5);
                }
                else if (r >= 70)
                {
                    Set(EGun.SMG, 5, EGun.Shotgun, 10);
                }
                else if (r >= 55)
                {
                    Set(EGun.SMG, 10, EGun.M4A1, 5);
                }
                else if (r >= 40)
                {
                    Set(EGun.Sniper, 5, EGun.M4A1, 10);
                }
                else if (r >= 30)
                {
                    Set(EGun.Sniper, 10, EGun.HeavyGun, 5);
                }
                else if (r >= 20)
                {
                    Set(EGun.Rocket, 5, EGun.HeavyGun, 10);
                }
                else if (r >= 10)
                {
                    Set(EGun.HeavyGun, 15);
                }
                else
                {
                    Set(EGun.Rocket, 15);
                }

                break;
            default:
                return null;
        }

        return shards;
    }
}
