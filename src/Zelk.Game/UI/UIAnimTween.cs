using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Tweening;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>Where a panel slides in from.</summary>
public enum SlideFrom
{
    Above,
    Below,
    Left,
    Right,
}

/// <summary>
/// Makes a panel slide in (from <see cref="value"/> units below, above, right or left of where it
/// belongs) or grow in from nothing each time it is shown, and shrink away when a close button
/// calls <see cref="Disable"/>. Runs on real time, so it plays behind a paused battle too.
/// </summary>
public sealed class UIAnimTween : Behaviour
{
    /// <summary>Seconds a grow or shrink takes when <see cref="timeDelay"/> is 0.</summary>
    public const float DefaultScaleTime = 0.25f;

    [NotCopied]
    public RectTransform? rectTransform;

    /// <summary>Where the panel belongs (its anchored position when it was shown).</summary>
    [NotCopied]
    public Vector3 startPos;

    /// <summary>How far it slides, in canvas units.</summary>
    public int value;

    /// <summary>Seconds the animation takes (0: <see cref="DefaultScaleTime"/> for growing).</summary>
    public float timeDelay;

    public bool isDown;

    public bool isUp;

    public bool isLeft;

    public bool isRight;

    public Ease ease = Ease.OutBack;

    /// <summary>Grow from nothing instead of sliding.</summary>
    public bool isScale;

    [NotCopied]
    private bool placed;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        if (isScale)
        {
            Transform.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnEnable()
    {
        if (isScale)
        {
            AnimScale();
            return;
        }

        if (rectTransform is null)
        {
            return;
        }

        // Where it belongs is taken once: showing it again while it still slides must not move its home.
        if (!placed)
        {
            startPos = new Vector3(rectTransform.AnchoredPosition, 0f);
            placed = true;
        }

        Vector2 home = new(startPos.X, startPos.Y);
        Vector2 from = isDown ? new Vector2(0f, value) : isUp ? new Vector2(0f, -value) : isLeft ? new Vector2(-value, 0f) : isRight ? new Vector2(value, 0f) : Vector2.Zero;
        rectTransform.AnchoredPosition = home + from;
        AnimMove();
    }

    protected override void OnDisable()
    {
        this.DoKill();
        rectTransform?.DoKill();
        Transform.DoKill();
        if (isScale)
        {
            Transform.LocalScale = Vector3.Zero;
        }
        else if (rectTransform is not null && placed)
        {
            rectTransform.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
        }
    }

    /// <summary>Grows the panel to full size; a panel already showing (not at zero) is left as it is.</summary>
    public void AnimScale()
    {
        if (Transform.LocalScale.LengthSquared() >= 1e-10f)
        {
            return;
        }

        if (timeDelay == 0f)
        {
            timeDelay = DefaultScaleTime;
        }

        Transform.DoScale(Vector3.One, timeDelay).SetUnscaled();
    }

    public void AnimMove()
    {
        if (rectTransform is not null)
        {
            rectTransform.DoAnchorPos(new Vector2(startPos.X, startPos.Y), timeDelay).SetEase(ease).SetUnscaled();
        }
    }

    /// <summary>Shrinks the panel away, then hides its parent (bound to close buttons).</summary>
    public void Disable()
    {
        if (timeDelay == 0f)
        {
            timeDelay = DefaultScaleTime;
        }

        Transform.DoScale(Vector3.Zero, timeDelay).SetUnscaled().OnComplete(DisableParrent);
    }

    public void DisableParrent() => Transform.Parent?.GameObject.SetActive(false);

    /// <summary>Makes <paramref name="panel"/> slide in from <paramref name="side"/> over <paramref name="distance"/> units whenever it is shown.</summary>
    public static UIAnimTween Slide(GameObject panel, SlideFrom side, int distance, float seconds = 0.3f)
    {
        UIAnimTween tween = panel.AddComponent<UIAnimTween>();
        tween.value = distance;
        tween.timeDelay = seconds;
        tween.isDown = side == SlideFrom.Above;
        tween.isUp = side == SlideFrom.Below;
        tween.isLeft = side == SlideFrom.Left;
        tween.isRight = side == SlideFrom.Right;
        return tween;
    }
}
