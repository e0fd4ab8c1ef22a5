/*
 * Compares pictures in two ways: by pixels within each catalogue, to catch blank or repeated art,
 * and by reference between a shop row and the sprite it should show. The theory needs only the
 * static catalogue arrays. The second test opens tabs of an economy fixture, since the rows are
 * read from the built screens, and matches them with the arrays on GameAssetSprites, which are
 * indexed by the entry's enum value or number.
 */
using Zelk.Engine.UI;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Progress;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>The pictures on the shop screens: every catalogue entry paints, and each row shows its own.</summary>
public sealed class ScreenPicturesTests
{
    public static TheoryData<string, Sprite[], int> Catalogues => new()
    {
        { "gold packs", GameAssetSprites.CoinPackIcons, 4 },
        { "diamond packs", GameAssetSprites.DiamondPackIcons, 4 },
        { "guns", GameAssetSprites.GunIcons, 8 },
        { "vehicles", GameAssetSprites.VehicleIcons, 7 },
        { "portraits", SupportCatalog.Portraits, 4 },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_picture_of_a_catalogue_paints_and_no_two_look_the_same(string name, Sprite[] sprites, int count)
    {
        Assert.True(sprites.Length == count, $"{name}: {sprites.Length} pictures");
        byte[][] pixels = sprites.Select(s => s.GetPixels()).ToArray();
        // One non-zero byte is enough to pass, so this only rules out a fully blank picture.
        Assert.All(pixels, p => Assert.Contains(p, b => b != 0));
        // Each pair is compared once, with j starting after i: 4 pictures give 6 pairs, 8 give 28.
        for (int i = 0; i < pixels.Length; i++)
        {
            for (int j = i + 1; j < pixels.Length; j++)
            {
                Assert.False(pixels[i].AsSpan().SequenceEqual(pixels[j]), $"{name}: {i} and {j} are the same picture");
            }
        }
    }

    [Fact]
    public void Rows_show_their_own_pictures_and_the_wheel_its_prize_icons()
    {
        using var screens = new EconomyScreensFixture();
        // Null is a valid answer here and means that the row has an image but no sprite.
        Sprite? Icon(string path) => screens.Find(path + "/Icon").GetComponent<Image>()!.Sprite;
        GameAssetSprites sprites = GameAssetSprites.Instance!;

        // The calendar: a Gold day shows coins, a bonus day its chest.
        screens.Tab("Daily");
        Sprite?[] days = Enumerable.Range(1, 7).Select(d => Icon("UIDailyReward/Content/Day" + d)).ToArray();
        // Chest tiers rise through the bonus days: days 2, 3, 5 and 7 take chests 0 to 3, the
        // others coins.
        Assert.Equal([sprites.CoinDailyReward, sprites.Chest[0], sprites.Chest[1], sprites.CoinDailyReward, sprites.Chest[2], sprites.CoinDailyReward, sprites.Chest[3]], days);

        (string Tab, string Row, Sprite Expected)[] rows =
        [
            ("Garage", "UIVehicle/Content/Tank", sprites.Vehicles[(int)EVehicle.Tank]),
            ("Weapons", "UIWeapon/Content/Sniper", sprites.Guns[(int)EGun.Sniper]),
            ("Support", "UICharacterSuport/Content/3", sprites.CharacterSupport[3]),
            ("Shop", "UICash/Diamond/Diamond2", sprites.Diamonds[2]),
            ("Chests", "ChestShop/Content/Silver", sprites.Chest[(int)EChest.Silver]),
        ];
        foreach ((string tab, string row, Sprite expected) in rows)
        {
            screens.Tab(tab);
            // The same instance is required, so a look-alike sprite from another place would fail.
            Assert.Same(expected, Icon(row));
        }

        // Gold and Diamond pieces show their currency, a chest piece its tier, a stat bonus only its words.
        screens.Tab("Wheel");
        foreach (LuckPiece piece in screens.Record.LuckPieces)
        {
            Sprite? expected = piece.eLuckyPiece switch
            {
                ELuckyPiece.Gold => sprites.coinMini,
                ELuckyPiece.Diamond => sprites.diamondMini,
                ELuckyPiece.Chesh => sprites.Chest[(int)piece.eChest],
                _ => null,
            };
            Assert.Same(expected, Icon("UILuckyWheel/Content/" + piece.id));
        }

        // With no tier given, a chest piece falls back to the first chest picture.
        Assert.Same(sprites.Chest[0], sprites.GetIconLuckyWheel(ELuckyPiece.Chesh, EChest.None));
    }
}
