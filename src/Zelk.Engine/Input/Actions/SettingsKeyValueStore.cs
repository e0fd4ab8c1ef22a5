using Zelk.Engine.Settings;

namespace Zelk.Engine.Input.Actions;

/// <summary>Keeps bindings in the game's settings store (saved to the config folder at the end of the frame).</summary>
public sealed class SettingsKeyValueStore(SettingsStore settings) : IKeyValueStore
{
    public bool HasKey(string key) => settings.HasKey(key);

    public string GetString(string key, string defaultValue = "") => settings.GetString(key, defaultValue);

    public void SetString(string key, string value) => settings.SetString(key, value);

    public void DeleteKey(string key) => settings.DeleteKey(key);
}
