namespace Zelk.Game.Audio;

/// <summary>Every sound and music track of the game, by the name the screens and rules use.</summary>
public enum ESoundName
{
    bg_in_game_1 = 0,
    bg_in_game_2 = 1,
    bg_in_game_full = 2,
    bg_in_game = 3,
    bg = 4,
    bg1 = 5,
    coin = 6,
    chest = 7,
    chest1 = 8,
    chuyen_vu_khi_sang_kiem = 9,
    equip = 10,
    open_chest = 11,
    tieng_tru_tien_khi_upgrate = 12,
    normalClick = 13,
    backClick = 14,
    confirmClick = 15,
    purchaseClick = 16,
    diamond = 17,
    tieng_tru_kim_cuong = 18,
}
