/*
 * Starts tweens that animate one property of a transform, graphic or canvas group. Each starter
 * wraps the property in a getter and setter, builds a ValueTween with a matching lerp and passes
 * it to Tweens.Play, which tags it with the component and hands it to the runtime's TweenSystem.
 * The kill and complete helpers find tweens by that tag, or by the game object owning the
 * component.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tweening;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation.</summary>
    Fast,

    /// <summary>Interpolates the angles themselves, so (0, 0, 3600) turns ten times.</summary>
    FastBeyond360,
}

/// <summary>Tweens of transforms, UI elements and colours, started with <c>Do...</c>.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> DoMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, () => transform.Position, v => transform.Position = v, end, duration);

    public static ValueTween<Vector3> DoLocalMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration);

    /// <summary>
    /// The setter re-reads the local position and replaces only X, so this can run beside
    /// DoLocalMoveY: if that tween has just set Y to 5, the write here keeps the 5. DoLocalMove
    /// writes all three axes.
    /// </summary>
    public static ValueTween<float> DoLocalMoveX(this Transform transform, float end, float duration) =>
        Make(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration);

    public static ValueTween<float> DoLocalMoveY(this Transform transform, float end, float duration) =>
        Make(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration);

    public static ValueTween<Vector3> DoScale(this Transform transform, Vector3 end, float duration) =>
        Make(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration);

    public static ValueTween<Vector3> DoScale(this Transform transform, float end, float duration) => DoScale(transform, new Vector3(end), duration);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Make(transform, () => transform.EulerAngles, v => transform.EulerAngles = v, endEuler, duration)
            : Tweens.Play(transform.Runtime, new ValueTween<Quaternion>(() => transform.Rotation, q => transform.Rotation = q, MathEx.Euler(endEuler), duration, Lerp.Rotation), transform);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        // The modes tween different value types, Quaternion and Vector3, hence the plain Tween
        // return type. Fast turns the end angles into one orientation, which drops whole turns:
        // (0, 0, 360) ends at the same orientation as zero.
        if (mode == RotateMode.Fast)
        {
            return Tweens.Play(transform.Runtime, new ValueTween<Quaternion>(() => transform.LocalRotation, q => transform.LocalRotation = q, MathEx.Euler(endEuler), duration, Lerp.Rotation), transform);
        }

        // Angles are tracked by the tween itself: read back from a quaternion they would wrap at 360.
        Vector3 angles = Vector3.Zero;
        // The getter only supplies the start; each step lerps between the stored start and end, so
        // angles are not read back on the way. From z 0 to 3600, an eased value of 0.5 writes
        // 1800, five turns.
        var tween = new ValueTween<Vector3>(() => angles = transform.LocalEulerAngles, v => { angles = v; transform.LocalEulerAngles = v; }, endEuler, duration, Vector3.Lerp);
        return Tweens.Play(transform.Runtime, tween, transform);
    }

    /// <summary>
    /// FlowLayout.Arrange rewrites AnchoredPosition on the children it places, so on such a child
    /// the tweened value lasts only until the next Arrange.
    /// </summary>
    public static ValueTween<Vector2> DoAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Play(rect.Runtime, new ValueTween<Vector2>(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, Vector2.Lerp), rect);

    public static ValueTween<Vector2> DoSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Play(rect.Runtime, new ValueTween<Vector2>(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration, Vector2.Lerp), rect);

    /// <summary>Fades the graphic's alpha.</summary>
    public static ValueTween<float> DoFade(this Graphic graphic, float end, float duration) =>
        Tweens.Play(graphic.Runtime, new ValueTween<float>(() => graphic.Alpha, v => graphic.Alpha = v, end, duration, Lerp.Float), graphic);

    /// <summary>
    /// Interpolates alpha along with red, green and blue, so a DoFade running on the same graphic
    /// competes for the alpha and the later write wins.
    /// </summary>
    public static ValueTween<Color> DoColor(this Graphic graphic, Color end, float duration) =>
        Tweens.Play(graphic.Runtime, new ValueTween<Color>(() => graphic.Color, v => graphic.Color = v, end, duration, Lerp.Colour), graphic);

    public static ValueTween<float> DoFade(this CanvasGroup group, float end, float duration) =>
        Tweens.Play(group.Runtime, new ValueTween<float>(() => group.Alpha, v => group.Alpha = v, end, duration, Lerp.Float), group);

    /// <summary>
    /// The FillAmount setter clamps to [0, 1], so an end beyond it stops the bar early: from 0 to
    /// 1.5 with linear easing, it is full after two thirds of the duration.
    /// </summary>
    public static ValueTween<float> DoFillAmount(this Image image, float end, float duration) =>
        Tweens.Play(image.Runtime, new ValueTween<float>(() => image.FillAmount, v => image.FillAmount = v, end, duration, Lerp.Float), image);

    /// <summary>Kills the tweens on this component; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int DoKill(this Component target, bool complete = false) => TweenSystem.For(target.Runtime).Kill(target, complete);

    /// <summary>Completes the tweens on this component at once.</summary>
    public static int DoComplete(this Component target) => TweenSystem.For(target.Runtime).Complete(target);

    /// <summary>Completes every tween on any component of this object (its transform, its text, its image).</summary>
    public static int DoComplete(this GameObject target) => TweenSystem.For(target.Runtime).Complete(target);

    /// <summary>
    /// Reaches tweens on different components of the object, because Play also records the owning
    /// GameObject. Nested tweens are skipped and not counted.
    /// </summary>
    public static int DoKill(this GameObject target, bool complete = false) => TweenSystem.For(target.Runtime).Kill(target, complete);

    /// <summary>
    /// The transform supplies the runtime and is also the tween's target, which lets DoKill on it
    /// find the tween.
    /// </summary>
    private static ValueTween<Vector3> Make(Transform transform, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tweens.Play(transform.Runtime, new ValueTween<Vector3>(get, set, end, duration, Vector3.Lerp), transform);

    private static ValueTween<float> Make(Transform transform, Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.Play(transform.Runtime, new ValueTween<float>(get, set, end, duration, Lerp.Float), transform);
}
