namespace Zelk.Engine.Physics.Internal;

/// <summary>Two colliders that touch or overlap, keyed by their ids (the lower id is <see cref="A"/>).</summary>
internal class TrackedPair
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The pair began touching this step (enter), rather than going on touching (stay).</summary>
    public bool Entered;

    /// <summary>Lets go of everything the pair points at, as it goes back to the pool.</summary>
    public virtual void Forget()
    {
        A = null!;
        B = null!;
    }
}

/// <summary>
/// Follows pairs of colliders from step to step, for contacts and triggers alike: each step's keys
/// come in ascending order and are merged with last step's (also sorted), so a new key enters, a
/// known key stays and a missing key ends. Pairs are pooled, so a steady step allocates nothing.
/// </summary>
internal sealed class PairTracker<TPair>
    where TPair : TrackedPair, new()
{
    private readonly List<TPair> ended = new();
    private readonly Stack<TPair> pool = new();
    private List<TPair> current = new();
    private List<TPair> next = new();
    private int old;

    /// <summary>The pairs touching after the last <see cref="EndStep"/>, in key order.</summary>
    public List<TPair> Current => current;

    /// <summary>The pairs that stopped touching in the last step; hand them back with <see cref="ReleaseEnded"/> once told.</summary>
    public List<TPair> Ended => ended;

    public void BeginStep()
    {
        next.Clear();
        ended.Clear();
        old = 0;
    }

    /// <summary>This step's pair for <paramref name="key"/> (keys in ascending order): last step's, or a new one marked entered, filled with the two colliders.</summary>
    public TPair Touch(long key, Collider first, Collider second)
    {
        while (old < current.Count && current[old].Key < key)
        {
            ended.Add(current[old]);
            old++;
        }

        TPair pair;
        if (old < current.Count && current[old].Key == key)
        {
            pair = current[old];
            pair.Entered = false;
            old++;
        }
        else
        {
            pair = pool.Count > 0 ? pool.Pop() : new TPair();
            pair.Key = key;
            pair.A = first.Id < second.Id ? first : second;
            pair.B = first.Id < second.Id ? second : first;
            pair.Entered = true;
        }

        next.Add(pair);
        return pair;
    }

    public void EndStep()
    {
        while (old < current.Count)
        {
            ended.Add(current[old]);
            old++;
        }

        (current, next) = (next, current);
    }

    public void ReleaseEnded()
    {
        foreach (TPair pair in ended)
        {
            // A pooled pair lets go of its colliders, so a finished scene's objects can be collected.
            pair.Forget();
            pool.Push(pair);
        }

        ended.Clear();
    }
}
