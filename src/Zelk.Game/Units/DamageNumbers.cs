using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// Shows a floating number over every fighter it watches when it is hit: white for a plain hit,
/// larger and gold for a critical one. Numbers come from a pool that grows to the busiest moment.
/// </summary>
public sealed class DamageNumbers : Behaviour
{
    public static readonly Color NormalColor = Color.White;

    public static readonly Color CriticalColor = Color.FromHex("#FFC93C");

    [NotCopied]
    private readonly List<DamageTxt> pool = new();

    [NotCopied]
    private Action<DamageTaken>? show;

    /// <summary>Numbers shown so far (for tests and tools).</summary>
    public int Shown { get; private set; }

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

        DamageTxt number = Take();
        float side = ((Shown % 5) - 2) * 0.2f;
        number.Transform.Position = hit.Health.Transform.Position + new Vector3(side, 2.3f * hit.Health.Transform.LossyScale.Y, 0f);
        WorldLabel label = number.text!;
        label.Color = hit.IsCritical ? CriticalColor : NormalColor;
        label.PixelHeight = hit.IsCritical ? 30f : 20f;
        number.GameObject.SetActive(true);
        number.StartAnim((int)hit.Amount);
    }

    private DamageTxt Take()
    {
        foreach (DamageTxt free in pool)
        {
            if (!free.GameObject.ActiveSelf)
            {
                return free;
            }
        }

        GameObject made = Runtime.CreateObject("Damage Number");
        made.Transform.SetParent(Transform, worldPositionStays: false);
        WorldLabel label = made.AddComponent<WorldLabel>();
        DamageTxt number = made.AddComponent<DamageTxt>();
        number.text = label;
        pool.Add(number);
        return number;
    }
}
