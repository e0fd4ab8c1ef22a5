using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tweening;

/// <summary>Plays every running tween in the animation phase of the frame, on game or real time. Installed on first use.</summary>
public sealed class TweenSystem : RuntimeSystem
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> added = new();

    public override IReadOnlyList<Type> RunsAfter => [typeof(PhysicsWorld), typeof(AnimationSystem)];
    private bool updating;

    private TweenSystem()
    {
    }

    public int ActiveCount => active.Count + added.Count;

    public static TweenSystem For(Runtime runtime) => runtime.GetOrAddSystem(static _ => new TweenSystem());

    public override void Animate(Runtime runtime, float deltaTime)
    {
        float unscaled = runtime.Time.UnscaledDeltaTime;
        updating = true;
        try
        {
            int write = 0;
            for (int i = 0; i < active.Count; i++)
            {
                Tween tween = active[i];
                if (tween.IsNested || !tween.Advance(tween.IsUnscaled ? unscaled : deltaTime))
                {
                    continue;
                }

                active[write++] = tween;
            }

            active.RemoveRange(write, active.Count - write);
        }
        finally
        {
            updating = false;
        }

        // Tweens started by callbacks wait for the next frame.
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>Starts playing a tween (the Do... helpers call this).</summary>
    public T Play<T>(T tween) where T : Tween
    {
        (updating ? added : active).Add(tween);
        if (tween.Duration <= 0f && tween.Delay <= 0f && tween is not Sequence)
        {
            // A zero-length tween takes effect at once; its callbacks come with the next update.
            tween.ShowEnd();
        }

        return tween;
    }

    /// <summary>Kills the tweens on a target (or on any component of a game object); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int count = 0;
        count += KillIn(active, target, complete);
        count += KillIn(added, target, complete);
        return count;
    }

    /// <summary>Jumps the tweens on a target to their end and completes them.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    public bool IsTweening(object target)
    {
        foreach (Tween tween in active)
        {
            if (tween.IsActive && Matches(tween, target))
            {
                return true;
            }
        }

        foreach (Tween tween in added)
        {
            if (tween.IsActive && Matches(tween, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every tween (scene unload, tests).</summary>
    public void KillAll()
    {
        foreach (Tween tween in active.ToArray())
        {
            tween.Kill();
        }

        foreach (Tween tween in added.ToArray())
        {
            tween.Kill();
        }
    }

    private static int KillIn(List<Tween> tweens, object target, bool complete)
    {
        int count = 0;

        // Snapshot: completion callbacks may start or kill other tweens.
        foreach (Tween tween in tweens.ToArray())
        {
            if (tween.IsActive && !tween.IsNested && Matches(tween, target))
            {
                tween.Kill(complete);
                count++;
            }
        }

        return count;
    }

    private static bool Matches(Tween tween, object target) =>
        ReferenceEquals(tween.Target, target) || (target is GameObject gameObject && ReferenceEquals(tween.TargetObject, gameObject));
}
