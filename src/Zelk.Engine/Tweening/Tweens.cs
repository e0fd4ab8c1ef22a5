/*
 * Starts tweens on plain values and forwards kill, complete and query calls to the runtime's
 * TweenSystem. The starters end in that system's Play, which keeps the tween and advances it each
 * frame. Value tweens, sequences and delayed calls get no target here, so a caller who wants to
 * stop one keeps the returned tween. Lerp holds the interpolation functions shared with the
 * component helpers.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Tweening;

/// <summary>Tweens of plain values, sequences, and kill/complete by target.</summary>
public static class Tweens
{
    public static ValueTween<float> To(Runtime runtime, Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(runtime, new ValueTween<float>(getter, setter, end, duration, Lerp.Float), null);

    public static ValueTween<Vector2> To(Runtime runtime, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(runtime, new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp), null);

    public static ValueTween<Vector3> To(Runtime runtime, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(runtime, new ValueTween<Vector3>(getter, setter, end, duration, Vector3.Lerp), null);

    public static ValueTween<Color> To(Runtime runtime, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Play(runtime, new ValueTween<Color>(getter, setter, end, duration, Lerp.Colour), null);

    /// <summary>A number running from one value to another, passed to <paramref name="onValue"/> each frame (counters, timers).</summary>
    public static ValueTween<float> Value(Runtime runtime, float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        var tween = new ValueTween<float>(() => current, v => { current = v; onValue(v); }, to, duration, Lerp.Float);
        // Makes Begin take this value instead of the getter's, so beginning again restarts from it
        // even after current has moved on.
        tween.From(from);
        // With a duration of zero or less the system shows the end at once, so onValue can run
        // before this method returns.
        return Play(runtime, tween, null);
    }

    /// <summary>An empty sequence to append, join and insert tweens into.</summary>
    public static Sequence Sequence(Runtime runtime) => TweenSystem.For(runtime).Play(new Sequence());

    /// <summary>Calls back after a delay (game time, or real time when unscaled).</summary>
    public static Tween DelayedCall(Runtime runtime, float delay, Action callback, bool unscaled = false)
    {
        // The system's immediate end for zero-length tweens excludes sequences, so starting one
        // with a delay of 0 does not finish it inside Play.
        Sequence sequence = Sequence(runtime).AppendInterval(delay);
        sequence.SetUnscaled(unscaled);
        sequence.OnComplete(callback);
        return sequence;
    }

    public static int Kill(Runtime runtime, object target, bool complete = false) => TweenSystem.For(runtime).Kill(target, complete);

    public static int Complete(Runtime runtime, object target) => TweenSystem.For(runtime).Complete(target);

    /// <summary>
    /// Counts active nested tweens too, which Kill skips, so this can be true when Kill would
    /// return 0.
    /// </summary>
    public static bool IsTweening(Runtime runtime, object target) => TweenSystem.For(runtime).IsTweening(target);

    internal static T Play<T>(Runtime runtime, T tween, Component? target) where T : Tween
    {
        if (target is not null)
        {
            // Both are set before the system gets the tween, since its lookups compare a component
            // with Target and a game object with TargetObject.
            tween.Target = target;
            tween.TargetObject = target.GameObject;
        }

        return TweenSystem.For(runtime).Play(tween);
    }
}

/// <summary>Unclamped interpolations (incremental loops go past the end).</summary>
internal static class Lerp
{
    /// <summary>
    /// With a = 0 and b = 10, a t of 1.5 (eased 0.5 plus loop offset 1) gives 15.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Color, Color, float, Color> Colour = (a, b, t) =>
        new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = Quaternion.Slerp;
}
