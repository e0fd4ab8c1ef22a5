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

    private MusicManager? music;
    private ZelkUIManager? ui;
    private CountCoin? countCoin;
    private PellixBridge? analytics;
    private ApplovinBridge? ads;
    private AbilityController? abilities;
    private SpawnGameController? spawner;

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

    // Declares its own creation step, so the instance is found by look-up. The scene builds the
    // manager last, so everything it works with is there to be found once, here.
    protected override void Awake()
    {
        Player = Needed.Manager(this, Runtime.FindWithTag("Player")?.Transform, "the hero's weapons are not set up and there is no vehicle to leave", "hero (tagged \"Player\")");
        music = Needed.Manager(this, MusicManager.Instance, "music and the currency sounds are skipped");
        ui = Needed.Manager(this, ZelkUIManager.Instance, "the battle screen and the floating currency texts are skipped");
        countCoin = Needed.Manager(this, CountCoin.Instance, "the currency counters do not count");
        analytics = Needed.Manager(this, PellixBridge.Instance, "mode, level and vehicle events are not logged");
        ads = Needed.Manager(this, ApplovinBridge.Instance, "no banner ads are shown or hidden");
        abilities = Needed.Manager(this, AbilityController.Instance, "the ability buttons are not checked at match start");
        spawner = Needed.Manager(this, SpawnGameController.Instance, "matches do not spawn a map or units");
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

        music?.PlayBackGround(ESoundName.bg_in_game_2);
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
        music?.PlayBackGround(ESoundName.bg);
        GameState = GameState.Playing;
        Castle?.GameObject.SetActive(false);
        GameMode = GameMode.Vs100;
        ui?.UIItemSupport?.SetActive(true);
        analytics?.LogEvent("Solo_Mode");
    }

    /// <summary>The player chose the Survival mode; the music stays as it is.</summary>
    public void ModelSurvival()
    {
        GameState = GameState.Playing;
        Castle?.GameObject.SetActive(true);
        GameMode = GameMode.Survival;
        ui?.UIItemSupport?.SetActive(true);
        analytics?.LogEvent("Survival_Mode");
    }

    /// <summary>Starts the match of the current mode.</summary>
    public void PlayGame()
    {
        // The spawn controller reports the match's start once it knows the map.
        ui?.ShowUIInGame(GameMode);
        abilities?.CheckAbility();
        spawner?.SpawnMap(GameMode);
        Player?.GetComponent<CharacterStats>()?.CheckWepon();
        ads?.ShowBannerAdsApplovin();
    }

    /// <summary>Changes Gold (never below 0) with its floating text, sound and counter, then saves.</summary>
    public void UpdateGold(int value) => UpdateCurrency(ECurrency.Gold, value);

    /// <summary>Changes Diamond (never below 0) with its floating text, sound and counter, then saves.</summary>
    public void UpdateDiamond(int value) => UpdateCurrency(ECurrency.Diamond, value);

    /// <summary>Changes a balance (never below 0) with its floating text, its gain or spend sound and its counter, then saves.</summary>
    public void UpdateCurrency(ECurrency currency, int value)
    {
        bool gold = currency == ECurrency.Gold;
        int from = gold ? PlayerData.Gold : PlayerData.Diamond;
        ui?.ShowCoinFx(value, gold);
        int to = Currency.Add(from, value);
        if (gold)
        {
            PlayerData.Gold = to;
        }
        else
        {
            PlayerData.Diamond = to;
        }

        if (to != from && music is not null)
        {
            switch (currency, to > from)
            {
                case (ECurrency.Gold, true):
                    music.PlaySFXCoin(ESoundName.coin);
                    break;
                case (ECurrency.Gold, false):
                    music.PlaySFXCoin(ESoundName.tieng_tru_tien_khi_upgrate);
                    break;
                case (_, true):
                    music.PlayDiamondSound(ESoundName.diamond);
                    break;
                default:
                    music.PlayDiamondSound(ESoundName.tieng_tru_kim_cuong);
                    break;
            }
        }

        countCoin?.StartCountCoin(from, to, 0.5f, gold ? ui?.goldTxt : ui?.diamondTxt);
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
        analytics?.LogEvent("Exit_Vehicle");
    }

    /// <summary>After a win: reload and start the next match of the same mode without the menu.</summary>
    public void NextLevel()
    {
        IsNextLevel = true;
        Runtime.Scenes.LoadScene(GamePlayBuildIndex);
        analytics?.LogEvent("Next_Level");
    }

    /// <summary>After a loss: reload and play the same level again, on the other map.</summary>
    public void PlayAgain()
    {
        IsNextLevel = true;
        PlayerData.NeedChangeMap = true;
        SaveData();
        Runtime.Log.Debug(PlayerData.NameOldMap.ToString());
        Runtime.Scenes.LoadScene(GamePlayBuildIndex);
        analytics?.LogEvent("Play_Again");
    }

    /// <summary>Back to the menu: reload without starting a match.</summary>
    public void ResetBtn()
    {
        IsNextLevel = false;
        Runtime.Scenes.LoadScene(GamePlayBuildIndex);
        ads?.HidenBannerAdsApplovin();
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

        if (spawner is { } spawn)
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
