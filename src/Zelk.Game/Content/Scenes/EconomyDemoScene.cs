/*
 * Builds a complete scene in code: sound and services first, then the camera, canvas, shop screens
 * and tab bar, and the game manager last. The screens share one area below the bar, and one is
 * active at a time; each tab's click handler switches its own on and the others off. The two
 * counters are plain texts handed to the ZelkUIManager on the canvas, which is how code outside
 * this class can reach the balances.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Flow;
using Zelk.Game.Services;
using Zelk.Game.UI;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// The shop screens on their own, over the player's real record: upgrades, weapons, garage,
/// currency shop, chest store, daily reward, lucky wheel and support team behind a tab bar,
/// with the Gold and Diamond counters. For trying purchases without
/// going through the menu.
/// </summary>
public static class EconomyDemoScene
{
    public const string Name = "economy";

    /// <summary>
    /// Build is passed as a delegate, so nothing is created until the definition is run.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Runtime runtime)
    {
        // An earlier scene may have left a music manager behind, so one is created only when there
        // is none.
        if (MusicManager.Instance is null)
        {
            MusicManager.Create(runtime, SoundBank.Synthesize());
        }

        GameServices.Ensure(runtime);
        runtime.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = Color.FromHex("#16202C");
        Canvas canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        ZelkUIManager ui = canvas.GameObject.AddComponent<ZelkUIManager>();
        canvas.GameObject.AddComponent<CountCoin>();
        canvas.GameObject.AddComponent<GameAssetSprites>().CharacterSupport = SupportCatalog.Portraits;
        RectTransform screens = UiFactory.CreateElement(canvas.Transform, "Screens");
        // The 110 kept free is for the tab bar, whose centre is 55 below the top edge and whose
        // height is 100, so it ends at 105.
        screens.Stretch(0, 0, 0, 110);
        UIUpgrade upgrades = UIUpgrade.Create(screens.Transform);
        HeroPreview.Build(runtime, upgrades);
        (string Tab, GameObject Screen)[] tabs =
        [
            ("Upgrades", upgrades.GameObject),
            ("Weapons", UIWeapon.Create(screens.Transform).GameObject),
            ("Garage", UIVehicle.Create(screens.Transform).GameObject),
            ("Shop", UIShop.Create(screens.Transform).GameObject),
            ("Chests", UIChest.Create(screens.Transform).GameObject),
            ("Daily", UIDailyReward.Create(screens.Transform).GameObject),
            ("Wheel", LuckyWheel.Create(screens.Transform).GameObject),
            ("Support", UICharacterSuport.Create(screens.Transform).GameObject),
        ];

        RectTransform bar = UiFactory.CreateElement(canvas.Transform, "Tabs");
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(1840f, 100f));
        ui.goldTxt = Counter(bar.Transform, "Gold", -820f, UiPalette.WarningText);
        ui.diamondTxt = Counter(bar.Transform, "Diamonds", -640f, Color.FromHex("#8FDCFF"));
        for (int i = 0; i < tabs.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own screen;
            // capturing i would give all handlers the same final value.
            GameObject screen = tabs[i].Screen;
            // Only the first entry, Upgrades, is showing at the start.
            screen.SetActive(i == 0);
            Button tab = UiFactory.CreateButton(bar.Transform, tabs[i].Tab, tabs[i].Tab, new Vector2(170f, 84f), () =>
            {
                foreach ((string _, GameObject other) in tabs)
                {
                    other.SetActive(other == screen);
                }
            });
            // Tabs are 170 wide and 180 apart. The first centre is at -460 and the eighth at 800,
            // so the row ends at 885, inside the bar's half width of 920. A ninth tab would run
            // past it.
            tab.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-460f + (i * 180f), 0f), new Vector2(170f, 84f));
        }

        // Added after the interface, so the counters and screens already exist when it starts.
        runtime.CreateObject("ZelkGameManager").AddComponent<ZelkGameManager>();
    }

    // A balance with its name above it.
    private static Text Counter(Transform bar, string name, float x, Color color)
    {
        RectTransform counter = UiFactory.CreateElement(bar, name);
        counter.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(180f, 100f));
        Text label = UiFactory.CreateText(counter.Transform, "Label", name, 26f, UiPalette.MutedText);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(240f, 34f));
        // Any name other than "Gold" produces an object called diamondTxt, so a third currency
        // needs its own case here.
        Text value = UiFactory.CreateText(counter.Transform, name == "Gold" ? "goldTxt" : "diamondTxt", "0", 44f, color);
        value.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(240f, 64f));
        return value;
    }
}
