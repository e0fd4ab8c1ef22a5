using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Zelk.Engine.Core;

namespace Zelk.Engine.Animation;

/// <summary>
/// Plays a character's state machine on its humanoid rig: parameters and triggers pick states,
/// transitions cross-fade, clips pose the bones, clip events call the operation of that name on
/// the object's behaviours, and an IK pass (spine lean, look-at, hands and feet) finishes the
/// pose. Runs in the animation phase, with or without a window, so events drive the rules in
/// headless matches too.
/// </summary>
public sealed partial class Animator : Behaviour, ISwapListMember
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> EventMethods = new();

    public AnimatorController? Controller;

    /// <summary>The rig to pose; the one on this object when not set.</summary>
    public HumanoidRig? Rig;

    /// <summary>Multiplies every state's speed; 0 freezes the pose.</summary>
    public float Speed = 1f;

    /// <summary>
    /// Whether the bones are posed when nobody can see them. With
    /// <see cref="AnimatorCullingMode.CullUpdateTransforms"/> a run without a window keeps the
    /// state machine, its transitions and its clip events going but leaves the bones and the IK
    /// pass alone: only for rigs whose pose moves nothing but the picture.
    /// </summary>
    public AnimatorCullingMode CullingMode = AnimatorCullingMode.AlwaysAnimate;

    [NotCopied]
    private int systemIndex = -1;

    int ISwapListMember.ListIndex
    {
        get => systemIndex;
        set => systemIndex = value;
    }

    [NotCopied]
    internal int SystemPass;

    [NotCopied]
    private readonly AnimatorParameters parameters = new();

    [NotCopied]
    private readonly HumanPose pose = new();

    [NotCopied]
    private readonly HumanPose previousPose = new();

    [NotCopied]
    private readonly HumanPose scratch = new();

    [NotCopied]
    private readonly Dictionary<string, Action[]> eventReceivers = new(StringComparer.Ordinal);

    [NotCopied]
    private readonly List<Behaviour> behaviours = new();

    [NotCopied]
    private AnimatorState? current;

    [NotCopied]
    private float currentTime;

    [NotCopied]
    private bool justEntered;

    // Where the current state's last step started: an exit time in a loop is met in the step that passes it.
    [NotCopied]
    private float stepFrom;

    [NotCopied]
    private int stateVersion;

    [NotCopied]
    private AnimatorState? previous;

    [NotCopied]
    private float previousTime;

    [NotCopied]
    private float fadeElapsed;

    [NotCopied]
    private float fadeDuration;

    // A fade that cut into another fade leaves the blend that was showing, held in previousPose.
    [NotCopied]
    private bool fadeFromHeldPose;

    [NotCopied]
    private int receiverComponentsVersion = -1;

    [NotCopied]
    private AnimatorController? boundController;

    public AnimatorParameters Parameters
    {
        get
        {
            Bind();
            return parameters;
        }
    }

    /// <summary>The state playing (the one being faded into during a transition).</summary>
    public AnimatorState? CurrentState => current;

    public string? CurrentStateName => current?.Name;

    /// <summary>Plays of the current state so far (0 at its start, 1 at its end; more for loops).</summary>
    public float CurrentNormalizedTime => currentTime;

    public bool IsInTransition => previous is not null;

    public bool IsInState(string name) => current?.Name == name;

    public Transform? GetBoneTransform(HumanBone bone) => (Rig ??= GetComponent<HumanoidRig>())?[bone];

    public void SetFloat(string name, float value) => Parameters.Set(name, value);

    public void SetInteger(string name, int value) => Parameters.Set(name, value);

    public void SetBool(string name, bool value) => Parameters.Set(name, value ? 1f : 0f);

    public void SetTrigger(string name) => Parameters.Set(name, 1f);

    public void ResetTrigger(string name) => Parameters.Set(name, 0f);

    public float GetFloat(string name) => Parameters.GetFloat(name);

    public int GetInteger(string name) => Parameters.GetInt(name);

    public bool GetBool(string name) => Parameters.GetBool(name);

    /// <summary>Jumps straight into <paramref name="stateName"/>, no fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Fades into <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        Bind();
        AnimatorState? state = Controller?.FindState(stateName);
        if (state is null)
        {
            Runtime.Log.Error($"Animator of {Name} has no state {stateName}");
            return;
        }

        Enter(state, duration, normalizedTime);
    }

    protected internal override void Awake() => Bind();

    // The controller may be given after the component is added (code-built characters): bind on first use.
    private void Bind()
    {
        if (boundController == Controller && (Controller is null || current is not null))
        {
            return;
        }

        boundController = Controller;
        Rig ??= GetComponent<HumanoidRig>();
        parameters.Bind(Controller, Runtime.Log, Name);
        current = null;
        previous = null;
        if (Controller?.DefaultState is { } start)
        {
            Enter(start, 0f, 0f);
        }

        foreach (string problem in Controller?.Check() ?? [])
        {
            Runtime.Log.Error(problem);
        }
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    internal void Evaluate(float deltaTime)
    {
        Bind();
        if (current is null || Controller is null)
        {
            return;
        }

        float step = deltaTime * Speed;
        CheckTransitions();

        AnimatorState playing = current;
        int version = stateVersion;
        float from = currentTime;
        stepFrom = from;
        currentTime += step * StateRate(playing);
        if (previous is not null)
        {
            previousTime += step * StateRate(previous);
            fadeElapsed += step;
        }

        if (previous is not null && fadeElapsed >= fadeDuration)
        {
            previous = null;
        }

        bool posed = CullingMode == AnimatorCullingMode.AlwaysAnimate || !Runtime.Headless;
        if (posed)
        {
            playing.Motion.Sample(currentTime, parameters, pose, scratch);
            if (previous is not null)
            {
                if (!fadeFromHeldPose)
                {
                    previous.Motion.Sample(previousTime, parameters, previousPose, scratch);
                }

                pose.Blend(previousPose, pose, fadeElapsed / fadeDuration);
            }

            ApplyPose();
        }

        bool inclusive = justEntered;
        justEntered = false;
        FireEvents(playing, version, from, currentTime, inclusive);

        if (posed && IsAlive && GameObject.IsLive)
        {
            RunIKPass();
        }
    }

    private float StateRate(AnimatorState state)
    {
        float speed = state.Speed;
        if (state.SpeedParameter is { } name)
        {
            speed *= parameters.GetFloat(name);
        }

        return speed / MathF.Max(state.Motion.Length(parameters), 1e-4f);
    }

    private void CheckTransitions()
    {
        foreach (AnimatorTransition transition in Controller!.AnyStateTransitions)
        {
            if ((transition.Destination != current || transition.CanTransitionToSelf) && Passes(transition))
            {
                Take(transition);
                return;
            }
        }

        // A fade runs to its end before the state it leads to may leave again; any-state transitions may cut in.
        if (previous is not null)
        {
            return;
        }

        foreach (AnimatorTransition transition in current!.Transitions)
        {
            if (Passes(transition))
            {
                Take(transition);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition transition)
    {
        float? exitTime = transition.ExitTime ?? (transition.Conditions.Count == 0 ? 1f : null);
        if (exitTime is { } exit)
        {
            if (currentTime < exit)
            {
                return false;
            }

            // A loop comes back to a mark short of one play every play: the way out is open in
            // the step that passed it, so the state leaves at that point of its cycle (a one-shot
            // clip, or a mark a number of plays in, stays open once passed).
            if (current!.Motion.Loop && exit < 1f && MathF.Floor(currentTime - exit) <= MathF.Floor(stepFrom - exit))
            {
                return false;
            }
        }

        List<AnimatorCondition> conditions = transition.Conditions;
        ParameterSlot[] slots = transition.Slots;
        for (int c = 0; c < conditions.Count; c++)
        {
            if (!parameters.Holds(conditions[c], ref slots[c]))
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        parameters.Consume(transition);
        Enter(transition.Destination, transition.Duration, transition.Offset);
    }

    private void Enter(AnimatorState state, float duration, float normalizedTime)
    {
        if (current is not null && duration > 0f)
        {
            // Fading out of a fade: keep what is showing now as the pose being left, or the
            // body would jump to the state that was only half faded in.
            fadeFromHeldPose = previous is not null;
            if (fadeFromHeldPose)
            {
                previousPose.CopyFrom(pose);
            }

            previous = current;
            previousTime = currentTime;
            fadeElapsed = 0f;
            fadeDuration = duration;
        }
        else
        {
            previous = null;
        }

        current = state;
        currentTime = normalizedTime;
        stepFrom = normalizedTime;
        justEntered = true;
        stateVersion++;
    }

    private void ApplyPose()
    {
        HumanoidRig? rig = Rig;
        if (rig is null || !rig.HasBindPose)
        {
            return;
        }

        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (rig.Bones[i] is { } bone)
            {
                bone.LocalRotation = rig.BindRotations[i] * pose.Rotations[i];
            }
        }

        if (rig.Bones[(int)HumanBone.Hips] is { } hips)
        {
            hips.LocalPosition = rig.BindPositions[(int)HumanBone.Hips] + pose.HipsOffset;
        }
    }

    private void FireEvents(AnimatorState state, int version, float from, float to, bool inclusive)
    {
        AnimationClip? clip = state.Motion.EventSource(parameters);
        if (clip is null || clip.Events.Count == 0 || to < from)
        {
            return;
        }

        bool loop = state.Motion.Loop;
        int firstCycle = loop ? (int)MathF.Floor(from) : 0;
        int lastCycle = loop ? (int)MathF.Floor(to) : 0;
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            // By index: a foreach over the read-only list would box its enumerator every frame.
            for (int i = 0; i < events.Count; i++)
            {
                AnimationEvent animationEvent = events[i];
                float at = cycle + (animationEvent.Time / clip.ClipLength);
                bool crossed = (at > from || (inclusive && at >= from)) && at <= to;
                if (!crossed)
                {
                    continue;
                }

                Dispatch(animationEvent.Name, clip);

                // The event changed state (a hit that interrupts, a death): the old state says no more.
                if (stateVersion != version || !IsAlive || !Enabled)
                {
                    return;
                }
            }
        }
    }

    private void Dispatch(string name, AnimationClip clip)
    {
        if (receiverComponentsVersion != GameObject.ComponentsVersion)
        {
            eventReceivers.Clear();
            receiverComponentsVersion = GameObject.ComponentsVersion;
        }

        if (!eventReceivers.TryGetValue(name, out Action[]? receivers))
        {
            receivers = FindReceivers(name);
            eventReceivers[name] = receivers;
            if (receivers.Length == 0)
            {
                Runtime.Log.Error($"Animation event {name} of clip {clip.Name} has no receiver on {Name}");
            }
        }

        foreach (Action receiver in receivers)
        {
            if (receiver.Target is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                receiver();
            }
            catch (Exception exception)
            {
                Runtime.ReportHookException(exception, receiver.Target as Behaviour, name);
            }
        }
    }

    private Action[] FindReceivers(string name)
    {
        GameObject.GetComponents(behaviours);
        var found = new List<Action>();
        foreach (Behaviour behaviour in behaviours)
        {
            MethodInfo? method = EventMethods.GetOrAdd((behaviour.GetType(), name), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (method is not null && method.ReturnType == typeof(void))
            {
                found.Add((Action)Delegate.CreateDelegate(typeof(Action), behaviour, method));
            }
        }

        behaviours.Clear();
        return found.ToArray();
    }
}
