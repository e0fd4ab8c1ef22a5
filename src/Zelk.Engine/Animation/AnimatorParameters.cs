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

    internal bool Holds(AnimatorCondition condition)
    {
        if (!Index(condition.Parameter, out int i))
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
        foreach (AnimatorCondition condition in transition.Conditions)
        {
            int i = controller!.ParameterIndex(condition.Parameter);
            if (i >= 0 && controller.Parameters[i].Type == AnimatorParameterType.Trigger)
            {
                values[i] = 0f;
            }
        }
    }
}
