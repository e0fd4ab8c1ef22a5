using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Settings;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Flow;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The settings panel: sound, music, vibration and shadows, the privacy entry, and in battle the
/// pause with resume and main-menu buttons. The switches are kept in the settings file, so they
/// come back as the player left them.
/// </summary>
public sealed class UISetting : Behaviour
{
    public const string SoundKey = "SoundOn";
    public const string MusicKey = "MusicOn";
    public const string VibrationKey = "VibrationOn";
    public const string ShadowKey = "ShadowsOn";

    public GameObject? MainMenuBtn;

    public GameObject? ResumeBtn;

    public GameObject? GDPRBtn;

    public bool isSoundOn = true;

    public bool isVibrationOn = true;

    public bool isMusicOn = true;

    public bool isShadow;

    public Toggle? vibrationOn;

    public Toggle? shadowOn;

    public Toggle? BackgroundOnButton;

    public Toggle? SoundOnButton;

    public Toggle? ColourBlindToggle;

    public Toggle? MuteInBackgroundToggle;

    /// <summary>The reminder of the controls, shown beside the panel in battle.</summary>
    public GameObject? ControlsCard;

    /// <summary>Whether the switches have been read from the settings file (once, before anything is shown).</summary>
    [NotCopied]
    private bool loaded;

    // The run's services are there before any scene is built, so they are found on creation.
    [NotCopied]
    private MusicManager? music;

    [NotCopied]
    private PauseInGame? pause;

    [NotCopied]
    private PellixBridge? services;

    protected override void Awake()
    {
        music = Needed.Manager(this, MusicManager.Instance, "the sound and music switches don't change what is heard");
        pause = Needed.Manager(this, PauseInGame.Instance, "opening the settings during a match does not pause it");
        services = Needed.Manager(this, PellixBridge.Instance, "the privacy choice can't be reopened");
    }

    /// <summary>Reads the switches from the settings file and applies them to the mixer and the lights.</summary>
    public void LoadSwitches()
    {
        loaded = true;
        SettingsStore? store = Runtime.Settings;
        isSoundOn = store?.GetInt(SoundKey, 1) != 0;
        isMusicOn = store?.GetInt(MusicKey, 1) != 0;
        isVibrationOn = store?.GetInt(VibrationKey, 1) != 0;
        isShadow = store?.GetInt(ShadowKey, 1) != 0;
        music?.SettingVolumeSound(isSoundOn);
        music?.SettingVolumeBackground(isMusicOn);
        ShowShadowOn(Runtime, isShadow);
        if (store is not null)
        {
            var preferences = new PlayerPreferences(store);
            preferences.Repair(Runtime.Log);
            if (new VideoSettings(store).WindowModeProblem is { } problem)
            {
                Runtime.Log.Warning(problem);
            }

            DisplaySettings.ApplyUiScale(Runtime);
        }

        CheckBtnState();
    }

    protected override void Start()
    {
        if (!loaded)
        {
            LoadSwitches();
        }
    }

    protected override void OnEnable()
    {
        GDPRBtn?.SetActive(services is { isHaveGDPR: true });
        if (ZelkGameManager.Instance is { GameState: GameState.Menu } or null)
        {
            ShowInGame(false);
        }
        else
        {
            ShowInGame(true);
            pause?.Pause();
        }
    }

    protected override void OnDisable() => pause?.Continuous();

    public void ShowInGame(bool isShow)
    {
        MainMenuBtn?.SetActive(isShow);
        ResumeBtn?.SetActive(isShow);
        ControlsCard?.SetActive(isShow);
    }

    public void SoundBtn()
    {
        isSoundOn = !isSoundOn;
        music?.SettingVolumeSound(isSoundOn);
        Keep(SoundKey, isSoundOn);
        CheckBtnState();
    }

    public void MusicBtn()
    {
        isMusicOn = !isMusicOn;
        music?.SettingVolumeBackground(isMusicOn);
        Keep(MusicKey, isMusicOn);
        CheckBtnState();
    }

    /// <summary>Vibration is a gamepad's rumble; the flag is kept for when one is there.</summary>
    public void VibrationBtn()
    {
        isVibrationOn = !isVibrationOn;
        Keep(VibrationKey, isVibrationOn);
        CheckBtnState();
    }

    public void ShadowBtn()
    {
        isShadow = !isShadow;
        Keep(ShadowKey, isShadow);
        CheckBtnState();
        ShowShadowOn(Runtime, isShadow);
    }

    /// <summary>Blue and orange team bars with a shape over each, or the usual green and red; a battle on screen changes at once.</summary>
    public void ColourBlindBtn()
    {
        if (Runtime.Settings is { } store)
        {
            var preferences = new PlayerPreferences(store);
            preferences.ColourBlind = !preferences.ColourBlind;
            Units.TeamColours.Repaint(Runtime, preferences.ColourBlind);
        }

        CheckBtnState();
    }

    public void MuteInBackgroundBtn()
    {
        if (Runtime.Settings is { } store)
        {
            var preferences = new PlayerPreferences(store);
            preferences.MuteInBackground = !preferences.MuteInBackground;
        }

        CheckBtnState();
    }

    public void CheckBtnState()
    {
        if (Runtime.Settings is { } settings)
        {
            var preferences = new PlayerPreferences(settings);
            ColourBlindToggle?.SetIsOnWithoutNotify(preferences.ColourBlind);
            MuteInBackgroundToggle?.SetIsOnWithoutNotify(preferences.MuteInBackground);
        }

        vibrationOn?.SetIsOnWithoutNotify(isVibrationOn);
        shadowOn?.SetIsOnWithoutNotify(isShadow);
        BackgroundOnButton?.SetIsOnWithoutNotify(isMusicOn);
        SoundOnButton?.SetIsOnWithoutNotify(isSoundOn);
    }

    /// <summary>Reopens the privacy (consent) choice.</summary>
    public void LoadCmp() => services?.ShowPrivacyOptions();

    /// <summary>Every light of the scene casts shadows, or none does.</summary>
    public static void ShowShadowOn(Runtime runtime, bool isOn)
    {
        foreach (DirectionalLight light in runtime.FindObjectsOfType<DirectionalLight>(includeInactive: true))
        {
            light.CastShadows = isOn;
        }
    }

    private void Keep(string key, bool on) => Runtime.Settings?.SetInt(key, on ? 1 : 0);
}
