using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// Shows a floating number over every fighter it watches when it is hit: white for a plain hit,
/// larger and gold for a critical one. In a melee the numbers stay readable: blows on one fighter
/// within <see cref="MergeWindow"/> of each other add up on one number, a number over a fighter
/// whose neighbour's number is still fresh hangs a step higher, and every number climbs as it
/// fades. Numbers come from a pool that grows to the busiest moment.
/// </summary>
public sealed class DamageNumbers : Behaviour
{
    public static readonly Color NormalColor = Color.White;

    public static readonly Color CriticalColor = Color.FromHex("#FFC93C");

    /// <summary>Seconds after a blow in which the next blow on the same fighter adds to its number.</summary>
    public const float MergeWindow = 0.6f;

    /// <summary>Numbers hanging over fighters closer together than this, metres, on the ground plane, stack.</summary>
    public const float StackRadius = 1.5f;

    /// <summary>Seconds a number counts as fresh for stacking (about its pop-in).</summary>
    public const float StackWindow = 0.9f;

    /// <summary>Height of one step of a stack, metres, up to <see cref="StackStepDistance"/> from the camera.</summary>
    public const float StackStep = 0.45f;

    /// <summary>Beyond this distance from the camera, metres, a step grows with it, so it stays as tall on screen.</summary>
    public const float StackStepDistance = 12f;

    /// <summary>Highest step a number is put on.</summary>
    public const int MaxStack = 3;

    /// <summary>Metres a second a number climbs.</summary>
    public const float RiseSpeed = 0.5f;

    [NotCopied]
    private readonly List<Entry> pool = new();

    [NotCopied]
    private Action<DamageTaken>? show;

    /// <summary>Blows shown so far, merged ones included (for tests and tools).</summary>
    public int Shown { get; private set; }

    /// <summary>The numbers up now (for tests and tools).</summary>
    public IEnumerable<DamageTxt> Live => pool.Where(p => p.Number.GameObject.ActiveSelf).Select(p => p.Number);

    /// <summary>Shows this fighter's hits from now on.</summary>
    public void Watch(Health health)
    {
        show ??= Show;
        health.Damaged += show;
    }

    public void Show(DamageTaken hit)
    {
        // A headless battle has no one to read them; the count still tells tests they would appear.
        // No random draw here: a battle must play the same with or without a window.
        Shown++;
        if (Runtime.Headless)
        {
            return;
        }

        float now = Time.TimeSinceStart;
        if (Merging(hit.Health, now) is { } running)
        {
            running.Total += hit.Amount;
            running.LastHit = now;
            running.Critical |= hit.IsCritical;
            Paint(running);
            running.Number.Bump((int)running.Total);
            return;
        }

        Vector3 head = hit.Health.Transform.Position + new Vector3(0f, 2.3f * hit.Health.Transform.LossyScale.Y, 0f);
        Entry entry = Take();
        entry.Source = hit.Health;
        entry.Total = hit.Amount;
        entry.Critical = hit.IsCritical;
        entry.StartedAt = now;
        entry.LastHit = now;
        entry.Ground = head;
        entry.Step = FreeStep(head, now);
        entry.Number.Transform.Position = head + new Vector3(0f, entry.Step * StepHeight(head), 0f);
        entry.Number.RiseSpeed = RiseSpeed;
        Paint(entry);
        entry.Number.GameObject.SetActive(true);
        entry.Number.StartAnim((int)hit.Amount);
    }

    private Entry? Merging(Health health, float now)
    {
        foreach (Entry entry in pool)
        {
            if (entry.Source == health && entry.Number.GameObject.ActiveSelf && now - entry.LastHit <= MergeWindow)
            {
                return entry;
            }
        }

        return null;
    }

    // A step keeps its height on screen however far off the fight is.
    private float StepHeight(Vector3 at)
    {
        float distance = Camera.Main(Runtime) is { } eye ? Vector3.Distance(eye.Transform.Position, at) : 0f;
        return StackStep * MathF.Max(1f, distance / StackStepDistance);
    }

    // The lowest step no fresh number near this spot is standing on.
    private int FreeStep(Vector3 at, float now)
    {
        int taken = 0;
        foreach (Entry entry in pool)
        {
            if (!entry.Number.GameObject.ActiveSelf || now - entry.StartedAt > StackWindow)
            {
                continue;
            }

            float dx = entry.Ground.X - at.X;
            float dz = entry.Ground.Z - at.Z;
            if ((dx * dx) + (dz * dz) < StackRadius * StackRadius)
            {
                taken |= 1 << Math.Min(entry.Step, 31);
            }
        }

        for (int step = 0; step < MaxStack; step++)
        {
            if ((taken & (1 << step)) == 0)
            {
                return step;
            }
        }

        return MaxStack;
    }

    private static void Paint(Entry entry)
    {
        WorldLabel label = entry.Number.text!;
        label.Color = entry.Critical ? CriticalColor : NormalColor;
        label.PixelHeight = entry.Critical ? 30f : 20f;
    }

    private Entry Take()
    {
        foreach (Entry free in pool)
        {
            if (!free.Number.GameObject.ActiveSelf)
            {
                return free;
            }
        }

        GameObject made = Runtime.CreateObject("Damage Number");
        made.Transform.SetParent(Transform, worldPositionStays: false);
        WorldLabel label = made.AddComponent<WorldLabel>();
        DamageTxt number = made.AddComponent<DamageTxt>();
        number.text = label;
        var entry = new Entry(number);
        pool.Add(entry);
        return entry;
    }

    private sealed class Entry(DamageTxt number)
    {
        public DamageTxt Number { get; } = number;

        public Health? Source;

        public float Total;

        public bool Critical;

        public float StartedAt;

        public float LastHit;

        public Vector3 Ground;

        public int Step;
    }
}
