using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>The castle the player defends in Survival: a health that keeps its HUD bar and its "health/max" text up to date on every hit.</summary>
public sealed class Castle : Health
{
    /// <summary>The HUD bar whose fill shows the health fraction.</summary>
    public Image? hp;

    /// <summary>The HUD text showing health and maximum.</summary>
    public Text? text;

    protected override void Awake()
    {
        base.Awake();
        ShowText();
    }

    public override void DealDamage(float amount, Vector3 hitPosition, GameObject? attacker)
    {
        base.DealDamage(amount, hitPosition, attacker);
        if (hp is not null)
        {
            hp.FillAmount = CurrentHealth / MaxHealth;
        }

        ShowText();
    }

    private void ShowText()
    {
        if (text is not null)
        {
            text.Value = HealthText(CurrentHealth, MaxHealth);
        }
    }

    /// <summary>"health/max" in the numbers' own shortest form (460/500, 437.5/500).</summary>
    public static string HealthText(float health, float maxHealth) =>
        health.ToString(CultureInfo.InvariantCulture) + "/" + maxHealth.ToString(CultureInfo.InvariantCulture);
}
