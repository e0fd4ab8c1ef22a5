using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.UI;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.UI;

namespace Zelk.Game.Automation;

/// <summary>
/// The built-in player outside the fighting: it reads the screen that is up and presses its
/// buttons with the pointer, as a person would (move there, press, release a frame later). It
/// answers the consent question, sits through ads and closes them when they let it, claims the
/// daily reward, spends between matches (support characters, weapons, then the hero's upgrades),
/// picks Survival once it is open and Vs100 before, buys the abilities its Diamonds cover, watches
/// the offered reward ads (the air strike, Gold tripled, chests), claims the chests, spins the
/// wheel and goes on to the next match. Every purchase and choice is written to the run report.
/// </summary>
public sealed class MenuPilot
{
    /// <summary>Seconds between two presses (unscaled), so each screen has settled and can be watched.</summary>
    public float Pace = 0.35f;

    /// <summary>Diamonds the player keeps back from abilities for weapons.</summary>
    public int DiamondReserve = 30;

    /// <summary>Seconds into a match before the air strike is called in.</summary>
    public float StrikeAfter = 20f;

    private const string ServicesCanvas = "Services/ServicesCanvas";
    private const string Economy = "Canvas/EconomyScreens";

    // The menu's shops, visited in this order between matches.
    private static readonly (string Button, string Screen)[] Shops =
    [
        ("DailyReward", "UIDailyReward"),
        ("Shop", "UICash"),
        ("Chests", "ChestShop"),
        ("Support", "UICharacterSuport"),
        ("Weapons", "UIWeapon"),
        ("Upgrades", "UIUpgrade"),
    ];

    private readonly HashSet<string> visited = new();
    private float wait;
    private bool releaseNext;
    private SpawnGameController? matchOf;
    private bool tripled;
    private bool spun;
    private bool struck;
    private float fightingFor;
    private bool adUp;
    private bool survivalLost;
    private bool dailyClaimed;
    private string? openedShop;
    private int adsThisVisit;
    private (string Event, (string, object?)[] Fields, Func<bool> Done)? pending;

    /// <summary>Whether a screen outside the battle asks for the pointer now (an ad, a question, a dialog).</summary>
    public static bool OverlayUp(Runtime runtime) =>
        Active(runtime, ServicesCanvas + "/ConsentDialog") is not null
        || Active(runtime, ServicesCanvas + "/AdCard") is not null
        || Active(runtime, ServicesCanvas + "/StoreDialog") is not null
        || Active(runtime, "Canvas/UISetting") is not null;

    /// <summary>One frame: lets go of last frame's press, or after a pause presses the next button.</summary>
    public void Step(Runtime runtime)
    {
        InputState input = runtime.Input;
        if (releaseNext)
        {
            input.SetMouseButton(MouseButton.Left, false);
            releaseNext = false;
            wait = Pace;
            return;
        }

        wait -= runtime.Time.UnscaledDeltaTime;
        if (wait > 0f)
        {
            return;
        }

        Settle(runtime);
        if (SpawnGameController.Instance is { } spawn && spawn != matchOf)
        {
            NewScene(spawn);
        }

        Decide(runtime, input);
    }

    // A new scene: the match's offers are fresh again.
    private void NewScene(SpawnGameController spawn)
    {
        matchOf = spawn;
        tripled = false;
        spun = false;
        struck = false;
        fightingFor = 0f;
    }

