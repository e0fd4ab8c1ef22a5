using System.Collections;

namespace Zelk.Engine.Core;

/// <summary>
/// A component with the engine's hooks. Override what the behaviour needs; only overridden
/// per-frame hooks cost anything. Order inside a frame: input; physics steps (FixedUpdate,
/// simulate, contact hooks); Update; routines; delayed calls; animation and IK; LateUpdate;
/// drawing; end of frame (deferred destruction, pending scene load).
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal readonly int[] HookSlots = [-1, -1, -1];

    internal HookMask Hooks { get; }

    protected Behaviour()
    {
        Hooks = HookMasks.For(GetType());
    }

    /// <summary>Disabled behaviours get no frame hooks; their routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAlive && Awoken && GameObject.IsLive)
            {
                if (value)
                {
                    Runtime.EnableBehaviour(this);
                }
                else
                {
                    Runtime.DisableBehaviour(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an object that is active in a live scene.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && GameObject.IsLive;

    internal void SetEnabledSilently(bool value) => enabled = value;

    internal bool Started { get; set; }

    internal bool HookEnabled { get; set; }

    internal bool PendingStart { get; set; }

    internal List<Routine>? Routines { get; set; }

    public Time Time => Runtime.Time;

    public GameRandom Random => Runtime.Random;

    /// <summary>Called once, when the object first becomes active in a live scene (at creation for active objects).</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once before the behaviour's first physics step or frame.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called when the behaviour or its object is destroyed, if it was ever awoken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour. A null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }

        for (int i = Routines.Count - 1; i >= 0; i--)
        {
            Routines[i].Stop();
        }
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending delayed call of this behaviour to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    internal override void InvokeAwake() => Awake();

    internal override void InvokeDestroyed() => OnDestroy();
}
