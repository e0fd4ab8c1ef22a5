namespace Zelk.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A named value the state machine's conditions read.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

public enum ConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,

    /// <summary>Bool is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test a transition needs to pass.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state of the machine: a motion played at a speed, optionally times a float parameter.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, AnimationMotion motion)
    {
        Index = index;
        Name = name;
        Motion = motion;
    }

    public int Index { get; }

    public string Name { get; }

    public AnimationMotion Motion { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter that multiplies <see cref="Speed"/> (attack speed), or null.</summary>
    public string? SpeedParameter { get; set; }

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Adds a transition from this state to <paramref name="to"/>.</summary>
    public AnimatorTransition To(AnimatorState to, float duration = 0.15f)
    {
        var transition = new AnimatorTransition(to, duration);
        Transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A way from one state to another: when every condition holds (and, with an exit time, once
/// the state has played that far), cross-fade over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination, float duration)
    {
        Destination = destination;
        Duration = Math.Max(0f, duration);
    }

    public AnimatorState Destination { get; }

    public float Duration { get; set; }

    /// <summary>Normalized time the state must reach first, or null for a transition on conditions alone.</summary>
    public float? ExitTime { get; set; }

    /// <summary>Where in the destination to start, in normalized time.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: may it restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public List<AnimatorCondition> Conditions { get; } = new();

    private ParameterSlot[] slots = [];

    /// <summary>One remembered parameter index for each condition, in order (see <see cref="AnimatorParameters"/>).</summary>
    internal ParameterSlot[] Slots
    {
        get
        {
            if (slots.Length < Conditions.Count)
            {
                Array.Resize(ref slots, Conditions.Count);
            }

            return slots;
        }
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Needs the bool or trigger <paramref name="parameter"/> set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public override string ToString() => $"-> {Destination.Name}";
}

/// <summary>
/// The state machine of a kind of character: parameters, states and transitions, including those
/// from any state. One controller is shared by every animator of that kind.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions checked from whatever state plays, before that state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>The state an animator starts in: the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Controller {Name} already has a parameter {name}", nameof(name));
        }

        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationMotion motion)
    {
        if (stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller {Name} already has a state {name}", nameof(name));
        }

        var state = new AnimatorState(states.Count, name, motion);
        states.Add(state);
        stateByName[name] = state;
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition taken from any state to <paramref name="to"/>.</summary>
    public AnimatorTransition FromAnyState(AnimatorState to, float duration = 0.1f)
    {
        var transition = new AnimatorTransition(to, duration);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int index) ? index : -1;

    private static bool IsFlagTest(ConditionMode mode) => mode is ConditionMode.If or ConditionMode.IfNot;

    private static bool IsFlag(AnimatorParameterType type) => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    /// <summary>Problems a designer would want to hear about at load: conditions on missing parameters, wrong kinds.</summary>
    public IEnumerable<string> Check()
    {
        IEnumerable<(string From, AnimatorTransition Transition)> all = AnyStateTransitions.Select(t => ("Any State", t))
            .Concat(states.SelectMany(s => s.Transitions.Select(t => (s.Name, t))));
        foreach ((string from, AnimatorTransition transition) in all)
        {
            foreach (AnimatorCondition condition in transition.Conditions)
            {
                int index = ParameterIndex(condition.Parameter);
                if (index < 0)
                {
                    yield return $"{Name}: transition {from} {transition} tests missing parameter {condition.Parameter}";
                }
                else if (IsFlagTest(condition.Mode) != IsFlag(parameters[index].Type))
                {
                    yield return $"{Name}: transition {from} {transition} tests {parameters[index].Type} {condition.Parameter} with {condition.Mode}";
                }
            }
        }

        foreach (AnimatorState state in states)
        {
            if (state.SpeedParameter is { } speed && ParameterIndex(speed) < 0)
            {
                yield return $"{Name}: state {state.Name} is sped by missing parameter {speed}";
            }
        }
    }
}
