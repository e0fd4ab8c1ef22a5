using Zelk.Engine.Diagnostics;

namespace Zelk.Engine.Animation;

/// <summary>The live parameter values of one animator. Unknown names are reported once each and read as 0.</summary>
public sealed class AnimatorParameters
{
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private float[] values = [];
    private GameLog? log;
    private string owner = string.Empty;

    internal void Bind(AnimatorController? source, GameLog gameLog, string ownerName)
    {
        controller = source;
        log = gameLog;
        owner = ownerName;
        values = new float[source?.Parameters.Count ?? 0];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = source!.Parameters[i].Default;
        }
    }

    public float GetFloat(string name) => Index(name, out int i) ? values[i] : 0f;

    /// <summary>A float read every frame by the same asker: the name is looked up once per controller.</summary>
    internal float GetFloat(string name, ref ParameterSlot slot) => Index(name, ref slot, out int i) ? values[i] : 0f;

    public int GetInt(string name) => Index(name, out int i) ? (int)values[i] : 0;

    public bool GetBool(string name) => Index(name, out int i) && values[i] != 0f;

    internal void Set(string name, float value)
    {
        if (Index(name, out int i))
        {
            values[i] = controller!.Parameters[i].Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
        }
    }

    internal float this[int index]
    {
        get => values[index];
        set => values[index] = value;
    }

    internal bool Index(string name, out int index)
    {
        index = controller?.ParameterIndex(name) ?? -1;
        if (index >= 0)
        {
            return true;
        }

        if (reported.Add(name))
        {
            log?.Error($"Animator of {owner} has no parameter {name}");
        }

        return false;
    }

    /// <summary>
    /// The index of a parameter, kept in <paramref name="slot"/> by an asker that comes back every
    /// frame (a transition's condition, a blend tree): found by name once per controller and name.
    /// </summary>
    internal bool Index(string name, ref ParameterSlot slot, out int index)
    {
        if (controller is not null && ReferenceEquals(slot.Controller, controller) && ReferenceEquals(slot.Name, name))
        {
            index = slot.Index;
            return index >= 0;
        }

        bool found = Index(name, out index);
        slot = new ParameterSlot(controller, name, index);
        return found;
    }

    internal bool Holds(AnimatorCondition condition, ref ParameterSlot slot)
    {
        if (!Index(condition.Parameter, ref slot, out int i))
        {
            return false;
        }

        float value = values[i];
        return condition.Mode switch
        {
            ConditionMode.If => value != 0f,
            ConditionMode.IfNot => value == 0f,
            ConditionMode.Greater => value > condition.Threshold,
            ConditionMode.Less => value < condition.Threshold,
            ConditionMode.Equals => value == condition.Threshold,
            ConditionMode.NotEqual => value != condition.Threshold,
            _ => false,
        };
    }

    /// <summary>Clears the triggers a transition tested, so one set fires one transition.</summary>
    internal void Consume(AnimatorTransition transition)
    {
        List<AnimatorCondition> conditions = transition.Conditions;
        ParameterSlot[] slots = transition.Slots;
        for (int c = 0; c < conditions.Count; c++)
        {
            if (Index(conditions[c].Parameter, ref slots[c], out int i) && controller!.Parameters[i].Type == AnimatorParameterType.Trigger)
            {
                values[i] = 0f;
            }
        }
    }
}

/// <summary>Where a parameter was found: for which controller and name, at which index (-1: missing).</summary>
internal readonly record struct ParameterSlot(AnimatorController? Controller, string? Name, int Index);
