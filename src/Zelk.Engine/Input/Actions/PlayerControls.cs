using Zelk.Engine.Core;

namespace Zelk.Engine.Input.Actions;

/// <summary>
/// The player's actions for a runtime: the action map the game gives (names, player-facing
/// labels and default bindings) with the player's own bindings from the settings store, updated
/// each frame right after input. The engine knows no action by name; the kit and the game own
/// their maps.
/// </summary>
public sealed class PlayerControls : RuntimeSystem
{
    private readonly Runtime runtime;

    private PlayerControls(Runtime runtime, InputActionSet set)
    {
        this.runtime = runtime;
        Set = set;
    }

    /// <summary>Before the UI and every gameplay system reads input.</summary>
    public InputActionSet Set { get; }

    public InputAction this[string name] => Set[name];

    /// <summary>
    /// Whether gameplay should read input (false while a rebinding waits for a key). Switched back
    /// on, a control still held (the key that was just bound, the Esc that cancelled) counts as
    /// held, not as a new press.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled)
            {
                Set.Settle(runtime.Input);
            }

            enabled = value;
        }
    }

    private bool enabled = true;

    /// <summary>
    /// The controls of a runtime; the first call makes them from <paramref name="defaults"/> (the
    /// action map with its shipped bindings) and loads the player's saved bindings. Later calls
    /// return the same controls whatever map they pass, so the game installs its full map first.
    /// </summary>
    public static PlayerControls For(Runtime runtime, Func<InputActionSet> defaults)
    {
        if (runtime.GetSystem<PlayerControls>() is { } existing)
        {
            return existing;
        }

        var controls = new PlayerControls(runtime, defaults());
        if (runtime.Settings is not null)
        {
            controls.Set.Load(new SettingsKeyValueStore(runtime.Settings), runtime.Log);
        }

        runtime.AddSystem(controls);
        return controls;
    }

    /// <summary>Rebinds and, when it worked, keeps the change in the settings store.</summary>
    public RebindResult Rebind(string actionName, int slot, InputBinding binding, ConflictPolicy policy = ConflictPolicy.Refuse)
    {
        RebindResult result = Set.Rebind(actionName, slot, binding, policy);
        if (result.Success)
        {
            Save();
        }

        return result;
    }

    /// <summary>Back to the shipped controls, in the settings store too.</summary>
    public void ResetToDefaults()
    {
        Set.ResetToDefaults(runtime.Settings is null ? null : new SettingsKeyValueStore(runtime.Settings));
    }

    /// <summary>Writes the bindings to the settings store (nothing without one).</summary>
    public void Save()
    {
        if (runtime.Settings is not null)
        {
            Set.Save(new SettingsKeyValueStore(runtime.Settings));
        }
    }

    public override void AfterInput(Runtime runtime)
    {
        if (Enabled)
        {
            Set.Update(runtime.Input);
        }
        else
        {
            Set.ClearStates();
        }
    }
}