    /// <summary>
    /// In the fight: once per match, some seconds in and at a <paramref name="calm"/> moment, it
    /// calls in the air strike (its button plays a reward ad first, and the one marked "AD" frees
    /// it). True while it has the pointer (the fighting leaves the mouse alone then).
    /// </summary>
    public bool InBattle(Runtime runtime, SpawnGameController spawn, bool calm)
    {
        const string strike = "Canvas/UIInGame/BattleHud/BoomBtn";
        if (releaseNext)
        {
            runtime.Input.SetMouseButton(MouseButton.Left, false);
            releaseNext = false;
            return true;
        }

        if (spawn != matchOf)
        {
            NewScene(spawn);
        }

        fightingFor += runtime.Time.UnscaledDeltaTime;
        if (struck || fightingFor < StrikeAfter || !calm)
        {
            return false;
        }

        if (Active(runtime, strike + "/Ads") is not null)
        {
            if (Press(runtime, strike + "/Ads"))
            {
                Expect("autoplay_watched", [("for", "air strike")], () => Active(runtime, strike + "/Ads") is null);
                return true;
            }

            return false;
        }

        if (Press(runtime, strike, "air_strike", "call in"))
        {
            struck = true;
            return true;
        }

        return false;
    }

    private void Decide(Runtime runtime, InputState input)
    {
        if (Active(runtime, ServicesCanvas + "/ConsentDialog") is not null)
        {
            Press(runtime, ServicesCanvas + "/ConsentDialog/Panel/Confirm", "consent", "accept");
            return;
        }

        bool ad = Active(runtime, ServicesCanvas + "/AdCard") is not null;
        if (adUp && !ad)
        {
            // The network loads the next video after one ends: give it a moment.
            adUp = false;
            wait = 1.5f;
            return;
        }

        adUp = ad;
        if (ad)
        {
            // Watched to the end, then closed: an interstitial can't close sooner, a reward pays only then.
            if (runtime.Find(ServicesCanvas)?.GetComponent<AdOverlay>() is { Remaining: <= 0f })
            {
                Press(runtime, ServicesCanvas + "/AdCard/Panel/Close");
            }

            return;
        }

        if (Active(runtime, ServicesCanvas + "/StoreDialog") is not null)
        {
            // The built-in player never pays real money.
            Press(runtime, ServicesCanvas + "/StoreDialog/Panel/Cancel", "store", "cancel");
            return;
        }

        if (Active(runtime, "Canvas/UISetting") is not null)
        {
            _ = Press(runtime, "Canvas/UISetting/Panel/Resume") || Press(runtime, "Canvas/UISetting/Panel/Close");
            return;
        }

        if (Active(runtime, "Canvas/UIOpenChest") is not null)
        {
            // The reveal shows the items one by one; the claim button comes last.
            Press(runtime, "Canvas/UIOpenChest/Panel/ClaimBtn", "chest", "claim");
            return;
        }

        if (runtime.FindObjectOfType<LuckyWheel>() is { } wheel)
        {
            Wheel(runtime, wheel);
            return;
        }

        if (Active(runtime, "Canvas/UIEndGame") is not null)
        {
            EndScreen(runtime);
            return;
        }

        if (Active(runtime, Economy) is not null)
        {
            Shop(runtime, input);
            return;
        }

        if (Active(runtime, "Canvas/UIItemSupport") is not null)
        {
            PreMatch(runtime);
            return;
        }

        if (Active(runtime, "Canvas/SelectMode") is not null)
        {
            // Survival once it is open, back to Vs100 for a while after losing there.
            bool survival = !survivalLost && Active(runtime, "Canvas/SelectMode/Panel/SurvivalMode/Survival") is not null;
            if (survival)
            {
                Press(runtime, "Canvas/SelectMode/Panel/SurvivalMode/Survival", "mode", "Survival");
            }
            else
            {
                Press(runtime, "Canvas/SelectMode/Panel/SoloMode", "mode", "Vs100");
            }

            return;
        }

        if (Active(runtime, "Canvas/Menu") is not null && ZelkGameManager.Instance is { GameState: GameState.Menu } manager)
        {
            Menu(runtime, manager.PlayerData);
        }
    }

    // The main menu: the shops not yet visited this time round, then PLAY.
    private void Menu(Runtime runtime, PlayerData record)
    {
        foreach ((string button, string screen) in Shops)
        {
            if (visited.Contains(screen) || !WorthVisiting(screen, record))
            {
                continue;
            }

            if (Press(runtime, "Canvas/Menu/" + button))
            {
                visited.Add(screen);
                openedShop = screen;
                adsThisVisit = 0;
            }

            return;
        }

        if (Press(runtime, "Canvas/Menu/Play"))
        {
            visited.Clear();
        }
    }

