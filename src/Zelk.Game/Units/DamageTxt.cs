using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Tweening;

namespace Zelk.Game.Units;

/// <summary>A floating damage number: pops in with a bounce over 1 s, shrinks away over the next 0.5 s, then switches itself off for reuse.</summary>
public sealed class DamageTxt : Behaviour
{
    public WorldLabel? text;

    protected override void Awake() => text ??= GetComponent<WorldLabel>();

    public void StartAnim(int damage)
    {
        if (text is not null)
        {
            text.Text = damage.ToString(CultureInfo.InvariantCulture);
        }

        Transform.DoKill();
        Transform.LocalScale = Vector3.Zero;
        Transform.DoScale(1f, 1f).SetEase(Ease.OutBounce);
        Transform.DoScale(0f, 0.5f).SetDelay(1f).OnComplete(Complete);
    }

    protected override void LateUpdate()
    {
        if (text is not null)
        {
            text.Scale = Transform.LocalScale.X;
        }
    }

    public void Complete() => GameObject.SetActive(false);
}
