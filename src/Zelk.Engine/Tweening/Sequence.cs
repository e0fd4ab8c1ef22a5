/*
 * Plays child tweens and callbacks from one timeline. The building calls record start times and
 * stretch Duration; playback then comes from the base class, whose GoTo calls Begin once and Apply
 * on each step. Apply turns the eased fraction into a time and hands each child its own share
 * through GoTo, while position keeps the last time applied.
 */
namespace Zelk.Engine.Tweening;

/// <summary>Tweens and callbacks on one timeline: appended one after another, joined to run together, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> items = new();
    /// <summary>
    /// Start of the last inserted tween, used by Join; intervals and callbacks leave it alone.
    /// </summary>
    private float lastStart;
    private float position;

    internal Sequence()
    {
        // Apply scales the eased value into a time, so another curve would warp the whole
        // timeline.
        SetEase(Ease.Linear);
    }

    /// <summary>Runs after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Runs together with the last appended or inserted item.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        items.Add((atTime, tween, null));
        lastStart = atTime;
        // The length is read once, so a delay or loops set on the tween later do not stretch the
        // sequence.
        Duration = MathF.Max(Duration, atTime + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        items.Add((atTime, null, callback));
        Duration = MathF.Max(Duration, atTime);
        return this;
    }

    internal override bool TargetIsGone
    {
        get
        {
            if (base.TargetIsGone)
            {
                return true;
            }

            foreach ((float _, Tween? tween, Action? _) in items)
            {
                if (tween is not null && tween.TargetIsGone)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Below zero, so a callback at time 0 still counts as crossed by the first step.
    /// </summary>
    protected override void Begin() => position = -1f;

    protected override void Apply(float eased, int loopOffset)
    {
        float time = eased * Duration;
        if (time < position)
        {
            // Looped back to the start: the items play again.
            foreach ((float _, Tween? tween, Action? _) in items)
            {
                tween?.Rewind();
            }

            position = -1f;
        }

        foreach ((float start, Tween? tween, Action? callback) in items)
        {
            if (tween is not null)
            {
                // A tween at 1 lasting 2, stepped from 2.9 to 3.2, still gets GoTo(2.2) and lands
                // on its end; after that it is complete and skipped.
                if (time >= start && (position < start + tween.TotalDuration || !tween.IsComplete))
                {
                    tween.GoTo(time - start);
                }
            }
            else if (callback is not null && start > position && start <= time)
            {
                callback();
            }
        }

        position = time;
    }

    private static void Adopt(Tween tween)
    {
        if (float.IsInfinity(tween.TotalDuration))
        {
            throw new ArgumentException("A tween that loops for ever can't go in a sequence", nameof(tween));
        }

        // A nested tween stays active at its end, so it can replay after Rewind.
        tween.IsNested = true;
        tween.ReturnToStart();
    }
}
