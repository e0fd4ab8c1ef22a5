using System.Collections;
using Zelk.Engine.Audio;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Abilities;
using Zelk.Game.Audio;
using Zelk.Game.Battle;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.UI;
using Zelk.Game.Units;
using Zelk.Game.Vehicles;

namespace Zelk.Game.Flow;

/// <summary>
/// The gameplay scene's manager: holds the player record, knows the mode and state, makes every
/// Gold, Diamond and shard change (with its sound, counter and save), starts a match and ends the
/// scene by reloading it. A match is never torn down piece by piece: next level, play again and
/// back to menu all reload the scene, and two process-wide values carry the intent across.
/// </summary>
public sealed class ZelkGameManager : SceneSingleton<ZelkGameManager>
{
    /// <summary>The scene that every reload brings back: the gameplay scene is first in the build list.</summary>
    public const int GamePlayBuildIndex = 0;

    /// <summary>Shown in Survival, hidden in Vs100; the spawn controller takes its target from here.</summary>
    public Transform? Castle;

    /// <summary>The hero (the object tagged "Player").</summary>
    public Transform? Player;

    /// <summary>The player record of this scene; everyone reaches it here.</summary>
    public PlayerData PlayerData = new();

    /// <summary>The mode of the current or next match; survives scene reloads (it is kept by the run, not the scene).</summary>
    public static GameMode GameMode
    {
        get => GameRun.Current.GameMode;
        set => GameRun.Current.GameMode = value;
    }

    public GameState GameState;

    public Slider? MusicSlider;

    public Slider? SoundSlider;

    /// <summary>Mixer with the exposed volume parameters "Music" and "Sound", in decibels.</summary>
    public AudioMixer? AudioMixer;

    /// <summary>How long after a reload the next match starts, in real seconds.</summary>
    private static readonly WaitRealSeconds NextLevelDelay = new(0.2f);

    /// <summary>Whether the next reload skips the menu and starts the next match (kept by the run across the reload).</summary>
    public static bool NextLevelPending => GameRun.Current.NextLevelPending;

    /// <summary>While true, the reloaded scene starts the next match at once instead of showing the menu.</summary>
    private static bool IsNextLevel
    {
        get => GameRun.Current.NextLevelPending;
        set => GameRun.Current.NextLevelPending = value;
    }

    /// <summary>Back to the state of a fresh program start: Vs100, menu first. For tests and tools that start a new game on the same runtime.</summary>
    public static void ResetProcessState() => GameRun.Current.ResetMatchFlow();

    // Declares its own creation step, so the instance is found by look-up.
    protected override void Awake()
    {
        Player = Runtime.FindWithTag("Player")?.Transform;
        LoadData();
    }

    protected override void Start()
    {
        GameState = GameState.Menu;
        if (IsNextLevel)
        {
            StartRoutine(IENextLevel());
        }
        else if (CommandLineMatch.Request is { } match)
        {
            // Once: the menu and later reloads of this run behave as usual.
            CommandLineMatch.Request = null;
            StartRoutine(IECommandLineMatch(match));
        }

        MusicManager.Instance?.PlayBackGround(ESoundName.bg_in_game_2);
    }

    // The window draws fewer frames while the menu is up.
    protected override void LateUpdate() => UiSystem.For(Runtime).MenuShown = GameState == GameState.Menu;

    protected override void OnDestroy()
    {
        UiSystem.For(Runtime).MenuShown = false;
        base.OnDestroy();
    }

    /// <summary>Reads the record from the save file and saves it straight back, with any negative balance raised to 0.</summary>
    public void LoadData()
    {
        PlayerData = SaveSystem.LoadPlayer();
        UpdateGold(0);
        UpdateDiamond(0);
        SaveData();
    }

    public void SaveData() => SaveSystem.SavePlayer(PlayerData);

    public void SetGameState(GameState gameState) => GameState = gameState;

    /// <summary>The player chose the Vs100 mode.</summary>
    public void ModelSolo()
    {
        MusicManager.Instance?.PlayBackGround(ESoundName.bg);
        GameState = GameState.Playing;
        Castle?.GameObject.SetActive(false);
        GameMode = GameMode.Vs100;
        ZelkUIManager.Instance?.UIItemSupport?.SetActive(true);
        PellixBridge.Instance?.LogEvent("Solo_Mode");
    }

    /// <summary>The player chose the Survival mode; the music stays as it is.</summary>
    public void ModelSurvival()
    {
        GameState = GameState.Playing;
        Castle?.GameObject.SetActive(true);
        GameMode = GameMode.Survival;
        ZelkUIManager.Instance?.UIItemSupport?.SetActive(true);
        PellixBridge.Instance?.LogEvent("Survival_Mode");
    }

