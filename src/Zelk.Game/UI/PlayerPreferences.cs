using System.Globalization;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Settings;

namespace Zelk.Game.UI;

/// <summary>
/// The player's own choices on the settings screen that are not the window's: aim sensitivity and
/// inversion, interface size, the colour-blind team markers, muting in the background and whether
/// the battle view starts with the touch controls. One
/// place names each key and its default. A stored value that is out of range or of the wrong kind
/// (a hand-edited file) reads as the default; <see cref="Repair"/> says so once and writes the
/// default back.
/// </summary>
public readonly struct PlayerPreferences
{
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string InvertAimKey = "InvertAimY";
    public const string UiScaleKey = "UiScalePercent";
    public const string ColourBlindKey = "ColourBlindTeams";
    public const string MuteInBackgroundKey = "MuteInBackground";
    public const string TouchControlsKey = "TouchControls";

    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;

    /// <summary>The interface sizes offered, in percent.</summary>
    public static readonly int[] UiScales = [75, 90, 100, 110, 125, 150];

    private readonly SettingsStore store;

    public PlayerPreferences(SettingsStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>How far the aim travels for the mouse's travel: 1 puts it under the pointer.</summary>
    public float MouseSensitivity
    {
        get => Sensitivity(MouseSensitivityKey);
        set => store.SetFloat(MouseSensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    /// <summary>Up on the mouse or stick aims towards the camera instead of away from it.</summary>
    public bool InvertAim
    {
        get => Switch(InvertAimKey, false);
        set => store.SetInt(InvertAimKey, value ? 1 : 0);
    }

    /// <summary>Interface size in percent, one of <see cref="UiScales"/>.</summary>
    public int UiScalePercent
    {
        get => ValidScale() ? store.GetInt(UiScaleKey) : 100;
        set => store.SetInt(UiScaleKey, Array.IndexOf(UiScales, value) >= 0 ? value : 100);
    }

    /// <summary>Team colours that every kind of colour vision tells apart, with a shape over each bar.</summary>
    public bool ColourBlind
    {
        get => Switch(ColourBlindKey, false);
        set => store.SetInt(ColourBlindKey, value ? 1 : 0);
    }

    /// <summary>The game falls silent while another window has the focus.</summary>
    public bool MuteInBackground
    {
        get => Switch(MuteInBackgroundKey, true);
        set => store.SetInt(MuteInBackgroundKey, value ? 1 : 0);
    }

    /// <summary>The battle view starts with the on-screen sticks (touch play), as the player last left it.</summary>
    public bool TouchControls
    {
        get => Switch(TouchControlsKey, false);
        set => store.SetInt(TouchControlsKey, value ? 1 : 0);
    }

    /// <summary>
    /// Finds stored values the game can't use, logs one warning for each with what is used
    /// instead, and stores that, so the warning is not repeated. Returns how many there were.
    /// </summary>
    public int Repair(GameLog log)
    {
        PlayerPreferences self = this;
        SettingsStore settings = store;
        int repaired = 0;
        void Check(string key, bool valid, string instead, Action write)
        {
            if (settings.HasKey(key) && !valid)
            {
                log.Warning($"Setting {key} = {self.Shown(key)} can't be used; using {instead}");
                write();
                repaired++;
            }
        }

        Check(MouseSensitivityKey, ValidSensitivity(MouseSensitivityKey), Text(MouseSensitivity), () => self.MouseSensitivity = self.MouseSensitivity);
        Check(InvertAimKey, ValidSwitch(InvertAimKey), InvertAim ? "on" : "off", () => self.InvertAim = self.InvertAim);
        Check(UiScaleKey, ValidScale(), UiScalePercent + "%", () => self.UiScalePercent = self.UiScalePercent);
        Check(ColourBlindKey, ValidSwitch(ColourBlindKey), ColourBlind ? "on" : "off", () => self.ColourBlind = self.ColourBlind);
        Check(MuteInBackgroundKey, ValidSwitch(MuteInBackgroundKey), MuteInBackground ? "on" : "off", () => self.MuteInBackground = self.MuteInBackground);
        Check(TouchControlsKey, ValidSwitch(TouchControlsKey), TouchControls ? "on" : "off", () => self.TouchControls = self.TouchControls);
        return repaired;
    }

    private bool ValidScale() => store.KindOf(UiScaleKey) == SettingKind.Int && Array.IndexOf(UiScales, store.GetInt(UiScaleKey)) >= 0;

    private float Sensitivity(string key) => ValidSensitivity(key) ? store.GetFloat(key) : 1f;

    private bool ValidSensitivity(string key)
    {
        if (store.KindOf(key) != SettingKind.Float)
        {
            return false;
        }

        float value = store.GetFloat(key);
        return float.IsFinite(value) && value >= MinSensitivity && value <= MaxSensitivity;
    }

    private bool Switch(string key, bool defaultValue) => ValidSwitch(key) ? store.GetInt(key) != 0 : defaultValue;

    private bool ValidSwitch(string key) => store.KindOf(key) == SettingKind.Int && store.GetInt(key) is 0 or 1;

    private string Shown(string key) => store.KindOf(key) switch
    {
        SettingKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => store.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        _ => $"\"{store.GetString(key)}\"",
    };

    private static string Text(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
