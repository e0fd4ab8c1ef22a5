/*
 * Plays three windowed runs against one save file: Buy purchases something on the shop screens,
 * Look revisits them, and Spin rolls the wheel. The test writes a rich save first, then reads it
 * back after each run, so the runs depend on each other and must stay in this order. Played runs
 * the game and fails on a bad exit code or a reported error; Size reads the dimensions of the
 * screenshots, which are checked at the end.
 */
using System.Text.Json;
using StbImageSharp;
using Zelk.Engine.Serialization;
using Zelk.Game.Progress;

namespace Zelk.EndToEnd.Tests;

/// <summary>
/// The shop screens in the real window, from a well-off player's save: one purchase on every
/// screen, then a start in the big window that shows them all kept, and a spin of the wheel.
/// </summary>
public class PurchaseRunTests
{
    /// <summary>
    /// Common prefix of the scene paths the scripts click; the clicks fail to find their buttons if
    /// it stops matching the scene.
    /// </summary>
    private const string Screens = "Canvas/EconomyScreens/";

    // Confirms the store's purchase, then its "Thank you!".
    private const string StoreConfirm = """
        wait 10 frames
        click Services/ServicesCanvas/StoreDialog/Panel/Confirm
        wait 10 frames
        click Services/ServicesCanvas/StoreDialog/Panel/Confirm
        """;

    /// <summary>
    /// The order fixes the running balance. Gold goes 5000, 4930 after HP, 4730 after the
    /// Motorbike, 4230 after the supporter and 4730 after the pack; the chest and the daily reward
    /// then bring it to between 4950 and 4979. A purchase added or moved here needs the sums in the
    /// test changed too.
    /// </summary>
    private static readonly string Buy = $"""
        wait 30 frames
        screenshot shots/a-menu.png
        click Canvas/Menu/Upgrades
        wait 5 frames
        click {Screens}UIUpgrade/Content/HP/CoinBtn
        wait 5 frames
        screenshot shots/a-upgrades.png
        click {Screens}Back
        wait 3 frames
        click Canvas/Menu/Weapons
        wait 5 frames
        click {Screens}UIWeapon/Content/Shotgun/UnlockBtn
        wait 5 frames
        screenshot shots/a-weapon-offer.png
        click {Screens}UIWeapon/Buy/Dialog/BuyBtn
        wait 5 frames
        screenshot shots/a-weapons.png
        click {Screens}Back
        wait 3 frames
        click Canvas/Menu/Garage
        wait 5 frames
        click {Screens}UIVehicle/Content/Motorbike/BuyBtn
        wait 5 frames
        screenshot shots/a-garage-offer.png
        click {Screens}UIVehicle/BuyAsk/Dialog/CoinBtn
        wait 5 frames
        click {Screens}UIVehicle/Content/Motorbike/EquipBtn
        wait 5 frames
        screenshot shots/a-garage.png
        click {Screens}Back
        wait 3 frames
        click Canvas/Menu/Support
        wait 5 frames
        click {Screens}UICharacterSuport/Content/3/BuyBtn
        wait 5 frames
        screenshot shots/a-support.png
        click {Screens}Back
        wait 3 frames
        click Canvas/Menu/Shop
        wait 5 frames
        click {Screens}UICash/Gold/Gold2/BuyBtn
        {StoreConfirm}
        wait 5 frames
        screenshot shots/a-shop.png
        click {Screens}Back
        wait 3 frames
        click Canvas/Menu/Chests
        wait 5 frames
        click {Screens}ChestShop/Content/Gold/BuyBtn
        {StoreConfirm}
        wait 4
        screenshot shots/a-chest-reveal.png
        click Canvas/UIOpenChest/Panel/ClaimBtn
        wait 5 frames
        screenshot shots/a-chests.png
        click {Screens}Back
        wait 3 frames
        click Canvas/Menu/DailyReward
        wait 5 frames
        click {Screens}UIDailyReward/ClaimBtn
        wait 5 frames
        screenshot shots/a-daily.png
        click {Screens}UIDailyReward/RewardBoard/ClaimCoinBtn
        wait 1
        screenshot shots/a-menu-after.png
        quit
        """;

