/*
 * Turns method names into bound delegates and holds them in one list sorted by due time, then by
 * sequence number. Schedule resolves and inserts an entry; RunDue moves the due front of that list
 * into a second list and runs it from there, so methods being run can schedule or cancel without
 * disturbing the loop. Cancelling therefore has to reach both lists. Insert is the one way into
 * the sorted list, and RunDue relies on its order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelk.Engine.Core;

/// <summary>
/// Calls scheduled by method name in game time. Due calls run in time order, ties in the order
/// they were scheduled; a repeating call fires at most once a frame and catches up over the next
/// frames. A behaviour's calls go with it when it is destroyed.
/// </summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// Shared by all instances and keyed by the owner's runtime type; a failed look-up is stored as
    /// null, so it isn't searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private long sequence;

    public DelayedCalls(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int Count => entries.Count;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        MethodInfo? method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            runtime.Log.Error($"Can't find method {methodName} on {owner} to call later");
            return;
        }

        // A negative rate passes, as it marks a one-time call; a rate above 0 repeats.
        if (repeatRate == 0f || !float.IsFinite(repeatRate) || !float.IsFinite(delay))
        {
            runtime.Log.Error($"Delayed call {methodName} on {owner} needs a finite delay and a repeat rate that is not 0");
            return;
        }

        // Binding throws if the method returns a value, since an Action returns nothing.
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        Insert(new Entry(owner, methodName, action, repeatRate) { Due = runtime.Time.TimeExact + Math.Max(0f, delay) });
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry entry = entries[i];
            if (entry.Owner == owner && (methodName is null || entry.Name == methodName))
            {
                entry.Cancelled = true;
                entries.RemoveAt(i);
            }
        }

        // Entries of a running batch are only flagged, because removing them would break RunDue's
        // loop over this list.
        foreach (Entry entry in due)
        {
            if (entry.Owner == owner && (methodName is null || entry.Name == methodName))
            {
                entry.Cancelled = true;
            }
        }
    }

    public bool IsPending(Behaviour owner, string methodName)
    {
        foreach (Entry entry in entries)
        {
            if (entry.Owner == owner && entry.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    public void RunDue()
    {
        double now = runtime.Time.TimeExact + Time.Tolerance;
        int count = 0;
        // Stopping at the first later entry is enough because the list is sorted.
        while (count < entries.Count && entries[count].Due <= now)
        {
            count++;
        }

        if (count == 0)
        {
            return;
        }

        due.Clear();
        for (int i = 0; i < count; i++)
        {
            due.Add(entries[i]);
        }

        entries.RemoveRange(0, count);
        foreach (Entry entry in due)
        {
            if (entry.Cancelled || !entry.Owner.IsAlive)
            {
                continue;
            }

            // Requeued before the call, so the method can cancel its own repeats. Adding to Due
            // rather than to the current time avoids drift: due at 1.0 with rate 0.5 and run at
            // 2.2, it is next due at 1.5 and so runs again on the next pass.
            if (entry.Repeat > 0f)
            {
                entry.Due += entry.Repeat;
                Insert(entry);
            }

            try
            {
                entry.Action();
            }
            catch (Exception exception)
            {
                // Caught per call, so one failure doesn't stop the rest of the batch.
                runtime.ReportHookException(exception, entry.Owner, entry.Name);
            }
        }

        due.Clear();
    }

    public void RemoveOwner(Behaviour owner) => Cancel(owner, null);

    private void Insert(Entry entry)
    {
        // A fresh number places the entry after those with an equal Due: adding 2 to 1, 2, 2, 5
        // gives index 3.
        entry.Sequence = sequence++;
        int low = 0;
        int high = entries.Count;
        while (low < high)
        {
            int mid = (low + high) / 2;
            Entry other = entries[mid];
            if (other.Due < entry.Due || (other.Due == entry.Due && other.Sequence < entry.Sequence))
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        entries.Insert(low, entry);
    }

    private sealed class Entry(Behaviour owner, string name, Action action, float repeat)
    {
        public Behaviour Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public float Repeat { get; } = repeat;

        public double Due { get; set; }

        public long Sequence { get; set; }

        public bool Cancelled { get; set; }
    }
}
