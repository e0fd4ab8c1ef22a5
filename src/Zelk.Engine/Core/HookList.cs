namespace Zelk.Engine.Core;

/// <summary>
/// The behaviours that take one per-frame hook, in the order they were enabled. Removal leaves a
/// hole that is closed after the pass, so a behaviour may disable or destroy anything mid-loop.
/// </summary>
internal sealed class HookList
{
    private readonly int slotIndex;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public HookList(int slotIndex)
    {
        this.slotIndex = slotIndex;
    }

    public int Count => count - holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.HookSlots[slotIndex] >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        behaviour.HookSlots[slotIndex] = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = behaviour.HookSlots[slotIndex];
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        behaviour.HookSlots[slotIndex] = -1;
        holes++;
    }

    /// <summary>Runs the hook on every member present when the pass began; members added during the pass wait for the next one.</summary>
    public void Run(HookMask hook, Runtime runtime)
    {
        int end = count;
        int i = 0;
        while (i < end)
        {
            try
            {
                switch (hook)
                {
                    case HookMask.Update:
                        for (; i < end; i++)
                        {
                            items[i]?.Update();
                        }

                        break;
                    case HookMask.FixedUpdate:
                        for (; i < end; i++)
                        {
                            items[i]?.FixedUpdate();
                        }

                        break;
                    default:
                        for (; i < end; i++)
                        {
                            items[i]?.LateUpdate();
                        }

                        break;
                }
            }
            catch (Exception exception)
            {
                runtime.ReportHookException(exception, items[i], hook.ToString());
                i++;
            }
        }

        Compact();
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Behaviour? behaviour = items[read];
            if (behaviour is null)
            {
                continue;
            }

            behaviour.HookSlots[slotIndex] = write;
            items[write++] = behaviour;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
