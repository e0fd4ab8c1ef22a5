using System.Numerics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// The screens' icons, drawn by code: coin, diamond, the four chests, the guns and their mini
/// icons, the abilities, the shop's packs, the garage's vehicles and the support team's portraits.
/// </summary>
public sealed class GameAssetSprites : SceneSingleton<GameAssetSprites>
{
    public static readonly Sprite CoinIcon = new("coin", 96, 96, c =>
    {
        c.FillCircle(48, 48, 44, Color.FromHex("#B8860B"));
        c.FillCircle(48, 48, 36, Color.FromHex("#F2C14E"));
        c.StrokeCircle(48, 48, 24, 5, Color.FromHex("#B8860B"));
    });

    public static readonly Sprite DiamondIcon = new("diamond", 96, 96, c =>
    {
        c.FillPolygon([new Vector2(48, 6), new Vector2(88, 38), new Vector2(48, 90), new Vector2(8, 38)], Color.FromHex("#2FA8E0"));
        c.FillPolygon([new Vector2(48, 6), new Vector2(68, 38), new Vector2(48, 90), new Vector2(28, 38)], Color.FromHex("#8FDcFF"));
    });

    public Sprite? coinMini = CoinIcon;

    public Sprite? diamondMini = DiamondIcon;

    // Drawn once per run: every scene load shares them, so no texture is made twice.
    public static readonly Sprite[] AbilityIcons = AbilitySprites();

    public static readonly Sprite[] ChestIcons = [ChestSprite(EChest.Bronze), ChestSprite(EChest.Silver), ChestSprite(EChest.Gold), ChestSprite(EChest.Diamond)];

    public static readonly Sprite[] MiniGunIcons = GunSprites();

    public static readonly Sprite[] CoinPackIcons = EconomyPictures.CoinPacks();

    public static readonly Sprite[] DiamondPackIcons = EconomyPictures.DiamondPacks();

    public static readonly Sprite[] GunIcons = EconomyPictures.Guns();

    public static readonly Sprite[] VehicleIcons = EconomyPictures.Vehicles();

    public Sprite[] Abilities = AbilityIcons;

    /// <summary>The shop's Gold and Diamond packs by row, 0 to 3.</summary>
    public Sprite[] Coins = CoinPackIcons;

    public Sprite[] Diamonds = DiamondPackIcons;

    /// <summary>The support team's portraits by character id; the scene sets them with the team.</summary>
    public Sprite[] CharacterSupport = [];

    /// <summary>Indexed by gun, the katana at 0.</summary>
    public Sprite[] Guns = GunIcons;

    /// <summary>The garage's pictures, indexed by vehicle.</summary>
    public Sprite[] Vehicles = VehicleIcons;

    /// <summary>A Gold day of the daily reward.</summary>
    public Sprite? CoinDailyReward = CoinPackIcons[1];

    /// <summary>Indexed by chest tier, Bronze to Diamond.</summary>
    public Sprite[] Chest = ChestIcons;

    /// <summary>Indexed by gun (index 0, the katana, doubles as the fallback).</summary>
    public Sprite[] MiniGuns = MiniGunIcons;

    /// <summary>The shard icon of a gun: Pistol to Rocket have their own, anything else the first.</summary>
    public Sprite? GetShardGun(EGun eGun) =>
        eGun is >= EGun.Pistol and <= EGun.Rocket && (int)eGun < MiniGuns.Length ? MiniGuns[(int)eGun] : MiniGuns.FirstOrDefault();

    /// <summary>A wheel piece's icon: the coin, the diamond, its chest, or none for the stat bonuses.</summary>
    public Sprite? GetIconLuckyWheel(ELuckyPiece eLuckyPiece, EChest eChest)
    {
        switch (eLuckyPiece)
        {
            case ELuckyPiece.Gold:
                return coinMini;
            case ELuckyPiece.Diamond:
                return diamondMini;
            case ELuckyPiece.Chesh:
                return Chest[eChest is EChest.Silver or EChest.Gold or EChest.Diamond ? (int)eChest : 0];
            case ELuckyPiece.Damage or ELuckyPiece.HP or ELuckyPiece.MoveSpeed:
                return null;
            default:
                Runtime.Log.Info("can't find " + eLuckyPiece);
                return null;
        }
    }