    /// <summary>Starts the match of the current mode.</summary>
    public void PlayGame()
    {
        // The spawn controller reports the match's start once it knows the map.
        ZelkUIManager.Instance?.ShowUIInGame(GameMode);
        AbilityController.Instance?.CheckAbility();
        SpawnGameController.Instance?.SpawnMap(GameMode);
        Player?.GetComponent<CharacterStats>()?.CheckWepon();
        ApplovinBridge.Instance?.ShowBannerAdsApplovin();
    }

    /// <summary>Changes Gold (never below 0) with its floating text, sound and counter, then saves.</summary>
    public void UpdateGold(int value)
    {
        int from = PlayerData.Gold;
        ZelkUIManager? ui = ZelkUIManager.Instance;
        ui?.ShowCoinFx(value, true);
        PlayerData.Gold = Currency.Add(PlayerData.Gold, value);
        if (PlayerData.Gold > from)
        {
            MusicManager.Instance?.PlaySFXCoin(ESoundName.coin);
        }
        else if (PlayerData.Gold < from)
        {
            MusicManager.Instance?.PlaySFXCoin(ESoundName.tieng_tru_tien_khi_upgrate);
        }

        CountCoin.Instance?.StartCountCoin(from, PlayerData.Gold, 0.5f, ui?.goldTxt);
        SaveData();
    }

    /// <summary>Changes Diamond (never below 0) with its floating text, sound and counter, then saves.</summary>
    public void UpdateDiamond(int value)
    {
        int from = PlayerData.Diamond;
        ZelkUIManager? ui = ZelkUIManager.Instance;
        ui?.ShowCoinFx(value, false);
        PlayerData.Diamond = Currency.Add(PlayerData.Diamond, value);
        if (PlayerData.Diamond > from)
        {
            MusicManager.Instance?.PlayDiamondSound(ESoundName.diamond);
        }
        else if (PlayerData.Diamond < from)
        {
            MusicManager.Instance?.PlayDiamondSound(ESoundName.tieng_tru_kim_cuong);
        }

        CountCoin.Instance?.StartCountCoin(from, PlayerData.Diamond, 0.5f, ui?.diamondTxt);
        SaveData();
    }

    /// <summary>Credits the weapon shards of a chest, then saves.</summary>
    public void UpdateWeaponPiece(List<Shard> value)
    {
        PlayerData.UpdateWeaponPiece(value);
        SaveData();
    }

    /// <summary>Takes the hero out of a vehicle that is being destroyed.</summary>
    public void ExitVehicle()
    {
        Player?.GetComponent<DriveVehicles>()?.ExitVehicle();
        PellixBridge.Instance?.LogEvent("Exit_Vehicle");
    }

    /// <summary>After a win: reload and start the next match of the same mode without the menu.</summary>
    public void NextLevel()
    {
        IsNextLevel = true;
        Runtime.Scenes.LoadScene(GamePlayBuildIndex);
        PellixBridge.Instance?.LogEvent("Next_Level");
    }

    /// <summary>After a loss: reload and play the same level again, on the other map.</summary>
    public void PlayAgain()
    {
        IsNextLevel = true;
        PlayerData.NeedChangeMap = true;
        SaveData();
        Runtime.Log.Debug(PlayerData.NameOldMap.ToString());
        Runtime.Scenes.LoadScene(GamePlayBuildIndex);
        PellixBridge.Instance?.LogEvent("Play_Again");
    }

    /// <summary>Back to the menu: reload without starting a match.</summary>
    public void ResetBtn()
    {
        IsNextLevel = false;
        Runtime.Scenes.LoadScene(GamePlayBuildIndex);
        ApplovinBridge.Instance?.HidenBannerAdsApplovin();
    }

    /// <summary>Keeps the sliders' values (in steps of 5) and sets the mixer from them, then saves.</summary>
    public void SetMusicVolume()
    {
        if (MusicSlider is null || SoundSlider is null)
        {
            return;
        }

        PlayerData.SetValueVolume(MusicSlider.Value, SoundSlider.Value);

        // 20·log10 of the slider value; a slider at 0 is the mixer's silence, not minus infinity.
        AudioMixer?.SetFloat(MusicManager.MusicParameter, AudioMixer.LinearToDb(MusicSlider.Value));
        AudioMixer?.SetFloat(MusicManager.SoundParameter, AudioMixer.LinearToDb(SoundSlider.Value));
        SaveData();
    }

    /// <summary>A match asked for on the command line: straight into it, after the scene's first frame (the map is placed then).</summary>
    private IEnumerator IECommandLineMatch(MatchRequest match)
    {
        yield return WaitFrame.Instance;
        if (match.Mode == GameMode.Survival)
        {
            ModelSurvival();
        }
        else
        {
            ModelSolo();
        }

        if (SpawnGameController.Instance is { } spawn)
        {
            spawn.LevelOverride = match.Level;
            spawn.CommandLine = match;
        }

        PlayGame();
    }

    private IEnumerator IENextLevel()
    {
        yield return NextLevelDelay;
        GameState = GameState.Playing;
        PlayGame();
        IsNextLevel = false;
    }
}
