using Zelk.Engine.UI;
using Zelk.Game.Content.Models;
using Zelk.Game.Progress;
using Zelk.Game.UI;

namespace Zelk.Game.Content.Definitions;

/// <summary>
/// What the rules fix about each support character: its look and its gun, by index (the
/// player record keeps them in this order and some rules address them by position). Their
/// numbers come from supports.json.
/// </summary>
public static class SupportCatalog
{
    public static readonly IReadOnlyList<(int Id, HumanoidStyle Look, EGun Gun)> Supports =
    [
        (0, HumanoidStyle.PlayerSoldier, EGun.Pistol),
        (1, HumanoidStyle.PlayerSoldier, EGun.SMG),
        (2, HumanoidStyle.PlayerSoldier, EGun.M4A1),
        (3, HumanoidStyle.PlayerSoldier, EGun.HeavyGun),
    ];

    // Made when a screen first shows them, not when the support file is read at start-up.
    private static readonly Lazy<Sprite[]> PortraitSprites = new(() => EconomyPictures.Portraits(Supports.Select(s => s.Gun).ToList()));

    /// <summary>Their portraits on the support screen, by id: each with the gun he fights with.</summary>
    public static Sprite[] Portraits => PortraitSprites.Value;

    public static IEnumerable<int> Ids => Supports.Select(s => s.Id);
}
