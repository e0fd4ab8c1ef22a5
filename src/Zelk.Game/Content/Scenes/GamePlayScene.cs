using System.Numerics;
using Zelk.Engine.Audio;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Engine.UI;
using Zelk.Game.Abilities;
using Zelk.Game.Audio;
using Zelk.Game.Battle;
using Zelk.Game.Combat;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Flow;
using Zelk.Game.Services;
using Zelk.Game.UI;
using Zelk.Kit;
using Zelk.Kit.Cameras;
using Zelk.Kit.Characters;
using Camera = Zelk.Engine.Rendering.Camera;
using Zelk.Game.Units;
using Zelk.Game.Vehicles;
using Zelk.Game.Content.Battle;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Props;
using Zelk.Engine.Particles;
using Zelk.Game.Content.Units;
using Zelk.Kit.Animation;
using Zelk.Kit.Combat;
using Zelk.Engine.Animation;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// The gameplay scene: the hero, the managers, the castle, the battle's templates and the camera;
/// the spawn controller places the map before the first frame.
/// Every match and every return to the menu reloads it, so it must stay first in the build list.
/// </summary>
public static class GamePlayScene
{
    private static SoundBank? sounds;

    // A run without a window hears nothing: its sounds keep their lengths and skip their rendering.
    private static SoundBank? silentSounds;

    /// <summary>The scene with its preparation: the game's sounds are synthesised once per run, before the first load.</summary>
    public static SceneDefinition Definition { get; } = new(GameScenes.GamePlay, Build, Prepare);

    // The loading screen's progress bar follows these steps; the sounds are most of the work.
    private static IEnumerable<float> Prepare(Runtime runtime)
    {
        bool headless = runtime.Headless;
        void Keep(SoundBank bank)
        {
            if (headless)
            {
                silentSounds = bank;
            }
            else
            {
                sounds = bank;
            }
        }

        if (MusicManager.Instance is null && (headless ? silentSounds : sounds) is null)
        {
            // In the background the loading lasts as many frames as the machine's load makes it:
            // a run being recorded, or a recording played back, loads in the same frames every time.
            bool inBackground = !headless && !InputReplay.FramesMustRepeat(runtime);
            foreach (float done in SoundBank.SynthesizeInSteps(inBackground, Keep, silent: headless))
            {
                yield return done;
            }
        }

        yield return 1f;
    }