    private bool WorthVisiting(string screen, PlayerData record) => screen switch
    {
        "UIDailyReward" => !dailyClaimed,
        "UICash" or "ChestShop" => true,
        "UICharacterSuport" => record.CharacterSupports.Any(c => !c.IsUnlock && (c.UnlockByAds || (!c.UnlockByLevel && c.price <= record.Gold))) || SupportToUpgrade(record) is not null,
        "UIWeapon" => record.Guns.Any(g => g.name != EGun.Katana && (g.isUnlock ? g.shardCurrent >= g.shardUpgradeTarget && g.shardUpgradeTarget > 0 : g.shardCurrent >= g.shardNeed || g.price <= record.Diamond)),
        "UIUpgrade" => CheapestUpgrade(record) is not null,
        _ => false,
    };

    // The team's upgrades take what the hero's leave: only once none of his is affordable.
    private static IndexCharacter? SupportToUpgrade(PlayerData record) =>
        CheapestUpgrade(record) is not null ? null
            : record.CharacterSupports.Where(c => c.IsUnlock && c.UpgradePrice > 0 && c.UpgradePrice <= record.Gold).OrderBy(c => c.UpgradePrice).FirstOrDefault();

    private static Upgrade? CheapestUpgrade(PlayerData record) =>
        record.Upgrades.Where(u => !u.IsMax() && u.GoldNeed <= record.Gold).OrderBy(u => u.GoldNeed).FirstOrDefault();

    /// <summary>Whether the menu has something the player can buy now (then the end screen leads home rather than on).</summary>
    public bool WantsToShop(PlayerData record) => Shops.Any(s => s.Screen != "UIDailyReward" && WorthVisiting(s.Screen, record));

    private void Shop(Runtime runtime, InputState input)
    {
        ZelkGameManager? manager = ZelkGameManager.Instance;
        string? screen = Shops.Select(s => s.Screen).FirstOrDefault(s => Active(runtime, Economy + "/" + s) is not null);
        if (manager is null || screen is null || screen != openedShop)
        {
            Press(runtime, Economy + "/Back");
            return;
        }

        PlayerData record = manager.PlayerData;
        bool pressed = screen switch
        {
            "UIDailyReward" => Daily(runtime),
            "UICash" => GoldVideo(runtime, record),
            "ChestShop" => ChestVideo(runtime),
            "UICharacterSuport" => Supports(runtime, record),
            "UIWeapon" => Weapons(runtime, input, record),
            "UIUpgrade" => Upgrades(runtime, record),
            _ => false,
        };

        if (!pressed)
        {
            Press(runtime, Economy + "/Back");
            openedShop = null;
        }
    }

    private bool Daily(Runtime runtime)
    {
        const string screen = Economy + "/UIDailyReward";
        if (Press(runtime, FindButton(runtime, screen, "ClaimCoinBtn"), "daily", "collect"))
        {
            dailyClaimed = true;
            return true;
        }

        if (Press(runtime, FindButton(runtime, screen, "ClaimBtn"), "daily", "claim"))
        {
            return true;
        }

        dailyClaimed = true;
        return false;
    }

    // The shop: one video a visit towards the first Gold pack paid in videos.
    private bool GoldVideo(Runtime runtime, PlayerData record)
    {
        if (adsThisVisit > 0 || runtime.Find(Economy + "/UICash")?.GetComponent<UIShop>() is not { Gold: { } column })
        {
            return false;
        }

        foreach (Transform row in column.Children)
        {
            if (row.GameObject.ActiveInHierarchy && row.Name.StartsWith("Gold", StringComparison.Ordinal)
                && row.FindDeep("AdBadge") is { GameObject.ActiveInHierarchy: true } && row.FindChild("BuyBtn") is { } buy)
            {
                int gold = record.Gold;
                int count = record.GoldAds;
                if (Press(runtime, buy.GameObject))
                {
                    adsThisVisit++;
                    Expect("autoplay_watched", [("for", "shop " + row.Name)], () => record.Gold > gold || record.GoldAds != count);
                    return true;
                }
            }
        }

        return false;
    }

