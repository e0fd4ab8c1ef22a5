using Zelk.Game.Audio;
using Zelk.Game.Content.Models;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Definitions;

/// <summary>
/// What the rules fix about each gun: its model and its sounds, in the order of the gun list
/// (the player record keeps its guns in this order). Its numbers come from guns.json.
/// </summary>
public static class GunCatalog
{
    public static readonly IReadOnlyList<(EGun Id, GunModel Model, GunSounds Sounds)> Guns =
    [
        (EGun.Katana, WeaponModels.Katana, new GunSounds(GunSoundRecipes.Slash, null, null, GunSoundRecipes.Equip)),
        (EGun.Pistol, WeaponModels.Pistol, Firearm("Pistol shot", 260f, 0.18f, 7000f)),
        (EGun.Shotgun, WeaponModels.Shotgun, Firearm("Shotgun shot", 120f, 0.45f, 3500f)),
        (EGun.SMG, WeaponModels.SMG, Firearm("SMG shot", 300f, 0.12f, 8000f)),
        (EGun.M4A1, WeaponModels.M4A1, Firearm("M4A1 shot", 220f, 0.2f, 6000f)),
        (EGun.Sniper, WeaponModels.Sniper, Firearm("Sniper shot", 150f, 0.6f, 9000f)),
        (EGun.HeavyGun, WeaponModels.HeavyGun, Firearm("HeavyGun shot", 180f, 0.1f, 5000f)),
        (EGun.Rocket, WeaponModels.Rocket, Firearm("Rocket launch", 70f, 0.8f, 1800f)),
    ];

    public static IEnumerable<EGun> Ids => Guns.Select(g => g.Id);

    private static GunSounds Firearm(string name, float thumpHz, float length, float crackLowPass) =>
        new(GunSoundRecipes.Shot(name, thumpHz, length, crackLowPass), GunSoundRecipes.Reload, GunSoundRecipes.Empty, GunSoundRecipes.Equip);
}