    public static void Build(Runtime runtime)
    {
        BattleSetup.ApplyLayers(runtime);

        // The camera rig before the hero, who takes it as his pivot camera.
        GameObject eye = runtime.CreateObject("Main Camera");
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearColor = BattleMaps.SkyColor(BattleMap.Map1);
        camera.FarClip = 220f;
        CameraController rig = eye.AddComponent<CameraController>();
        FrameTheFight(rig);
        eye.AddComponent<CameraAimAssistent>();
        eye.AddComponent<BattleCameraFocus>();
        eye.AddComponent<MenuCameraFraming>();

        // The hero comes first among the actors: the game manager looks him up by tag when it is
        // created. The map (ground, sun and scenery) is placed by the spawn controller.
        ThirdPersonController heroController = HeroBuilder.Build(runtime, BattleSetup.HeroStart, rig);

        // The hero is struck through his body parts: they carry his tag, so enemy blades and arrows find him.
        BattleSetup.TagBodyParts(heroController.GameObject, "Player");

        Castle castle = BattleSetup.Castle(runtime);
        castle.GameObject.SetActive(false);

        if (MusicManager.Instance is null)
        {
            MusicManager.Create(runtime, runtime.Headless ? (silentSounds ??= SoundBank.Silent()) : (sounds ??= SoundBank.Synthesize()));
        }

        runtime.CreateObject("PauseInGame").AddComponent<PauseInGame>();

        // Built by the start-up scene; here only when the game was started straight in this scene.
        GameServices.Ensure(runtime);

        // The screens before the game manager, which updates their counters as it loads the record.
        Canvas canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        ZelkUIManager ui = canvas.GameObject.AddComponent<ZelkUIManager>();
        canvas.GameObject.AddComponent<CountCoin>();
        canvas.GameObject.AddComponent<GameAssetSprites>().CharacterSupport = SupportCatalog.Portraits;
        canvas.GameObject.AddComponent<ChestOpener>();
        GameObject battleHud = HeroHud.Build(canvas);
        TouchHud.Build(battleHud, ui, heroController);
        ui.CastleHP = BattleSetup.CastleBar(canvas.Transform, castle);
        ui.CastleHP.SetActive(false);
        InteractPrompt.Build(runtime);

        // The settings screen's volume sliders; above 0 at the bottom, so the mixer stays finite.
        RectTransform settings = UiFactory.CreateElement(canvas.Transform, "UISetting");
        settings.GameObject.SetActive(false);
        Slider musicSlider = UiFactory.CreateSlider(settings.Transform, "MusicSlider", new Vector2(420f, 36f), 0.0001f, 1f, 1f);
        Slider soundSlider = UiFactory.CreateSlider(settings.Transform, "SoundSlider", new Vector2(420f, 36f), 0.0001f, 1f, 1f);
        MenuScreens.Build(canvas, ui, battleHud, settings.GameObject);
        UISetting settingsPanel = SettingsScreen.Build(settings, musicSlider, soundSlider);
        canvas.GameObject.AddComponent<BackgroundMute>();

        // The settings open over everything else.
        settings.Transform.SetAsLastSibling();
        SettingsOpener opener = canvas.GameObject.AddComponent<SettingsOpener>();
        opener.Settings = settingsPanel;
        opener.Battle = ui.UIInGame;

        SpawnGameController spawn = runtime.CreateObject("SpawnGameController").AddComponent<SpawnGameController>();
        BattleSetup.Fill(runtime, spawn, UnitData.Default);
        castle.Died += spawn.CastleFell;
        AbilityController abilities = runtime.CreateObject("AbilityController").AddComponent<AbilityController>();
        AirStrike(runtime, abilities);
        MenuScreens.AirStrikeButton(battleHud, abilities);

        GameObject managerObject = runtime.CreateObject("ZelkGameManager");
        managerObject.SetActive(false);
        ZelkGameManager manager = managerObject.AddComponent<ZelkGameManager>();
        manager.Castle = castle.Transform;
        manager.MusicSlider = musicSlider;
        manager.SoundSlider = soundSlider;
        manager.AudioMixer = AudioSystem.For(runtime).Mixer;
        musicSlider.OnValueChanged.AddListener(_ => manager.SetMusicVolume());
        soundSlider.OnValueChanged.AddListener(_ => manager.SetMusicVolume());
        managerObject.SetActive(true);
    }

    // The view centres a few metres ahead of the hero and leans towards the nearest foe: the hero
    // stands in the lower third of the picture with the fight in front of him, not at the top edge.
    // A touch lower and farther than the kit's default, so the field ahead reads; whatever the aim
    // assist turns, the view drifts back to looking down the field, as the controls expect, and it
    // never tilts up so far that the sky takes the top of the picture.
    private static void FrameTheFight(CameraController rig)
    {
        rig.TargetPitch = 36f;
        rig.MinPitch = 28f;
        rig.Distance = 13f;
        rig.LookAhead = 4f;
        rig.FocusWeight = 0.35f;
        rig.MaxFocusShift = 4f;
        rig.ReturnToRest = 0.5f;

        // The castle's walls (on the arrows' layer, with the ground) stop the camera too. With his
        // back to a wall (Survival's hero before the castle) the camera rises to look over it
        // rather than closing in on his back.
        rig.CollisionLayers = LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.ArrowCatcher);
        rig.MaxWallLift = 40f;
    }

    // The plane waits out of sight above the field; its bombs strike everyone but the hero.
    private static void AirStrike(Runtime runtime, AbilityController abilities)
    {
        GameObject root = runtime.CreateObject("AirStrike");
        GameObject plane = ModelParts.Show(runtime, "Plane", PropModels.Plane, parent: root.Transform, position: AbilityController.PlaneParking);
        GameObject end = runtime.CreateObject("EndPos");
        end.Transform.SetParent(root.Transform, false);
        end.Transform.LocalPosition = new Vector3(0f, 20f, 140f);
        ParticleEmitter bombs = AirStrikeEffects.Bombs(runtime);
        bombs.GameObject.AddComponent<Boom>();
        abilities.Boomskill = bombs;
        abilities.PlaneBody = plane.Transform;
        abilities.EndPos = end.Transform;
    }
}
