namespace Zelk.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, animation, UI, audio, scripted
/// input). A system takes part in the phases whose methods it overrides; inside a phase,
/// systems run in the order they declare with <see cref="RunsAfter"/> and <see cref="RunsBefore"/>,
/// and two systems of one phase that nothing orders are refused when the second is added.
/// </summary>
public abstract class RuntimeSystem
{
    /// <summary>Systems (by type, base types match) this one runs after in every phase both take part in; those not added are ignored.</summary>
    public virtual IReadOnlyList<Type> RunsAfter => [];

    /// <summary>Systems (by type, base types match) this one runs before in every phase both take part in; those not added are ignored.</summary>
    public virtual IReadOnlyList<Type> RunsBefore => [];

    /// <summary>Before input is latched: the place to write raw input (scripts, replays).</summary>
    public virtual void BeforeInput(Runtime runtime)
    {
    }

    /// <summary>After input is latched, before any physics step or frame hook.</summary>
    public virtual void AfterInput(Runtime runtime)
    {
    }

    /// <summary>One physics step, after the FixedUpdate hooks: simulate and call contact hooks.</summary>
    public virtual void PhysicsStep(Runtime runtime, float deltaTime)
    {
    }

    /// <summary>Animation and its IK pass, after routines and delayed calls, before LateUpdate.</summary>
    public virtual void Animate(Runtime runtime, float deltaTime)
    {
    }

    /// <summary>After LateUpdate, before drawing: layout, listeners, anything that reads final poses.</summary>
    public virtual void AfterLateUpdate(Runtime runtime)
    {
    }

    /// <summary>At the end of the frame, after destroyed objects are gone and any scene load is done.</summary>
    public virtual void EndOfFrame(Runtime runtime)
    {
    }

    /// <summary>An object's layer changed (physics re-filters its colliders at once).</summary>
    public virtual void LayerChanged(Runtime runtime, GameObject gameObject)
    {
    }

    /// <summary>An object got a new parent (physics re-attaches its colliders to the right body).</summary>
    public virtual void ParentChanged(Runtime runtime, GameObject gameObject)
    {
    }
}
