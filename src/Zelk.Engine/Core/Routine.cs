using System.Collections;

namespace Zelk.Engine.Core;

/// <summary>
/// A running routine: a C# iterator the engine resumes after each wait. The handle stops it and
/// can itself be yielded to wait for it to finish.
/// </summary>
public sealed class Routine : IWaitCondition
{
    internal enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Condition,
        Routine,
        EndOfFrame,
        PhysicsStep,
    }

    private readonly RoutineScheduler scheduler;
    private readonly List<IEnumerator> stack = new(2);

    internal Routine(RoutineScheduler scheduler, Behaviour? owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        stack.Add(body);
        IsRunning = true;
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; private set; }

    bool IWaitCondition.KeepWaiting => IsRunning;

    internal WaitKind Kind { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long WaitFrame { get; private set; }

    internal IWaitCondition? Condition { get; private set; }

    /// <summary>Stops the routine where it waits; it never resumes. Safe to call twice.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Condition = null;
        stack.Clear();
        Owner?.Routines?.Remove(this);
    }

    /// <summary>Runs the routine until its next wait (or its end) and records what it waits for.</summary>
    internal void Advance(Time time)
    {
        while (IsRunning)
        {
            IEnumerator top = stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception exception)
            {
                // Stopped before reporting: under the rethrow policy the report does not return.
                Stop();
                scheduler.ReportException(this, exception);
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            object? yielded = top.Current;
            WaitFrame = time.FrameCount;
            Condition = null;
            switch (yielded)
            {
                case null:
                case Core.WaitFrame:
                    Kind = WaitKind.Frame;
                    break;
                case WaitSeconds seconds:
                    Kind = WaitKind.GameTime;
                    ResumeAt = time.TimeExact + seconds.Seconds;
                    break;
                case WaitRealSeconds real:
                    Kind = WaitKind.RealTime;
                    ResumeAt = time.RealTimeExact + real.Seconds;
                    break;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    break;
                case WaitPhysicsStep:
                    Kind = WaitKind.PhysicsStep;
                    break;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    Kind = WaitKind.Routine;
                    Condition = other;
                    break;
                case IWaitCondition condition:
                    Kind = WaitKind.Condition;
                    Condition = condition;
                    break;
                case IEnumerator nested:
                    stack.Add(nested);
                    continue;
                default:
                    Kind = WaitKind.Frame;
                    break;
            }

            scheduler.Enqueue(this);
            return;
        }
    }

    /// <summary>Whether a frame-phase wait is over. Never true in the frame the wait began.</summary>
    internal bool IsDue(Time time)
    {
        if (time.FrameCount == WaitFrame)
        {
            return false;
        }

        return Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.GameTime => time.TimeExact >= ResumeAt - Time.Tolerance,
            WaitKind.RealTime => time.RealTimeExact >= ResumeAt - Time.Tolerance,
            _ => !Condition!.KeepWaiting,
        };
    }
}