    // The chest store: one video a visit for a Bronze chest (its reveal is claimed like any other).
    private bool ChestVideo(Runtime runtime)
    {
        if (adsThisVisit > 0 || !Press(runtime, Economy + "/ChestShop/Content/Bronze/AdsBtn"))
        {
            return false;
        }

        adsThisVisit++;
        Expect("autoplay_watched", [("for", "chest Bronze")], () => Active(runtime, "Canvas/UIOpenChest") is not null);
        return true;
    }

    private bool Supports(Runtime runtime, PlayerData record)
    {
        foreach (IndexCharacter character in record.CharacterSupports)
        {
            string row = Economy + "/UICharacterSuport/Content/" + character.Id.ToString(CultureInfo.InvariantCulture);
            if (character.IsUnlock || character.UnlockByLevel)
            {
                continue;
            }

            if (character.UnlockByAds && adsThisVisit < 3)
            {
                int before = character.adsCountCurrent;
                if (Press(runtime, row + "/WatchAds"))
                {
                    adsThisVisit++;
                    Expect(
                        "autoplay_watched",
                        [("for", "support " + (character.Id + 1).ToString(CultureInfo.InvariantCulture)), ("count", before + 1), ("of", character.adsCountTarget)],
                        () => character.adsCountCurrent > before || character.IsUnlock);
                    return true;
                }
            }
            else if (!character.UnlockByAds && character.price <= record.Gold && Press(runtime, row + "/BuyBtn"))
            {
                Bought("Support", "support " + (character.Id + 1).ToString(CultureInfo.InvariantCulture), character.price, "Gold", () => character.IsUnlock);
                return true;
            }
        }

        if (SupportToUpgrade(record) is { } upgrade)
        {
            string row = Economy + "/UICharacterSuport/Content/" + upgrade.Id.ToString(CultureInfo.InvariantCulture);
            float hp = upgrade.hp;
            if (Press(runtime, row + "/UpdateBtn"))
            {
                Bought("Support", "support " + (upgrade.Id + 1).ToString(CultureInfo.InvariantCulture) + " upgrade", upgrade.UpgradePrice, "Gold", () => upgrade.hp != hp);
                return true;
            }
        }

        return false;
    }

    private bool Weapons(Runtime runtime, InputState input, PlayerData record)
    {
        const string screen = Economy + "/UIWeapon";
        if (runtime.Find(screen + "/Buy") is { ActiveInHierarchy: true } dialog)
        {
            return WeaponDialog(runtime, input, record, dialog);
        }

        foreach (GunShard gun in record.Guns)
        {
            if (gun.name == EGun.Katana)
            {
                continue;
            }

            string row = screen + "/Content/" + gun.name;
            bool upgrade = gun.isUnlock && gun.shardUpgradeTarget > 0 && gun.shardCurrent >= gun.shardUpgradeTarget;
            bool unlock = !gun.isUnlock && (gun.shardCurrent >= gun.shardNeed || gun.price <= record.Diamond);
            if ((upgrade && Press(runtime, row + "/UpgradeBtn")) || (unlock && Press(runtime, row + "/UnlockBtn")))
            {
                return true;
            }
        }

        return false;
    }