    /// <summary>The chest of a tier drawn in its colour: a box with a lid and a lock.</summary>
    private static Sprite ChestSprite(EChest tier)
    {
        Color body = tier switch
        {
            EChest.Silver => Color.FromHex("#A9B4C2"),
            EChest.Gold => Color.FromHex("#E0A526"),
            EChest.Diamond => Color.FromHex("#3FB7E8"),
            _ => Color.FromHex("#A0622D"),
        };
        return new Sprite("chest " + tier, 128, 128, c =>
        {
            c.FillRoundedRect(10, 50, 108, 66, 8, Color.FromHex("#3B2414"));
            c.FillRoundedRect(16, 56, 96, 54, 6, body);
            c.FillRoundedRect(10, 22, 108, 34, 12, Color.FromHex("#3B2414"));
            c.FillRoundedRect(16, 28, 96, 24, 10, body);
            c.FillRoundedRect(54, 44, 20, 26, 4, Color.FromHex("#2A1A0E"));
            c.FillCircle(64, 54, 4, Color.FromHex("#F2C14E"));
        });
    }

    private static Sprite[] GunSprites()
    {
        var sprites = new Sprite[8];
        for (int i = 0; i < sprites.Length; i++)
        {
            int gun = i;
            float barrel = 30 + (gun * 7);
            sprites[i] = new Sprite("mini " + (EGun)gun, 96, 96, c =>
            {
                if (gun == 0)
                {
                    c.Line(new Vector2(14, 82), new Vector2(82, 14), 8, Color.FromHex("#D8DEE6"));
                    c.Line(new Vector2(14, 82), new Vector2(30, 66), 10, Color.FromHex("#5A3A22"));
                    return;
                }

                c.FillRoundedRect(8, 36, barrel + 20, 16, 4, Color.FromHex("#3A4450"));
                c.FillRoundedRect(8, 34, 32, 22, 5, Color.FromHex("#59636F"));
                c.FillRoundedRect(14, 52, 14, 28, 4, Color.FromHex("#6B4A2E"));
            });
        }

        return sprites;
    }

    private static Sprite[] AbilitySprites()
    {
        Color[] colours = [Color.FromHex("#8E44AD"), Color.FromHex("#C0392B"), Color.FromHex("#E67E22"), Color.FromHex("#27AE60"), Color.FromHex("#2C3E50")];
        string[] names = ["all stats", "damage", "critical", "giant", "air strike"];
        var sprites = new Sprite[colours.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            int kind = i;
            sprites[i] = new Sprite("ability " + names[i], 128, 128, c =>
            {
                c.FillCircle(64, 64, 60, colours[kind]);
                c.StrokeCircle(64, 64, 54, 5, Color.White.WithAlpha(0.7f));
                switch (kind)
                {
                    case 0:
                        c.FillPolygon([new Vector2(64, 22), new Vector2(76, 54), new Vector2(108, 56), new Vector2(82, 76), new Vector2(92, 106), new Vector2(64, 88), new Vector2(36, 106), new Vector2(46, 76), new Vector2(20, 56), new Vector2(52, 54)], Color.White);
                        break;
                    case 1:
                        c.Line(new Vector2(36, 92), new Vector2(92, 36), 10, Color.White);
                        c.Line(new Vector2(30, 74), new Vector2(54, 98), 8, Color.White);
                        break;
                    case 2:
                        c.StrokeCircle(64, 64, 28, 7, Color.White);
                        c.FillCircle(64, 64, 8, Color.White);
                        break;
                    case 3:
                        c.FillPolygon([new Vector2(64, 18), new Vector2(100, 58), new Vector2(76, 58), new Vector2(76, 108), new Vector2(52, 108), new Vector2(52, 58), new Vector2(28, 58)], Color.White);
                        break;
                    default:
                        c.FillPolygon([new Vector2(20, 60), new Vector2(108, 52), new Vector2(108, 68)], Color.White);
                        c.FillPolygon([new Vector2(60, 58), new Vector2(82, 24), new Vector2(90, 26), new Vector2(78, 58)], Color.White);
                        c.FillCircle(56, 94, 8, Color.White);
                        break;
                }
            });
        }

        return sprites;
    }
}
