/*
 * Checks how SaveSystem writes, reads and rescues the player's save file. Tests either save a
 * record through SavePlayer or put raw text or bytes at game.SavePath, then call LoadPlayer and
 * compare the record, the files in the folder, the log and the reported events. Three outcomes are
 * told apart: a file used as it is with gaps filled from the defaults, a damaged file kept under a
 * "damaged" name and filled from the backup, and an unreadable file moved to a "corrupt" name
 * while the backup or the defaults take over. Each test case has its own SaveFolderFixture, so no
 * file or log entry carries over.
 */
using System.Text.Json;
using Zelk.Engine.Diagnostics;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Progress;

public sealed class SaveFileTests : IDisposable
{
    // The save file's layout, record by record, in key order.
    private static readonly Dictionary<string, string> KeyOrder = new()
    {
        ["PlayerData"] = "Gold Diamond IndexPlayerSurvivalBonus Upgrades CharacterSupports Vehicles dailyRewards ChestAds GoldAds DiamondAds DailyReward Guns LuckPieces gunShardUpgrade LevelMapVs100 LevelMapSurvival SurvivalModeUnlock Volume NameOldMap NeedChangeMap",
        ["IndexCharacter"] = "Id moveSpeed speedAtk hp crits dmg IsUnlock price adsCountTarget adsCountCurrent levelTarget UnlockByAds UnlockByLevel UpgradePrice sizeScale",
        ["Upgrade"] = "EUpgrade Name CurrentValue MaxNumber CurrentNumberUpgrade UpdateValue GoldNeed",
        ["VehicleItem"] = "type hp dmg dmgShot speed adsWatched adsTarget diamondPrice goldPrice IsUnlock IsEquiped cash",
        ["DailyReward"] = "day coin IsReward",
        ["GunShard"] = "name price shardNeed shardCurrent shardUpgradeTarget isUnlock basicDmg basicAmountBullet",
        ["LuckPiece"] = "id eLuckyPiece des value eChest IsEarn",
        ["VolumeMusicAndSound"] = "volumeMusic volumeSound",
    };

    /// <summary>
    /// Maps a key of the top record to the KeyOrder entry that describes its value, whether one
    /// object or a list of them. Keys not listed are plain values. Case matters: "dailyRewards" is
    /// the list, while "DailyReward" is a number as a key of the top record and a record name in
    /// KeyOrder.
    /// </summary>
    private static readonly Dictionary<string, string> RecordOfKey = new()
    {
        ["IndexPlayerSurvivalBonus"] = "IndexCharacter",
        ["Upgrades"] = "Upgrade",
        ["CharacterSupports"] = "IndexCharacter",
        ["Vehicles"] = "VehicleItem",
        ["dailyRewards"] = "DailyReward",
        ["Guns"] = "GunShard",
        ["LuckPieces"] = "LuckPiece",
        ["Volume"] = "VolumeMusicAndSound",
    };

    private readonly SaveFolderFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_default_record_is_written_with_every_key_in_order_and_integers_for_enums()
    {
        SaveSystem.SavePlayer(PlayerData.CreateDefault());

        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(game.SavePath));
        AssertKeys("PlayerData", file.RootElement, "$");

