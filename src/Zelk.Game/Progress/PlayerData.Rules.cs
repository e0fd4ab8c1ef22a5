using Zelk.Engine.Core;
using Zelk.Game.Flow;

namespace Zelk.Game.Progress;

// The rules that change the record apart from the stat upgrades. Callers save afterwards through
// the game manager, except where a rule says it saves itself.
public sealed partial class PlayerData
{
    /// <summary>Adds to Gold, never going below 0 (nor past the largest balance a save can hold).</summary>
    public void UpdateCoin(int value) => Gold = Currency.Add(Gold, value);

    /// <summary>Adds to Diamond, never going below 0.</summary>
    public void UpdateDiamond(int value) => Diamond = Currency.Add(Diamond, value);

    /// <summary>The first equipped vehicle in list order, or <see cref="EVehicle.None"/>.</summary>
    public EVehicle GetVehicleEquiped()
    {
        foreach (VehicleItem vehicle in Vehicles)
        {
            if (vehicle.IsEquiped)
            {
                return vehicle.type;
            }
        }

        return EVehicle.None;
    }

    /// <summary>The Vs100 level number the player sees.</summary>
    public int GetLevelMapVs100() => LevelMapVs100 + 1;

    /// <summary>The Survival stage number the player sees: stage index 0 is shown as 3.</summary>
    public int GetLevelMapSurvival() => LevelMapSurvival + 3;

    /// <summary>
    /// Counts a won match of the mode, then saves. Winning the Vs100 level shown as 5 (or any
    /// later one) unlocks the second support character.
    /// </summary>
    public void UpLevelMap(GameMode gameMode)
    {
        if (gameMode == GameMode.Survival)
        {
            LevelMapSurvival += 1;
        }

        if (gameMode == GameMode.Vs100)
        {
            LevelMapVs100 += 1;
            if (LevelMapVs100 > 4 && CharacterSupports.Count > 1)
            {
                CharacterSupports[1].IsUnlock = true;
            }
        }

        Save();
    }

    /// <summary>Survival opens for good once three supports are owned; saves either way.</summary>
    public void CheckCharacterSupportUnlocked()
    {
        int owned = 0;
        foreach (IndexCharacter support in CharacterSupports)
        {
            if (support.IsUnlock)
            {
                owned++;
            }
        }

        if (owned > 2)
        {
            SurvivalModeUnlock = true;
        }

        Save();
    }

    /// <summary>
    /// Moves the calendar on after a claim (the caller marked the day and paid it). After day 7 a
    /// new cycle begins with every day unclaimed. Claims move it, not the clock.
    /// </summary>
    public void GetDailyReward()
    {
        DailyReward += 1;
        if (DailyReward >= 8)
        {
            DailyReward = 1;
            foreach (DailyReward day in dailyRewards)
            {
                day.IsReward = false;
            }
        }
    }

    /// <summary>
    /// Credits chest shards: each weapon takes the first shard reward for it in the list. Chest
    /// opening merges rewards per weapon first, so later duplicates are ignored, as are rewards
    /// for no weapon (the upgrade shard).
    /// </summary>
    public void UpdateWeaponPiece(List<Shard> shards)
    {
        foreach (GunShard gun in Guns)
        {
            foreach (Shard shard in shards)
            {
                if (shard.eGun == gun.name)
                {
                    gun.shardCurrent += shard.shardAmount;
                    break;
                }
            }
        }
    }

    /// <summary>Shards owned of the weapon with that name; 0 (and a log line) when the record has no such weapon.</summary>
    public int WeaponPieceCurrent(GunShard _gunShard)
    {
        GunShard? gun = FindGun(_gunShard.name);
        return gun?.shardCurrent ?? 0;
    }

    /// <summary>Spends shards of the weapon with that name; the caller checks the balance first.</summary>
    public void GetWeaponPiece(GunShard _gunShard, int _value)
    {
        GunShard? gun = FindGun(_gunShard.name);
        if (gun is not null)
        {
            gun.shardCurrent -= _value;
        }
    }

    /// <summary>Keeps the sliders' values in steps of 5 (halves go to the even step: 12.5 keeps 10).</summary>
    public void SetValueVolume(float _valueVolumeMusic, float _valueVolumeSound)
    {
        Volume.volumeMusic = Step5(_valueVolumeMusic);
        Volume.volumeSound = Step5(_valueVolumeSound);
    }

    /// <summary>Remembers the map built in this scene, then saves.</summary>
    public void SetNameOldMap(EMap name)
    {
        NameOldMap = name;
        Save();
    }

    private static float Step5(float value) => 5f * MathF.Round(value / 5f, MidpointRounding.ToEven);

    private GunShard? FindGun(EGun name)
    {
        foreach (GunShard gun in Guns)
        {
            if (gun.name == name)
            {
                return gun;
            }
        }

        Runtime.Current?.Log.Error($"Error: Can't find {name}");
        return null;
    }

    private void Save() => SaveSystem.SavePlayer(this);
}