    // The weapon's dialog: shards first, Diamonds when the shards fall short, otherwise close it.
    private bool WeaponDialog(Runtime runtime, InputState input, PlayerData record, GameObject dialog)
    {
        string box = Economy + "/UIWeapon/Buy/Dialog";
        string name = runtime.Find(box + "/Text (TMP)")?.GetComponent<Text>()?.Value ?? "";
        GunShard? gun = record.Guns.FirstOrDefault(g => g.name.ToString() == name);
        if (gun is not null && gun.isUnlock && gun.shardCurrent >= gun.shardUpgradeTarget && gun.shardUpgradeTarget > 0)
        {
            int damage = gun.basicDmg;
            if (Press(runtime, box + "/ShardBtn"))
            {
                Bought("Weapons", gun.name + " upgrade", gun.shardUpgradeTarget, "shards", () => gun.basicDmg > damage);
                return true;
            }
        }
        else if (gun is not null && !gun.isUnlock && gun.shardCurrent >= gun.shardNeed)
        {
            if (Press(runtime, box + "/ShardBtn"))
            {
                Bought("Weapons", gun.name.ToString(), gun.shardNeed, "shards", () => gun.isUnlock);
                return true;
            }
        }
        else if (gun is not null && !gun.isUnlock && gun.price <= record.Diamond)
        {
            if (Press(runtime, box + "/BuyBtn"))
            {
                Bought("Weapons", gun.name.ToString(), gun.price, "Diamonds", () => gun.isUnlock);
                return true;
            }
        }

        // Nothing more to do here: a press on the dimmed backdrop beside the box closes it.
        if (dialog.GetComponent<Button>() is { } backdrop)
        {
            UiRect bounds = backdrop.RectTransform.ScreenBounds;
            return PressAt(runtime, input, backdrop, new Vector2(bounds.X + 12f, bounds.YMax - 12f));
        }

        return false;
    }

    private bool Upgrades(Runtime runtime, PlayerData record)
    {
        if (CheapestUpgrade(record) is not { } upgrade)
        {
            return false;
        }

        int level = upgrade.CurrentNumberUpgrade;
        if (!Press(runtime, Economy + "/UIUpgrade/Content/" + upgrade.EUpgrade + "/CoinBtn"))
        {
            return false;
        }

        Bought("Upgrades", upgrade.EUpgrade + " " + (level + 1).ToString(CultureInfo.InvariantCulture), upgrade.GoldNeed, "Gold", () => upgrade.CurrentNumberUpgrade > level);
        return true;
    }

    // Before the fight: the abilities the Diamonds cover (keeping some back for weapons), the air strike for an ad, then FIGHT!.
    private void PreMatch(Runtime runtime)
    {
        const string content = "Canvas/UIItemSupport/Panel/UIAbility/Content";
        if (ZelkGameManager.Instance is not { } manager || Abilities.AbilityController.Instance is not { } controller)
        {
            return;
        }

        for (int i = 0; i < controller.Abilities.Count; i++)
        {
            Abilities.Ability ability = controller.Abilities[i];
            string slot = content + "/Slot" + i.ToString(CultureInfo.InvariantCulture);
            if (ability.IsUnlock)
            {
                continue;
            }

            if (ability.IsWatchAds)
            {
                if (Press(runtime, slot + "/WatchAdBtn"))
                {
                    Expect("autoplay_watched", [("for", "ability " + ability.name)], () => ability.IsUnlock);
                    return;
                }

                continue;
            }

            if (ability.price <= manager.PlayerData.Diamond - DiamondReserve && Press(runtime, slot + "/BuyBtn"))
            {
                Bought("Abilities", ability.name.ToString(), ability.price, "Diamonds", () => ability.IsUnlock);
                return;
            }
        }

        Press(runtime, "Canvas/UIItemSupport/Panel/PlayBtn", "play", ZelkGameManager.GameMode.ToString());
    }

