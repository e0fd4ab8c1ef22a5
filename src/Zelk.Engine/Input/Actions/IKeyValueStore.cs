namespace Zelk.Engine.Input.Actions;

/// <summary>Where the controls keep the player's bindings (the settings store, through a small adapter).</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);
}
