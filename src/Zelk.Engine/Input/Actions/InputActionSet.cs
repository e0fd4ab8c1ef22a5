using Zelk.Engine.Diagnostics;

namespace Zelk.Engine.Input.Actions;

/// <summary>The result of a rebinding attempt.</summary>
public readonly record struct RebindResult(bool Success, string? ConflictingAction, string Message);

/// <summary>What a rebinding does when the control already belongs to another action.</summary>
public enum ConflictPolicy
{
    /// <summary>Nothing changes; the result names the other action.</summary>
    Refuse,

    /// <summary>The other action takes the binding this slot had.</summary>
    Swap,
}

/// <summary>
/// The player's actions and their bindings: rebinding with conflict detection, kept in a
/// key/value store (one key per action), and a reset to the defaults.
/// </summary>
public sealed class InputActionSet
{
    /// <summary>Prefix of the store keys ("controls.fire" = "Mouse:Left,Axis:RightTrigger+").</summary>
    public const string KeyPrefix = "controls.";

    // What the store hands back for an entry that is missing or not text.
    private const string NotText = "\u0000";

    private readonly List<InputAction> actions = new();
    private readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAction> Actions => actions;

    public InputAction this[string name] =>
        byName.TryGetValue(name, out InputAction? action) ? action : throw new KeyNotFoundException($"No input action named \"{name}\"");

    public bool TryGet(string name, out InputAction action) => byName.TryGetValue(name, out action!);

    public InputAction Add(string name, string displayName, params InputBinding[] defaults)
    {
        if (byName.ContainsKey(name))
        {
            throw new ArgumentException($"Input action \"{name}\" is defined twice", nameof(name));
        }

        var action = new InputAction(name, displayName, defaults);
        actions.Add(action);
        byName.Add(name, action);
        return action;
    }

    /// <summary>Works out every action's state from this frame's latched input.</summary>
    public void Update(InputState input)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i].Update(input);
        }
    }

    /// <summary>Takes what is held now as held, with no press or release this frame.</summary>
    public void Settle(InputState input)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i].Settle(input);
        }
    }

    /// <summary>Forgets held states (focus lost, a pause screen opened).</summary>
    public void ClearStates()
    {
        foreach (InputAction action in actions)
        {
            action.Clear();
        }
    }

    /// <summary>The action other than <paramref name="except"/> that uses the control, or null.</summary>
    public InputAction? FindUser(InputBinding binding, InputAction? except = null)
    {
        foreach (InputAction action in actions)
        {
            if (!ReferenceEquals(action, except) && action.Uses(binding))
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>Puts a control into one slot of an action (a slot past the end adds one).</summary>
    public RebindResult Rebind(string actionName, int slot, InputBinding binding, ConflictPolicy policy = ConflictPolicy.Refuse)
    {
        if (!byName.TryGetValue(actionName, out InputAction? action))
        {
            return new RebindResult(false, null, $"There is no action called \"{actionName}\"");
        }

        if (binding.IsNone)
        {
            return new RebindResult(false, null, "Press a key, a mouse button or a pad control");
        }

        if (slot < 0)
        {
            return new RebindResult(false, null, $"Slot {slot} of {action.DisplayName} does not exist");
        }

        InputAction? other = FindUser(binding, action);
        if (other is not null)
        {
            if (policy == ConflictPolicy.Refuse)
            {
                return new RebindResult(false, other.Name, $"{binding.DisplayName} is already used by {other.DisplayName}");
            }

            // The other action gets what this slot had, so neither is left without its control.
            InputBinding old = slot < action.Bindings.Count ? action.Bindings[slot] : default;
            int otherSlot = IndexOf(other, binding);
            other.Replace(otherSlot, old.IsNone || other.Uses(old) ? default : old);
            action.Replace(slot, binding);
            return new RebindResult(true, other.Name, old.IsNone
                ? $"{binding.DisplayName} moved from {other.DisplayName} to {action.DisplayName}"
                : $"{binding.DisplayName} and {old.DisplayName} swapped between {action.DisplayName} and {other.DisplayName}");
        }

        if (action.Uses(binding))
        {
            return new RebindResult(true, null, $"{action.DisplayName} already uses {binding.DisplayName}");
        }

        action.Replace(slot, binding);
        return new RebindResult(true, null, $"{action.DisplayName}: {binding.DisplayName}");
    }

    /// <summary>Removes the control in one slot of an action.</summary>
    public void Unbind(string actionName, int slot)
    {
        InputAction action = this[actionName];
        if (slot >= 0 && slot < action.Bindings.Count)
        {
            action.Replace(slot, default);
        }
    }

    /// <summary>Back to the shipped controls; saved bindings are removed from the store too.</summary>
    public void ResetToDefaults(IKeyValueStore? store = null)
    {
        foreach (InputAction action in actions)
        {
            action.SetBindings(action.DefaultBindings);
            store?.DeleteKey(KeyPrefix + action.Name);
        }
    }

    /// <summary>Writes the actions whose bindings differ from the defaults; the others' keys are removed.</summary>
    public void Save(IKeyValueStore store)
    {
        foreach (InputAction action in actions)
        {
            string key = KeyPrefix + action.Name;
            if (action.IsDefault)
            {
                if (store.HasKey(key))
                {
                    store.DeleteKey(key);
                }
            }
            else
            {
                store.SetString(key, string.Join(",", action.Bindings));
            }
        }
    }

    /// <summary>
    /// Reads saved bindings. An entry that can't be read keeps that action's defaults and is
    /// reported once in the log; the rest still load.
    /// </summary>
    public void Load(IKeyValueStore store, GameLog? log = null)
    {
        foreach (InputAction action in actions)
        {
            string key = KeyPrefix + action.Name;
            if (!store.HasKey(key))
            {
                action.SetBindings(action.DefaultBindings);
                continue;
            }

            // An empty text is a real choice (every control of the action unbound); a number or
            // other non-text entry is not, and must not leave the action without controls.
            string saved = store.GetString(key, NotText);
            var parsed = new List<InputBinding>();
            string? problem = saved == NotText ? "not a list of controls" : null;
            foreach (string part in problem is not null ? [] : saved.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (InputBinding.TryParse(part, out InputBinding binding, out string? error))
                {
                    parsed.Add(binding);
                }
                else
                {
                    problem = error;
                    break;
                }
            }

            if (problem is not null)
            {
                log?.Warning($"Saved controls for {action.DisplayName} could not be read ({problem}); using the defaults");
                action.SetBindings(action.DefaultBindings);
                continue;
            }

            action.SetBindings(parsed);
        }

        foreach (InputAction action in actions)
        {
            foreach (InputBinding binding in action.Bindings)
            {
                InputAction? other = FindUser(binding, action);
                if (other is not null && actions.IndexOf(other) > actions.IndexOf(action))
                {
                    log?.Warning($"Saved controls give {binding.DisplayName} to both {action.DisplayName} and {other.DisplayName}");
                }
            }
        }
    }

    private static int IndexOf(InputAction action, InputBinding binding)
    {
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            if (action.Bindings[i] == binding)
            {
                return i;
            }
        }

        return -1;
    }
}
