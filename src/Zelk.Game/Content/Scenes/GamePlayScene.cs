using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Game.Abilities;
using Zelk.Game.Audio;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.UI;
using Zelk.Game.Units;
using Zelk.Game.Vehicles;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// The gameplay scene: the hero, the managers, the castle, a ground under a sun and the camera.
/// Every match and every return to the menu reloads it, so it must stay first in the build list.
/// </summary>
public static class GamePlayScene
{
    public static void Build(Runtime runtime)
    {
        GameObject sun = runtime.CreateObject("Directional Light");
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        Shape(runtime, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(80f, 1f, 80f), Color.FromHex("#7A8F5C"));

        // The hero comes first: the game manager looks him up by tag when it is created.
        GameObject hero = Shape(runtime, "Player", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.8f, 2f, 0.8f), Color.FromHex("#2E6FD8"));
        hero.Tag = "Player";
        hero.AddComponent<CharacterStats>();
        hero.AddComponent<DriveVehicles>();

        GameObject castle = Shape(runtime, "Castle", PrimitiveShape.Box, new Vector3(0f, 2f, -12f), new Vector3(6f, 4f, 3f), Color.FromHex("#9C9488"));
        castle.SetActive(false);

        runtime.CreateObject("MusicManager").AddComponent<MusicManager>();
        runtime.CreateObject("PauseInGame").AddComponent<PauseInGame>();

        // The screens before the game manager, which updates their counters as it loads the record.
        GameObject canvas = runtime.CreateObject("Canvas");
        ZelkUIManager ui = canvas.AddComponent<ZelkUIManager>();
        canvas.AddComponent<CountCoin>();
        ui.goldTxt = Child(canvas, "GoldCounter/goldTxt").AddComponent<TextLabel>();
        ui.diamondTxt = Child(canvas, "DiamondCounter/diamondTxt").AddComponent<TextLabel>();
        GameObject itemSupport = Child(canvas, "UIItemSupport");
        itemSupport.SetActive(false);
        ui.UIItemSupport = itemSupport;
        Slider musicSlider = Slider(Child(canvas, "UISetting/MusicSlider"));
        Slider soundSlider = Slider(Child(canvas, "UISetting/SoundSlider"));

        runtime.CreateObject("SpawnGameController").AddComponent<SpawnGameController>();
        runtime.CreateObject("AbilityController").AddComponent<AbilityController>();

        GameObject managerObject = runtime.CreateObject("ZelkGameManager");
        managerObject.SetActive(false);
        ZelkGameManager manager = managerObject.AddComponent<ZelkGameManager>();
        manager.Castle = castle.Transform;
        manager.MusicSlider = musicSlider;
        manager.SoundSlider = soundSlider;
        manager.AudioMixer = new AudioMixer();
        managerObject.SetActive(true);

        GameObject eye = runtime.CreateObject("Main Camera");
        eye.Transform.Position = new Vector3(0f, 9f, -11f);
        eye.Transform.LookAt(new Vector3(0f, 1f, 0f));
        eye.AddComponent<Camera>();
    }

    private static Slider Slider(GameObject gameObject)
    {
        // Above 0, so the mixer's decibels stay finite at the bottom of the slider.
        Slider slider = gameObject.AddComponent<Slider>();
        slider.minValue = 0.0001f;
        slider.maxValue = 1f;
        slider.value = 1f;
        return slider;
    }

    private static GameObject Child(GameObject root, string path)
    {
        GameObject parent = root;
        foreach (string name in path.Split('/'))
        {
            Transform? existing = parent.Transform.Find(name);
            GameObject next = existing?.GameObject ?? root.Runtime.CreateObject(name);
            next.Transform.SetParent(parent.Transform, worldPositionStays: false);
            parent = next;
        }

        return parent;
    }

    private static GameObject Shape(Runtime runtime, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        GameObject gameObject = runtime.CreateObject(name);
        gameObject.Transform.Position = position;
        PrimitiveRenderer renderer = gameObject.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return gameObject;
    }
}
