using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Tweening;

namespace Zelk.Game.Units;

/// <summary>
/// A floating damage number: pops in with a bounce over 1 s, shrinks away over the next 0.5 s, then
/// switches itself off for reuse. While it shows it drifts upwards at <see cref="RiseSpeed"/>, so
/// the numbers of a quick run of blows climb apart instead of piling up.
/// </summary>
public sealed class DamageTxt : Behaviour
{
    public WorldLabel? text;

    /// <summary>Metres a second the number climbs while it shows.</summary>
    public float RiseSpeed;

    protected override void Awake() => text ??= GetComponent<WorldLabel>();

    public void StartAnim(int damage)
    {
        SetText(damage);
        Transform.DoKill();
        Transform.LocalScale = Vector3.Zero;
        Transform.DoScale(1f, 1f).SetEase(Ease.OutBounce);
        Transform.DoScale(0f, 0.5f).SetDelay(1f).OnComplete(Complete);
    }

    /// <summary>
    /// Shows a new total on a number already up (blows on one fighter in quick succession): a short
    /// punch from a little larger, then the usual second before it shrinks away.
    /// </summary>
    public void Bump(int total)
    {
        SetText(total);
        Transform.DoKill();
        Transform.LocalScale = new Vector3(1.3f);
        Transform.DoScale(1f, 0.2f).SetEase(Ease.OutQuad);
        Transform.DoScale(0f, 0.5f).SetDelay(1f).OnComplete(Complete);
    }

    protected override void LateUpdate()
    {
        if (RiseSpeed != 0f)
        {
            Transform.Position += Vector3.UnitY * (RiseSpeed * Time.DeltaTime);
        }

        if (text is not null)
        {
            text.Scale = Transform.LocalScale.X;
        }
    }

    public void Complete() => GameObject.SetActive(false);

    private void SetText(int damage)
    {
        if (text is not null)
        {
            text.Text = damage.ToString(CultureInfo.InvariantCulture);
        }
    }
}
