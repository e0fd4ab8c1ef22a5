using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>One reward of an opened chest: its icon grows in while its number counts up from 0.</summary>
public sealed class UIItemWhenOpenChest : Behaviour
{
    public Text? TMP;

    public Image? Icon;

    /// <summary>Count-up time, seconds.</summary>
    public float Duration = 0.6f;

    /// <summary>The small marker shown on weapon-shard rewards.</summary>
    public Image? ShardForWeaponIcon;

    public Vector3 originalScaleIcon = Vector3.One;

    public int originalNumber;

    [NotCopied]
    private Routine? counting;

    protected override void OnEnable() => ShardForWeaponIcon?.GameObject.SetActive(false);

    protected override void OnDisable()
    {
        StopRoutine(counting);
        counting = null;
    }

    public void ShowShardIcon() => ShardForWeaponIcon?.GameObject.SetActive(true);

    /// <summary>Shrinks the icon to nothing and shows 0, remembering what to grow and count back to.</summary>
    public void HideInfo()
    {
        if (Icon is not null)
        {
            originalScaleIcon = Icon.Transform.LocalScale;
            Icon.Transform.LocalScale = Vector3.Zero;
        }

        if (TMP is not null)
        {
            originalNumber = int.TryParse(TMP.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            TMP.Value = "0";
        }
    }

    public void Count() => counting = StartRoutine(CountUp());

    private IEnumerator CountUp()
    {
        float t = 0f;
        while (t < Duration)
        {
            float k = Math.Clamp(t / Duration, 0f, 1f);
            Show(k);
            t += Time.DeltaTime;
            yield return WaitFrame.Instance;
        }

        Show(1f);
        counting = null;
    }

    private void Show(float k)
    {
        if (Icon is not null)
        {
            Icon.Transform.LocalScale = originalScaleIcon * k;
        }

        if (TMP is not null)
        {
            TMP.Value = ((int)(originalNumber * k)).ToString(CultureInfo.InvariantCulture);
        }
    }
}