    // Every screen again in the big window, buying nothing.
    private static readonly string Look =
        "window 1920 1080\nwait 30 frames\nscreenshot shots/b-menu.png\n"
        + string.Concat(new[] { "Upgrades", "Weapons", "Garage", "Support", "Shop", "Chests", "DailyReward" }.Select(s =>
            $"click Canvas/Menu/{s}\nwait 10 frames\nscreenshot shots/b-{s}.png\nclick {Screens}Back\nwait 3 frames\n"))
        + "quit\n";

    // The wheel, only reached after a won Survival match in a battle, spun in the shop screens' own scene.
    private const string Spin = """
        wait 20 frames
        click Canvas/Tabs/Wheel
        wait 10 frames
        screenshot shots/c-wheel.png
        click Canvas/Screens/UILuckyWheel/RollBtn
        wait 6
        screenshot shots/c-wheel-won.png
        window 1280 720
        wait 10 frames
        screenshot shots/c-wheel-small.png
        quit
        """;

    /// <summary>
    /// Needs a display, since the runs are not headless. The one GameProcess lives through the
    /// whole test, because its data folder carries the save from run to run.
    /// </summary>
    [Fact]
    public void One_purchase_on_every_shop_screen_is_kept_at_the_next_start()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display: run the tests with tools/test.sh");
        using var game = new GameProcess();
        string save = Path.Combine(game.DataDir, "save", "playerDM1");
        // The game has not started yet, so the save folder must be made here before the fixture
        // can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        PlayerData fixture = PlayerData.CreateDefault();
        fixture.Gold = 5000;
        fixture.Diamond = 500;

        // Half the wheel already won, so its spin can only land on Gold, Diamonds or a bonus.
        foreach (LuckPiece piece in fixture.LuckPieces)
        {
            // Chesh pieces and even ids start as earned: a Gold piece with id 3 stays open, one
            // with id 4 does not. The checks after the spin rely on this, as they only know how to
            // account for Gold, Diamonds and a survival bonus.
            piece.IsEarn = piece.eLuckyPiece is ELuckyPiece.Chesh || piece.id % 2 == 0;
        }

        File.WriteAllText(save, RecordSerializer.Serialize(fixture));
        // A baseline, because the default guns may already hold shards; only the difference of 5
        // is checked.
        int shardsBefore = fixture.Guns.Sum(g => g.shardCurrent);

        Played(game, "buy", ["--skip-splash", "--seed", "7", "--script", game.WriteFile("buy.txt", Buy)]);
        PlayerData bought = RecordSerializer.Deserialize<PlayerData>(File.ReadAllText(save));
        Assert.Equal(1, bought.Upgrades.Single(u => u.EUpgrade == EUpgrade.HP).CurrentNumberUpgrade);
        Assert.True(bought.Guns.Single(g => g.name == EGun.Shotgun).isUnlock);
        // Comparing the whole list of equipped vehicles also proves that equipping the Motorbike
        // left no other one equipped.
        Assert.Equal([EVehicle.Motorbike], bought.Vehicles.Where(v => v.IsEquiped).Select(v => v.type));
        Assert.True(bought.Vehicles.Single(v => v.type == EVehicle.Motorbike).IsUnlock);
        Assert.True(bought.CharacterSupports[3].IsUnlock);
        // The counter reads 2 once the first entry, index 0, has been claimed, so it is not an
        // index into dailyRewards.
        Assert.Equal(2, bought.DailyReward);
        Assert.True(bought.dailyRewards[0].IsReward);

        // Gold: -70 (HP), -200 (Motorbike), -500 (Fighter 4), +500 (pack), +150 (day 1), +70..99 (Gold chest).
        // Diamonds: -30 (Shotgun), +15 (Gold chest); and the chest's 5 shards.
        Assert.InRange(bought.Gold, 5000 - 70 - 200 - 500 + 500 + 150 + 70, 5000 - 70 - 200 - 500 + 500 + 150 + 99);
        // Diamonds have one exact answer, 485, while Gold is checked as a range because the
        // chest's share varies from 70 to 99.
        Assert.Equal(500 - 30 + 15, bought.Diamond);
        Assert.Equal(shardsBefore + 5, bought.Guns.Sum(g => g.shardCurrent));
        // Kept as raw text, so the next comparison covers the entire record and not just the
        // fields asserted above.
        string boughtText = File.ReadAllText(save);

