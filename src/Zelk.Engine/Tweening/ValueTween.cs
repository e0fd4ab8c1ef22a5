namespace Zelk.Engine.Tweening;

/// <summary>A tween of one value read and written through accessors.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start = default!;
    private T? from;
    private bool hasFrom;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    public T EndValue => end;

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> From(T value)
    {
        from = value;
        hasFrom = true;
        return this;
    }

    protected override void Begin() => start = hasFrom ? from! : getter();

    // The lerps don't clamp, so incremental loops carry on past the end value.
    protected override void Apply(float eased, int loopOffset) => setter(lerp(start, end, eased + loopOffset));
}