        JsonElement root = file.RootElement;
        Assert.Equal(JsonValueKind.Number, root.GetProperty("NameOldMap").ValueKind);
        // In the default record a vehicle's place in the list equals its enum number, so index 4
        // must hold type 4.
        Assert.Equal(4, root.GetProperty("Vehicles")[4].GetProperty("type").GetInt32());
        Assert.Equal(JsonValueKind.True, root.GetProperty("Vehicles")[4].GetProperty("IsEquiped").ValueKind);
        // The trailing space belongs to the stored text and must survive writing.
        Assert.Equal("50 ", root.GetProperty("LuckPieces")[4].GetProperty("des").GetString());
        // The raw text shows that the float is written in its short form, not widened to a double
        // with extra digits.
        Assert.Equal("1.99", root.GetProperty("Vehicles")[6].GetProperty("cash").GetRawText());
        Assert.Equal(1, root.GetProperty("DailyReward").GetInt32());
        // Pins the layout of the text as well: two spaces of indent and a bare newline.
        Assert.Contains("\n  \"Gold\": 0,", File.ReadAllText(game.SavePath));
        game.Log.AssertNoErrors();
    }

    /// <summary>
    /// Checks one object's keys against KeyOrder, then calls itself for the records inside it. The
    /// path grows on the way down, for example "$.Vehicles[4]", so a failure names the exact entry.
    /// </summary>
    private static void AssertKeys(string record, JsonElement element, string path)
    {
        // Checked first because EnumerateObject throws on any other kind; a null entry thus fails
        // with its path in the message.
        Assert.True(element.ValueKind == JsonValueKind.Object, $"{path} should be a {record} object");
        string[] keys = element.EnumerateObject().Select(p => p.Name).ToArray();
        // Compares two sequences, so a missing, extra or misplaced key fails. EnumerateObject
        // yields the keys in file order.
        Assert.Equal(KeyOrder[record].Split(' '), keys);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // Only the top record is searched for inner records, so the recursion ends one level
            // down.
            if (!RecordOfKey.TryGetValue(property.Name, out string? inner) || record != "PlayerData")
            {
                continue;
            }

            if (property.Value.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement entry in property.Value.EnumerateArray())
                {
                    AssertKeys(inner, entry, $"{path}.{property.Name}[{i++}]");
                }
            }
            else
            {
                AssertKeys(inner, property.Value, $"{path}.{property.Name}");
            }
        }
    }

    [Fact]
    public void First_run_loads_defaults_writes_nothing_and_the_first_save_creates_the_file()
    {
        // Loading must not even create the save folder; only a save may do that.
        Assert.False(Directory.Exists(game.Folder.Combine("save")));
        RecordAssert.Equal(PlayerData.CreateDefault(), SaveSystem.LoadPlayer());
        Assert.Empty(game.Folder.AllFiles());

        PlayerData data = SaveSystem.LoadPlayer();
        SaveSystem.SavePlayer(data);
        // There is no backup yet, because the first save has no earlier file to keep.
        Assert.Equal(["save/playerDM1"], game.Folder.AllFiles());

        string first = File.ReadAllText(game.SavePath);
        data.Gold = 250;
        SaveSystem.SavePlayer(data);
        // The second save turns the previous file into the backup, text for text.
        Assert.Equal(first, File.ReadAllText(game.BackupPath));
        Assert.Equal(250, SaveSystem.LoadPlayer().Gold);
        Assert.Equal(["save/playerDM1", "save/playerDM1.bak"], game.Folder.AllFiles());
    }

    [Fact]
    public void A_saved_record_reads_back_field_for_field_with_floats_bit_for_bit()
    {
        PlayerData data = PlayerData.CreateDefault();
        data.Gold = int.MaxValue;
        data.NameOldMap = EMap.Map3;
        // Bike must be unflagged: the first flagged vehicle wins, and index 4 comes before the
        // Tank at 6.
        data.Vehicles[4].IsEquiped = false;
        data.Vehicles[6].IsEquiped = true;
        data.Vehicles[6].IsUnlock = true;
        // Values that a careless number format would change: a sum that is not exactly 0.3f, the
        // smallest and largest positive floats, a negative zero whose sign == cannot see, and a
        // third.
        data.Upgrades[0].CurrentValue = 0.1f + 0.2f;
        data.IndexPlayerSurvivalBonus.moveSpeed = float.Epsilon;
        data.IndexPlayerSurvivalBonus.hp = float.MaxValue;
        data.IndexPlayerSurvivalBonus.dmg = -0f;
        data.IndexPlayerSurvivalBonus.crits = 1f / 3f;
        // 2^24 + 1 has no float of its own and becomes 16777216 at once. Setting the field
        // directly skips the steps of five, and loading must not apply them either.
        data.Volume.volumeMusic = 16777217f;

        SaveSystem.SavePlayer(data);
        PlayerData back = SaveSystem.LoadPlayer();

        RecordAssert.Equal(data, back);
        Assert.Equal(EVehicle.Tank, back.GetVehicleEquiped());
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(game.SavePath));
        Assert.Equal(2, file.RootElement.GetProperty("NameOldMap").GetInt32());
        JsonElement tank = file.RootElement.GetProperty("Vehicles").EnumerateArray().Single(v => v.GetProperty("IsEquiped").GetBoolean());
        Assert.Equal(6, tank.GetProperty("type").GetInt32());
    }

    [Fact]
    public void An_old_or_hand_edited_file_keeps_what_it_has_and_gains_what_it_lacks()
    {
        // The text tests several tolerances at once: an unknown key, a trailing comma, lists with
        // few entries and entries with few keys. The unknown key stands beside many missing ones,
        // yet the file must not count as damaged.
        game.WriteSave("""
            {
              "Gold": 75,
              "Future": { "what": "a newer game wrote this" },
              "CharacterSupports": [ { "Id": 2, "hp": 999, "IsUnlock": true } ],
              "Vehicles": [
                { "type": 4, "IsEquiped": false },
                { "type": 6, "IsUnlock": true, "IsEquiped": true },
                { "type": 7, "hp": 1 }
              ],
              "Volume": { "volumeMusic": 40 },
              "LevelMapVs100": 9,
            }
            """);

        PlayerData data = SaveSystem.LoadPlayer();
        PlayerData fresh = PlayerData.CreateDefault();

        Assert.Equal(75, data.Gold);
        Assert.Equal(9, data.LevelMapVs100);
        Assert.Equal(1, data.DailyReward);
        RecordAssert.Equal(fresh.Guns, data.Guns);
        RecordAssert.Equal(fresh.LuckPieces, data.LuckPieces);
        // List entries are matched by Id, not by place: the only support in the file has Id 2 and
        // must end up third, with the other three added around it.
        Assert.Equal([0, 1, 2, 3], data.CharacterSupports.Select(s => s.Id));
        Assert.Equal(999f, data.CharacterSupports[2].hp);
        Assert.True(data.CharacterSupports[2].IsUnlock);
        // The entry in the file has no UpgradePrice, so this value comes from the default support
        // with the same Id.
        Assert.Equal(750, data.CharacterSupports[2].UpgradePrice);
        Assert.True(data.CharacterSupports[1].UnlockByLevel);
        Assert.Equal(8, data.Vehicles.Count);
        // The file's explicit false for type 4 must beat the default true. If the default won,
        // Bike would come first in the list and be returned.
        Assert.Equal(EVehicle.Tank, data.GetVehicleEquiped());
        Assert.Equal(150, data.Vehicles.Single(v => v.type == EVehicle.Bike).hp);
        Assert.Equal(1.99f, data.Vehicles.Single(v => v.type == EVehicle.Tank).cash);
        Assert.Equal(40f, data.Volume.volumeMusic);
        Assert.Equal(100f, data.Volume.volumeSound);
        // Nothing was copied aside, and loading alone wrote no backup.
        Assert.Equal(["save/playerDM1"], game.Folder.AllFiles());
        game.Log.AssertNoErrors();
    }

    [Fact]
    public void Empty_entries_in_a_hand_edited_list_are_dropped_and_the_list_completed()
    {
        game.WriteSave("""
            {
              "Upgrades": [ null ],
              "Vehicles": [ null, null ],
              "Guns": [ null, { "name": 2, "shardCurrent": 5 } ],
              "CharacterSupports": [ { "Id": 0, "IsUnlock": true }, null ]
            }
            """);

        PlayerData data = SaveSystem.LoadPlayer();
        PlayerData fresh = PlayerData.CreateDefault();

        // A list holding only null ends up equal to the default list, not empty.
        RecordAssert.Equal(fresh.Upgrades, data.Upgrades);
        Assert.Equal(EVehicle.Bike, data.GetVehicleEquiped());
        Assert.Equal(fresh.Guns.Select(g => g.name), data.Guns.Select(g => g.name));
        // The surviving entry names weapon 2, so its shards go to index 2 although it stood second
        // in the file.
        Assert.Equal(5, data.Guns[2].shardCurrent);
        Assert.Equal([0, 1, 2, 3], data.CharacterSupports.Select(s => s.Id));
        // One support is owned and three are needed, so Survival stays shut. The call also walks
        // the completed list after the null entry was dropped.
        data.CheckCharacterSupportUnlocked();
        Assert.False(data.SurvivalModeUnlock);
        game.Log.AssertNoErrors();
    }

    /// <summary>
    /// The first three rows are not complete JSON. The rest parse but have the wrong shape, and
    /// that condemns the whole file: even the valid Diamond beside a bad Gold is not kept. A null
    /// in place of a list belongs here, unlike a null inside a list, which is only dropped.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "truncated", "{\n  \"Gold\": 120,\n  \"Diamond\": 4,\n  \"Upgrades\": [\n    {\n      \"EUpgrade\": 0,"u8.ToArray() },
        { "empty", [] },
        { "binary garbage", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0x81, 0x00, 0x7B] },
        { "wrong types", "{ \"Gold\": \"a lot\", \"Diamond\": 3 }"u8.ToArray() },
        { "a list that is not a list", "{ \"Guns\": { \"name\": 1 } }"u8.ToArray() },
        { "a missing list", "{ \"Upgrades\": null }"u8.ToArray() },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_game_goes_on_from_the_defaults(string kind, byte[] contents)
    {
        // Nothing has been saved yet, so the folder does not exist and must be made before the
        // bytes can be written.
        Directory.CreateDirectory(game.Folder.Combine("save"));
        File.WriteAllBytes(game.SavePath, contents);

        PlayerData data = SaveSystem.LoadPlayer();

        RecordAssert.Equal(PlayerData.CreateDefault(), data);
        string kept = Assert.Single(Directory.GetFiles(game.Folder.Combine("save"), "playerDM1.corrupt-*"));
        Assert.Equal(contents, File.ReadAllBytes(kept));
        // The file was moved, not copied, so the next save finds no bad file to turn into a
        // backup.
        Assert.False(File.Exists(game.SavePath), kind);
        LogEntry error = Assert.Single(game.Log.At(LogLevel.Error));
        // The log must name the kept file, so that someone reading it can find the old progress.
        Assert.Contains(Path.GetFileName(kept), error.Message);
        Assert.Contains("a new player's record", error.Message);
        Assert.Equal(["save_recovered"], game.ReportEvents());
        // No earlier save means no backup, which leaves the defaults as the source.
        Assert.Contains("\"source\":\"defaults\"", game.ReportText);

        // The next save makes a good file again and leaves the bad one alone.
        SaveSystem.SavePlayer(data);
        RecordAssert.Equal(data, SaveSystem.LoadPlayer());
        Assert.Equal(contents, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// Each row holds a label, the key and value to find in the saved text, and what replaces them.
    /// The values must match what the test saves second: Gold 1234, sound 0.25 and the Tank, type
    /// 6, equipped. The test also picks its expectations by label, so a renamed label must be
    /// changed there too.
    /// </summary>
    public static TheoryData<string, string, string> DamagedKeys => new()
    {
        { "a letter of Gold changed", "\"Gold\": 1234", "\"Golf\": 1234" },
        { "a byte of Gold not UTF-8", "\"Gold\": 1234", "\"Go\u0080ld\": 1234" },
        { "the tank's IsEquiped", "\"IsEquiped\": true", "\"IsEquipeb\": true" },
        { "the sound volume", "\"volumeSound\": 0.25", "\"volumeSounf\": 0.25" },
        { "a vehicle's identity", "\"type\": 6", "\"typf\": 6" },
    };

    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void A_file_with_a_damaged_key_is_kept_byte_for_byte_filled_from_the_backup_and_never_becomes_the_backup(string kind, string key, string damagedKey)
    {
        PlayerData data = PlayerData.CreateDefault();
        data.Gold = 1000;
        data.Volume.volumeSound = 0.5f;
        data.Vehicles.ForEach(v => v.IsEquiped = v.type == EVehicle.Tank);
        // This save, with Gold 1000 and sound 0.5, becomes the backup when the second one is
        // written. The two saves differ so that each loaded value shows which file it came from.
        SaveSystem.SavePlayer(data);
        data.Gold = 1234;
        data.Volume.volumeSound = 0.25f;
        SaveSystem.SavePlayer(data);
        byte[] backup = File.ReadAllBytes(game.BackupPath);
        string text = File.ReadAllText(game.SavePath);
        Assert.True(text.Contains(key, StringComparison.Ordinal), kind);
        int at = kind == "a vehicle's identity" ? text.IndexOf(key, StringComparison.Ordinal) : text.LastIndexOf(key, StringComparison.Ordinal);
        // A lone 0x80 byte cannot pass through a string, since UTF-8 encodes U+0080 as two bytes.
        // A zero character therefore marks the spot, and its single byte is swapped for the
        // damaged key after encoding. JSON text escapes control characters, so no other zero byte
        // can be hit.
        byte[] damaged = System.Text.Encoding.UTF8.GetBytes(text[..at] + "\u0000" + text[(at + key.Length)..])
            .SelectMany(b => b == 0 ? DamagedBytes(damagedKey) : [b]).ToArray();
        File.WriteAllBytes(game.SavePath, damaged);

        PlayerData loaded = SaveSystem.LoadPlayer();

        // What the damage took comes from the last whole save; everything else from the file.
        Assert.Equal(kind.Contains("Gold") ? 1000 : 1234, loaded.Gold);
        // Only the value whose key was hurt falls back to the backup's 0.5; in the other rows the
        // newer 0.25 stays.
        Assert.Equal(kind == "the sound volume" ? 0.5f : 0.25f, loaded.Volume.volumeSound);
        Assert.True(loaded.Vehicles.Single(v => v.type == EVehicle.Tank).IsEquiped, kind);
        // One is taken off for None, which is no vehicle. The count shows that the entry which
        // lost its type is still present under the right one.
        Assert.Equal(Enum.GetValues<EVehicle>().Length - 1, loaded.Vehicles.Select(v => v.type).Distinct().Count());
        string kept = Assert.Single(Directory.GetFiles(game.Folder.Combine("save"), "playerDM1.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        System.Text.Json.JsonElement report = Assert.Single(game.ReportLines(), l => l.GetProperty("event").GetString() == "save_recovered");
        Assert.Equal("damaged", report.GetProperty("source").GetString());
        Assert.Equal("backup", report.GetProperty("filled_from").GetString());
        // Exactly one key may be reported missing. The split takes the text between the first two
        // quotes, such as Gold, and only the end is compared, which leaves room for a path in
        // front.
        string missing = Assert.Single(report.GetProperty("missing").EnumerateArray()).GetString()!;
        Assert.EndsWith(key.Split('"')[1], missing);
        game.Log.AssertErrorLogged("is damaged");

        // The game saves after a load, and again on every change: the backup stays the last whole save.
        for (int i = 0; i < 3; i++)
        {
            loaded.Diamond += 1;
            SaveSystem.SavePlayer(loaded);
        }

        // An ordinary save would have replaced the backup with the file before it, so three saves
        // prove that this step was held back.
        Assert.Equal(backup, File.ReadAllBytes(game.BackupPath));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal(loaded.Diamond, SaveSystem.LoadPlayer().Diamond);
    }

    /// <summary>
    /// Damage anywhere in a real save: every 13th byte replaced by each of a few awkward bytes.
    /// The load never throws and always gives a record; whenever the file is not used as it is,
    /// its bytes survive exactly, moved aside or copied.
    /// </summary>
    [Fact]
    public void Any_damaged_byte_loads_a_record_and_never_loses_the_file()
    {
        PlayerData data = PlayerData.CreateDefault();
        data.Gold = 4321;
        SaveSystem.SavePlayer(data);
        byte[] good = File.ReadAllBytes(game.SavePath);
        string folder = game.Folder.Combine("save");
        // File.Delete does nothing when the file is absent. It makes sure that no backup can help,
        // so each load has only the damaged file and the defaults.
        File.Delete(game.BackupPath);
        int keptAside = 0;
        for (int at = 0; at < good.Length; at += 13)
        {
            foreach (byte replacement in (byte[])[0x00, 0x22, 0x7D, 0x80])
            {
                byte[] damaged = (byte[])good.Clone();
                damaged[at] = replacement;
                // Written anew each round, because the load before may have moved the file away.
                File.WriteAllBytes(game.SavePath, damaged);

                PlayerData loaded = SaveSystem.LoadPlayer();

                Assert.NotNull(loaded);
                // The pattern matches both the "corrupt-" and the "damaged-" names, but neither
                // the save itself nor its backup.
                string[] kept = Directory.GetFiles(folder, "playerDM1.*-*");
                if (kept.Length > 0)
                {
                    keptAside++;
                    Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(kept)));
                    // Removed so that the next round can again expect exactly one kept file.
                    File.Delete(kept[0]);
                }
                else
                {
                    // With nothing set aside, the load must have left the file on disk as it was.
                    Assert.Equal(damaged, File.ReadAllBytes(game.SavePath));
                }
            }
        }

        // Guards against a hollow pass: if no change ever led to a kept file, the comparison above
        // would never have run.
        Assert.True(keptAside > 0);
    }

    [Fact]
    public void An_older_or_newer_file_is_not_damage()
    {
        // Keys missing with nothing unknown beside them: an older game's file. Unknown keys with
        // nothing missing: a newer game's. Neither is damage, and neither is copied aside.
        game.WriteSave("{ \"Gold\": 5 }");
        Assert.Equal(5, SaveSystem.LoadPlayer().Gold);
        // Starting from a serialized default record gives a file with every known key, so that the
        // added "Gems" is the only difference in keys.
        var newer = System.Text.Json.Nodes.JsonNode.Parse(Zelk.Engine.Serialization.RecordSerializer.Serialize(PlayerData.CreateDefault()))!.AsObject();
        newer["Gold"] = 6;
        newer["Gems"] = 2;
        game.WriteSave(newer.ToJsonString());
        Assert.Equal(6, SaveSystem.LoadPlayer().Gold);

        Assert.Empty(Directory.GetFiles(game.Folder.Combine("save"), "playerDM1.damaged-*"));
        Assert.Empty(game.ReportEvents());
        game.Log.AssertNoErrors();
    }

    [Fact]
    public void Temp_files_of_a_game_killed_while_saving_are_removed_at_the_first_load()
    {
        Directory.CreateDirectory(game.Folder.Combine("save"));
        // The name carries the process id and is the same one a save by this process would use, as
        // the failing save test relies on.
        string stale = game.Folder.Combine("save", $".playerDM1.{Environment.ProcessId}.tmp");
        File.WriteAllText(stale, "{ \"Gold\": ");

        // The result is ignored; the test is about the cleaning that loading does on the way.
        SaveSystem.LoadPlayer();

        Assert.False(File.Exists(stale));
        game.Log.AssertLogged(LogLevel.Info, "unfinished save file");
    }

    /// <summary>The key's text as UTF-8, with U+0080 standing for a lone 0x80 byte (not UTF-8 at all).</summary>
    private static byte[] DamagedBytes(string key) =>
        key.SelectMany(c => c == '\u0080' ? [(byte)0x80] : System.Text.Encoding.UTF8.GetBytes(c.ToString())).ToArray();

    [Fact]
    public void An_unreadable_file_with_a_good_backup_goes_on_from_the_backup()
    {
        PlayerData data = PlayerData.CreateDefault();
        data.Gold = 40;
        SaveSystem.SavePlayer(data);
        data.Gold = 90;
        SaveSystem.SavePlayer(data);
        // Cut off in the middle of the number. The load must give the backup's 40, neither the 9
        // that can still be read nor the 90 that was lost.
        File.WriteAllText(game.SavePath, "{ \"Gold\": 9");

        PlayerData back = SaveSystem.LoadPlayer();

        Assert.Equal(40, back.Gold);
        Assert.Single(Directory.GetFiles(game.Folder.Combine("save"), "playerDM1.corrupt-*"));
        game.Log.AssertErrorLogged("the game continues from the backup playerDM1.bak");
        Assert.Contains("\"source\":\"backup\"", game.ReportText);
    }

    [Fact]
    public void A_failing_save_keeps_the_old_file_logs_once_per_failure_and_retries()
    {
        PlayerData data = PlayerData.CreateDefault();
        data.Gold = 10;
        SaveSystem.SavePlayer(data);
        string good = File.ReadAllText(game.SavePath);

        // A folder squatting on the temp file's name: every write fails before touching the save.
        string squatter = game.Folder.Combine("save", $".playerDM1.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(squatter);
        // Five failures of the same kind must give one log entry and one report, not five.
        for (int i = 0; i < 5; i++)
        {
            data.Gold += 1;
            SaveSystem.SavePlayer(data);
        }

        Assert.Equal(good, File.ReadAllText(game.SavePath));
        // A failed save neither throws nor rolls back the record: 10 plus five steps is 15, all
        // still in memory for the retry.
        Assert.Equal(15, data.Gold);
        Assert.Single(game.Log.At(LogLevel.Error));
        game.Log.AssertErrorLogged("Could not save the player's progress");
        Assert.Equal(["save_failed"], game.ReportEvents());

        Directory.Delete(squatter);
        // The same call succeeds once the obstacle is gone, with no reset needed, and the recovery
        // is logged.
        SaveSystem.SavePlayer(data);
        Assert.Equal(15, SaveSystem.LoadPlayer().Gold);
        game.Log.AssertLogged(LogLevel.Info, "works again");

        // A different failure is news again.
        File.Delete(game.SavePath);
        File.Delete(game.BackupPath);
        // This overload deletes only an empty folder, so the save and its backup have to go first.
        Directory.Delete(game.Folder.Combine("save"));
        File.WriteAllText(game.Folder.Combine("save"), "a file where the save folder should be");
        // Both saves fail for the new reason and add one error between them, which makes two in
        // all.
        SaveSystem.SavePlayer(data);
        SaveSystem.SavePlayer(data);
        Assert.Equal(2, game.Log.At(LogLevel.Error).Count);
    }

    [Fact]
    public void A_blocked_backup_does_not_stop_the_save()
    {
        PlayerData data = PlayerData.CreateDefault();
        SaveSystem.SavePlayer(data);
        // The first save leaves no backup, so the path is free for a folder that no file can
        // replace.
        Directory.CreateDirectory(game.BackupPath);

        data.Diamond = 7;
        SaveSystem.SavePlayer(data);
        data.Diamond = 8;
        SaveSystem.SavePlayer(data);

        Assert.Equal(8, SaveSystem.LoadPlayer().Diamond);
        // Both later saves hit the blocked backup but warn only once. It is a warning, not an
        // error, because the progress itself was saved.
        Assert.Single(game.Log.At(LogLevel.Warning));
        game.Log.AssertNoErrors();
    }
}
