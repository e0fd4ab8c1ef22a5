using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;

namespace Zelk.Engine.Animation;

/// <summary>
/// Analytic IK for a two-bone limb (thigh, shin, foot or upper arm, forearm, hand): bend the
/// middle joint so the limb spans the distance to the target, swing it onto the target, then
/// turn the whole limb about the root-target line so the middle joint faces the hint.
/// </summary>
public static class TwoBoneIK
{
    private const float Slack = 1e-3f;

    /// <summary>Moves the end of upper-lower-end to <paramref name="target"/> (as near as the limb reaches); the bend direction says which way a straight limb bends (knees forward, elbows back).</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendDirection, Vector3? hint = null, float hintWeight = 0f)
    {
        Vector3 a = upper.Position;
        Vector3 b = lower.Position;
        Vector3 c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f)
        {
            return;
        }

        float lat = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lab - lcb) + Slack, lab + lcb - Slack);

        Vector3 ac = Vector3.Normalize(c - a);
        Vector3 ab = Vector3.Normalize(b - a);
        Vector3 ba = -ab;
        Vector3 bc = Vector3.Normalize(c - b);
        float acAb0 = Acos(Vector3.Dot(ac, ab));
        float baBc0 = Acos(Vector3.Dot(ba, bc));
        float acAb1 = Acos(((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat));
        float baBc1 = Acos(((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb));

        Vector3 axis = Vector3.Cross(c - a, b - a);
        if (axis.LengthSquared() < 1e-10f)
        {
            Vector3 bend = hint is { } h && hintWeight > 0f ? h - a : bendDirection;
            axis = Vector3.Cross(c - a, bend);
            if (axis.LengthSquared() < 1e-10f)
            {
                axis = Vector3.Cross(c - a, Math.Abs(ac.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }
        }

        axis = Vector3.Normalize(axis);
        upper.Rotation = Quaternion.CreateFromAxisAngle(axis, acAb1 - acAb0) * upper.Rotation;
        lower.Rotation = Quaternion.CreateFromAxisAngle(axis, baBc1 - baBc0) * lower.Rotation;

        // Swing the solved limb onto the target.
        Vector3 reach = end.Position - a;
        Vector3 toTarget = target - a;
        if (reach.LengthSquared() > 1e-10f && toTarget.LengthSquared() > 1e-10f)
        {
            upper.Rotation = MathEx.FromToRotation(Vector3.Normalize(reach), Vector3.Normalize(toTarget)) * upper.Rotation;
        }

        if (hint is not { } pole || hintWeight <= 0f || toTarget.LengthSquared() < 1e-10f)
        {
            return;
        }

        // Turn about the root-target line so the middle joint points at the hint; the end stays put.
        Vector3 line = Vector3.Normalize(toTarget);
        Vector3 joint = Flatten(lower.Position - a, line);
        Vector3 wanted = Flatten(pole - a, line);
        if (joint.LengthSquared() < 1e-10f || wanted.LengthSquared() < 1e-10f)
        {
            return;
        }

        float angle = MathEx.SignedAngle(joint, wanted, line) * MathEx.Deg2Rad * Math.Clamp(hintWeight, 0f, 1f);
        upper.Rotation = Quaternion.CreateFromAxisAngle(line, angle) * upper.Rotation;
    }

    private static Vector3 Flatten(Vector3 v, Vector3 normal) => v - (Vector3.Dot(v, normal) * normal);

    private static float Acos(float cosine) => MathF.Acos(Math.Clamp(cosine, -1f, 1f));
}
