/*
 * Starts routines and resumes them phase by phase. Start runs a body to its first wait,
 * Routine.Advance files it through Enqueue by the kind of wait, and Runtime calls the matching Run
 * method during its frame. A resumed routine leaves its queue and is filed anew if it waits again.
 */
using System.Collections;

namespace Zelk.Engine.Core;

/// <summary>
/// Keeps waiting routines in three queues by the phase that resumes them. A steady frame of
/// waiting routines allocates nothing: queues are compacted in place.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    /// <summary>
    /// Holds time, condition and routine waits as well as plain frame waits; IsDue tells them
    /// apart.
    /// </summary>
    private readonly List<Routine> frameQueue = new();
    private readonly List<Routine> endOfFrameQueue = new();
    private readonly List<Routine> physicsQueue = new();

    public RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>
    /// A stopped routine still counts until the next pass over its queue drops it.
    /// </summary>
    public int WaitingCount => frameQueue.Count + endOfFrameQueue.Count + physicsQueue.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        if (owner is not null)
        {
            if (!owner.IsAlive || !owner.GameObject.IsLive)
            {
                runtime.Log.Error($"Routine couldn't be started on {owner}: the object is inactive or destroyed");
                routine.Stop();
                return routine;
            }

            (owner.Routines ??= new List<Routine>()).Add(routine);
        }

        // The first stretch runs inside this call, so a body without waits has finished before the
        // handle is returned.
        routine.Advance(runtime.Time);
        return routine;
    }

    public void Enqueue(Routine routine)
    {
        switch (routine.Kind)
        {
            case Routine.WaitKind.EndOfFrame:
                endOfFrameQueue.Add(routine);
                break;
            case Routine.WaitKind.PhysicsStep:
                physicsQueue.Add(routine);
                break;
            default:
                frameQueue.Add(routine);
                break;
        }
    }

    public void RunFramePhase() => Run(frameQueue, checkDue: true);

    /// <summary>
    /// No due check: a wait begun during Update ends in the same frame, which IsDue would refuse.
    /// </summary>
    public void RunEndOfFramePhase() => Run(endOfFrameQueue, checkDue: false);

    public void RunPhysicsPhase() => Run(physicsQueue, checkDue: false);

    public void ReportException(Routine routine, Exception exception) =>
        runtime.ReportHookException(exception, routine.Owner, "routine");

    private void Run(List<Routine> queue, bool checkDue)
    {
        Time time = runtime.Time;
        int count = queue.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            Routine routine = queue[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (!checkDue || routine.IsDue(time))
            {
                // Resuming may enqueue it again: it lands past 'count' and waits for the next pass.
                routine.Advance(time);
                continue;
            }

            queue[write++] = routine;
        }

        // Moves the newcomers down behind those still waiting. With A, B, C queued and only B not
        // due, A and C re-enter to give A, B, C, A, C; the result is B, A, C and the last two
        // places are cut.
        for (int i = count; i < queue.Count; i++)
        {
            queue[write++] = queue[i];
        }

        queue.RemoveRange(write, queue.Count - write);
    }
}