    // The end screen: Gold tripled for an ad on a win, then home to shop or straight on.
    private void EndScreen(Runtime runtime)
    {
        if (ZelkGameManager.Instance is not { } manager)
        {
            return;
        }

        bool home = WantsToShop(manager.PlayerData);
        bool survival = ZelkGameManager.GameMode == GameMode.Survival;
        if (Active(runtime, "Canvas/UIEndGame/UIWin") is not null)
        {
            if (!survival)
            {
                survivalLost = false;
            }

            if (!tripled && Press(runtime, "Canvas/UIEndGame/UIWin/WatchAds"))
            {
                tripled = true;
                int gold = manager.PlayerData.Gold;
                Expect("autoplay_watched", [("for", "gold x3")], () => manager.PlayerData.Gold > gold);
                return;
            }

            Press(runtime, home ? "Canvas/UIEndGame/UIWin/HomeBtn" : "Canvas/UIEndGame/UIWin/NextBtn", "after_win", home ? "home" : "next");
        }
        else if (Active(runtime, "Canvas/UIEndGame/UILose") is not null)
        {
            survivalLost |= survival;
            home |= survival;
            Press(runtime, home ? "Canvas/UIEndGame/UILose/HomeBtn" : "Canvas/UIEndGame/UILose/PlayAgainBtn", "after_loss", home ? "home" : "again");
        }
    }

    // The wheel after a won Survival match: one spin, then whatever closes it.
    private void Wheel(Runtime runtime, LuckyWheel wheel)
    {
        if (!spun && wheel.SpinBtn is { } spin && Press(runtime, spin.GameObject, "wheel", "spin"))
        {
            spun = true;
            return;
        }

        if (wheel.SpinBtn is { IsInteractable: true } && !spun)
        {
            return;
        }

        foreach (string close in (string[])["Close", "CloseBtn", "Back", "BackBtn", "Continue"])
        {
            if (wheel.Transform.FindDeep(close) is { } button && Press(runtime, button.GameObject))
            {
                return;
            }
        }
    }

    private static GameObject? FindButton(Runtime runtime, string screen, string name) =>
        runtime.Find(screen)?.Transform.FindDeep(name)?.GameObject;

    private static GameObject? Active(Runtime runtime, string path) =>
        runtime.Find(path) is { ActiveInHierarchy: true } found ? found : null;

    private bool Press(Runtime runtime, string path, string? choice = null, string? value = null) =>
        Press(runtime, runtime.Find(path), choice, value);

    /// <summary>
    /// Moves the pointer onto the button and presses the left button there, when the button is
    /// shown, can be pressed and nothing covers it; the release comes next frame.
    /// </summary>
    private bool Press(Runtime runtime, GameObject? target, string? choice = null, string? value = null)
    {
        if (target is not { ActiveInHierarchy: true } || target.GetComponent<Selectable>() is not { IsInteractable: true } selectable
            || !selectable.TryGetClickPoint(out Vector2 point))
        {
            return false;
        }

        if (!PressAt(runtime, runtime.Input, selectable, point))
        {
            return false;
        }

        if (choice is not null)
        {
            runtime.Report.Write("autoplay_chose", ("what", choice), ("choice", value));
        }

        return true;
    }

    private bool PressAt(Runtime runtime, InputState input, Selectable selectable, Vector2 point)
    {
        if (!ReferenceEquals(UiSystem.For(runtime).FindPointerTarget(point), selectable))
        {
            return false;
        }

        input.SetPointer(point);
        input.SetMouseButton(MouseButton.Left, true);
        releaseNext = true;
        return true;
    }

    private void Bought(string screen, string item, int price, string currency, Func<bool> done) =>
        Expect("autoplay_bought", [("screen", screen), ("item", item), ("price", price), ("currency", currency)], done);

    // A purchase is reported once the record shows it, at the next decision.
    private void Expect(string name, (string, object?)[] fields, Func<bool> done) => pending = (name, fields, done);

    private void Settle(Runtime runtime)
    {
        if (pending is not { } p || !p.Done())
        {
            if (pending is not null && Active(runtime, ServicesCanvas + "/AdCard") is null)
            {
                // Not bought after all (a refused price, a skipped video): nothing to report.
                pending = null;
            }

            return;
        }

        runtime.Report.Write(p.Event, p.Fields);
        pending = null;
    }
}
