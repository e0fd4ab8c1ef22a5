using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Automation;

/// <summary>
/// One number for where everything in the world is: every live object's name, active flag,
/// position and rotation, bit for bit, in hierarchy order. Two runs of the same seed, flags and
/// script must end with the same digest; the first bit of drift anywhere changes it.
/// </summary>
public static class StateDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The digest of the runtime's live objects and how many there are.</summary>
    public static (ulong Digest, int Objects) Of(Runtime runtime)
    {
        var objects = new List<GameObject>();
        runtime.CollectLiveObjects(objects);
        ulong hash = Offset;
        foreach (GameObject gameObject in objects)
        {
            foreach (char c in gameObject.Name)
            {
                hash = (hash ^ c) * Prime;
            }

            hash = (hash ^ (gameObject.ActiveInHierarchy ? 1UL : 0UL)) * Prime;
            Vector3 p = gameObject.Transform.Position;
            Quaternion q = gameObject.Transform.Rotation;
            foreach (float value in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * Prime;
            }
        }

        return (hash, objects.Count);
    }
}
