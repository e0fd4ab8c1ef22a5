using Zelk.Engine.Core;

namespace Zelk.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops run backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended (a wheel that keeps turning).</summary>
    Incremental,
}

/// <summary>
/// An animation over time: a value from where it is to a target, with a delay, an easing curve,
/// loops and callbacks. Created through the <c>Do...</c> extensions or <see cref="Tweens"/>;
/// settings chain (<c>.SetEase(...).SetDelay(...).OnComplete(...)</c>).
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onUpdate;
    private Action? onKill;
    private Action? onStart;
    private bool started;

    /// <summary>What the tween animates (for kill and complete by target).</summary>
    public object? Target { get; internal set; }

    /// <summary>The object the target belongs to, so all tweens on one UI element can be completed together.</summary>
    public GameObject? TargetObject { get; internal set; }

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, so it also plays while the game is paused.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>False once finished or killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Time since the tween began, its delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Inside a sequence: the sequence drives it.</summary>
    internal bool IsNested { get; set; }

    /// <summary>Delay, then every loop; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Math.Max(1, Loops));

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>True: runs on real time, through pauses.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        onKill += callback;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        onStart += callback;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsActive = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end state at once, calls the completion callback and ends the tween.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        EnsureStarted();
        ApplyLoop(Loops < 0 ? 0 : Math.Max(1, Loops) - 1, 1f);
        Finish();
    }

    /// <summary>Advances by a time step; false once the tween has ended.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsActive)
        {
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        if (TargetIsGone)
        {
            // The thing it animated is gone: end quietly rather than write into a dead object.
            Kill();
            return false;
        }

        GoTo(Elapsed + deltaTime);
        return IsActive;
    }

    /// <summary>Puts the tween at a time since it began (delay included) and applies the value there.</summary>
    internal void GoTo(float time)
    {
        Elapsed = time;
        float p = time - Delay;
        if (p < 0f)
        {
            return;
        }

        EnsureStarted();
        if (Loops > 0 && p >= Duration * Loops)
        {
            ApplyLoop(Loops - 1, 1f);
            onUpdate?.Invoke();
            if (!IsNested)
            {
                Finish();
            }
            else if (!IsComplete)
            {
                IsComplete = true;
                onComplete?.Invoke();
            }

            return;
        }

        int loop = Duration > 0f ? (int)MathF.Floor(p / Duration) : 0;
        float local = Duration > 0f ? (p - (loop * Duration)) / Duration : 1f;
        ApplyLoop(loop, local);
        onUpdate?.Invoke();
    }

    /// <summary>Shows the end value at once without ending (a zero-length tween; its callbacks follow on the next update).</summary>
    internal void ShowEnd()
    {
        EnsureStarted();
        ApplyLoop(Loops < 0 ? 0 : Math.Max(1, Loops) - 1, 1f);
    }

    /// <summary>Undoes an instant tween's jump to its end when a sequence takes it over (the sequence says when it happens).</summary>
    internal void ReturnToStart()
    {
        if (started)
        {
            ApplyLoop(0, 0f);
        }
    }

    /// <summary>Restarts a nested tween when its sequence loops.</summary>
    internal void Rewind()
    {
        IsComplete = false;
        Elapsed = 0f;
    }

    /// <summary>Whether what it animates has been destroyed (for a sequence: what any of its tweens animate).</summary>
    internal virtual bool TargetIsGone => Target is Component { IsAlive: false };

    /// <summary>Captures the start value when the tween begins (after its delay).</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased position; <paramref name="loopOffset"/> counts finished loops for incremental loops.</summary>
    protected abstract void Apply(float eased, int loopOffset);

    private void EnsureStarted()
    {
        if (!started)
        {
            started = true;
            Begin();
            onStart?.Invoke();
        }
    }

    private void ApplyLoop(int loop, float linear)
    {
        float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - linear : linear;
        Apply(Easing.Evaluate(Ease, t), LoopType == LoopType.Incremental ? loop : 0);
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
        onKill?.Invoke();
    }
}