        Played(game, "look", ["--skip-splash", "--script", game.WriteFile("look.txt", Look)]);
        // Opening the screens again must leave the save identical, character for character. This
        // has to be checked before the spin, which changes the file.
        Assert.Equal(boughtText, File.ReadAllText(save));

        Played(game, "spin", ["--scene", "economy", "--seed", "7", "--script", game.WriteFile("spin.txt", Spin)]);
        PlayerData spun = RecordSerializer.Deserialize<PlayerData>(File.ReadAllText(save));
        // Exactly one piece may turn from open to earned. The lookup uses the piece's id as its
        // index in the list, so ids must match positions.
        LuckPiece won = Assert.Single(spun.LuckPieces, p => p.IsEarn && !bought.LuckPieces[p.id].IsEarn);
        (int gold, int diamonds) = won.eLuckyPiece switch
        {
            ELuckyPiece.Gold => (won.value, 0),
            ELuckyPiece.Diamond => (0, won.value),
            _ => (0, 0),
        };
        // Measured from the save after the purchases, not from the fixture. A bonus piece adds (0,
        // 0), so winning one must leave both currencies untouched.
        Assert.Equal((bought.Gold + gold, bought.Diamond + diamonds), (spun.Gold, spun.Diamond));
        // A piece that pays no currency must have raised at least one of the three survival
        // bonuses instead.
        Assert.True(won.eLuckyPiece is ELuckyPiece.Gold or ELuckyPiece.Diamond || spun.IndexPlayerSurvivalBonus.dmg + spun.IndexPlayerSurvivalBonus.hp + spun.IndexPlayerSurvivalBonus.moveSpeed > 0);

        // Every screen in both window sizes.
        foreach (string shot in new[] { "a-menu", "a-upgrades", "a-weapons", "a-garage", "a-support", "a-shop", "a-chests", "a-daily", "c-wheel-small" })
        {
            // The wheel shot belongs in this list because Spin shrinks the window to 1280 by 720
            // just before taking it.
            Assert.Equal((1280, 720), Size(game.PathIn($"shots/{shot}.png")));
        }

        foreach (string shot in new[] { "b-menu", "b-Upgrades", "b-Weapons", "b-Garage", "b-Support", "b-Shop", "b-Chests", "b-DailyReward", "c-wheel-won" })
        {
            // Spin sets no window size before c-wheel-won, so this also expects that run to open
            // at 1920 by 1080.
            Assert.Equal((1920, 1080), Size(game.PathIn($"shots/{shot}.png")));
        }
    }

    /// <summary>
    /// The report takes its name from the run, which keeps the three runs from overwriting each
    /// other's events. Arguments are followed by --report, so callers must not pass it themselves.
    /// </summary>
    private static void Played(GameProcess game, string name, string[] arguments)
    {
        string report = game.PathIn(name + ".jsonl");
        GameProcess.Result result = game.Run([.. arguments, "--report", report], TimeSpan.FromMinutes(4));
        Assert.True(result.ExitCode == 0, $"{name}: exit {result.ExitCode}: {result.Stderr}");
        string[] errors = GameProcess.ReadReport(report)
            .Where(l => l.GetProperty("event").GetString() == "error")
            .Select(l => l.GetProperty("message").GetString()!)
            .ToArray();
        // A run can exit with 0 and still have logged errors, so both are checked; the messages
        // are joined to show them all in one failure.
        Assert.True(errors.Length == 0, $"{name}: {string.Join("\n", errors)}");
    }

    private static (int Width, int Height) Size(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using FileStream stream = File.OpenRead(path);
        // Reads the image's dimensions without decoding its pixels; null means the file is not a
        // recognised image.
        ImageInfo? info = ImageInfo.FromStream(stream);
        Assert.NotNull(info);
        return (info.Value.Width, info.Value.Height);
    }
}
