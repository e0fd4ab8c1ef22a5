using System.Collections;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// A health bar: the red fill shows the health at once, and a white bar of recent damage behind it
/// glides down to the new value over <see cref="DurationTimeForWhiteHP.DurationTime"/> after a loss
/// (further losses while it glides only move its end). Drives HUD images and text, a bar over a
/// soldier's head (<see cref="WorldBar"/>), or both. The bar over a head goes once it has
/// drained to empty (nobody needs an empty bar over a body) and comes back if health returns.
/// </summary>
public sealed class UIHealth : Behaviour, IHealthBar
{
    public Text? HealthTxt;

    public Image? HealthImg;

    public Image? WhiteHealthImg;

    /// <summary>The bar over the unit's head, if it has one.</summary>
    public WorldBar? Bar;

    [NotCopied]
    private float healthValueNormalized = 1f;

    [NotCopied]
    private Routine? whiteRoutine;

    [NotCopied]
    private float oldHealthValueNormalized;

    [NotCopied]
    private float whiteFill = 1f;

    [NotCopied]
    private WaitSeconds? stepWait;

    public DurationTimeForWhiteHP DurationTime = DurationTimeForWhiteHP.Default;

    public float HealthFraction => healthValueNormalized;

    public float WhiteFraction => whiteFill;

    public bool WhiteBarRunning => whiteRoutine is { IsRunning: true };

    public void UpdateHealth(float health, float maxHealth)
    {
        oldHealthValueNormalized = healthValueNormalized;
        healthValueNormalized = health / maxHealth;
        if (HealthImg is not null)
        {
            HealthImg.FillAmount = healthValueNormalized;
        }

        if (Bar is not null)
        {
            Bar.Fill = healthValueNormalized;
            Bar.Trail = Math.Max(whiteFill, healthValueNormalized);
        }

        if (HealthTxt is not null)
        {
            HealthTxt.Value = Castle.HealthText(health, maxHealth);
        }

        if (!WhiteBarRunning && oldHealthValueNormalized > healthValueNormalized && IsActiveAndEnabled)
        {
            whiteRoutine = StartRoutine(WhiteHealthHandler(oldHealthValueNormalized));
        }
        else if (!WhiteBarRunning && healthValueNormalized > whiteFill)
        {
            // A rise leaves the white bar where it was, behind the fill.
            SetWhite(whiteFill);
        }

        ShowBarWhileAlive();
    }

    public IEnumerator WhiteHealthHandler(float _value)
    {
        float elapsed = 0f;
        float duration = DurationTime.DurationTime;
        while (elapsed < duration)
        {
            elapsed += Time.FixedDeltaTime;
            SetWhite(_value + ((healthValueNormalized - _value) * Math.Clamp(elapsed / duration, 0f, 1f)));
            yield return stepWait ??= new WaitSeconds(Time.FixedDeltaTime);
        }

        whiteRoutine = null;
        ShowBarWhileAlive();
    }

    private void ShowBarWhileAlive()
    {
        if (Bar is not null)
        {
            Bar.Enabled = healthValueNormalized > 0f || WhiteBarRunning;
        }
    }

    private void SetWhite(float fill)
    {
        whiteFill = fill;
        if (WhiteHealthImg is not null)
        {
            WhiteHealthImg.FillAmount = fill;
        }

        if (Bar is not null)
        {
            Bar.Trail = Math.Max(fill, Bar.Fill);
        }
    }

    protected override void OnEnable() => StopWhite();

    protected override void OnDisable() => StopWhite();

    private void StopWhite()
    {
        if (whiteRoutine is not null)
        {
            StopRoutine(whiteRoutine);
            whiteRoutine = null;
        }
    }
}
