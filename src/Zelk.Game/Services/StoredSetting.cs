using Zelk.Engine.Core;

namespace Zelk.Game.Services;

/// <summary>The services' stored settings, read from the running game's settings store with their defaults.</summary>
internal static class StoredSetting
{
    public static int GetInt(string key, int defaultValue) => Runtime.Current?.Settings?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue) => Runtime.Current?.Settings?.GetFloat(key, defaultValue) ?? defaultValue;

    public static void SetInt(string key, int value) => Runtime.Current?.Settings?.SetInt(key, value);

    public static void SetFloat(string key, float value) => Runtime.Current?.Settings?.SetFloat(key, value);
}
