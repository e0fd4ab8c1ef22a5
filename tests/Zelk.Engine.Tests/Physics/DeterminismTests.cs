/*
 * Simulates the same crowded scene twice and demands identical results down to the last bit. Run
 * builds a fresh scene with a fixed seed, drops six ragdolls made by Ragdoll, drives a car beside
 * them and samples the poses as it goes; the test then compares the two samples number by number.
 * Anything in Run that varied between calls would break the comparison.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void A_ragdoll_pile_and_a_driven_car_stepped_twice_from_the_same_start_end_in_the_same_poses_bit_for_bit()
    {
        int[] first = Run();
        int[] second = Run();

        // Checked first because the count below indexes both arrays by the first one's length.
        Assert.Equal(first.Length, second.Length);
        int differing = Enumerable.Range(0, first.Length).Count(i => first[i] != second[i]);
        Assert.Equal(0, differing);
    }

    // Every body's position and rotation, as raw float bits, after every 50th of 300 steps.
    private static int[] Run()
    {
        var scene = new PhysicsScene(seed: 7);
        scene.Ground();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            // i / 2 is integer division, so the ragdolls stack in pairs: i = 5 starts at (0.3,
            // 5.0, 0.5).
            Vector3 at = new(i % 2 * 0.3f, 1.5f + (i * 0.7f), (i / 2) * 0.25f);
            // Ragdoll is a lazy iterator; AddRange runs it to the end, and only that creates the
            // limbs.
            bodies.AddRange(Ragdoll(scene, at, MathEx.Euler(i * 17f, i * 41f, i * 9f), $"Ragdoll {i}"));
        }

        var car = new WheelColliderTests.Car(scene, new Vector3(8f, 1.2f, 0f), Quaternion.Identity);
        bodies.Add(car.Body);

        var poses = new List<int>();
        for (int step = 1; step <= 300; step++)
        {
            car.Drive(motor: 600f, steer: step < 150 ? 15f : -10f);
            scene.Steps();
            if (step % 50 == 0)
            {
                foreach (RigidBody body in bodies)
                {
                    Vector3 p = body.Transform.Position;
                    Quaternion q = body.Transform.Rotation;
                    // Bits, unlike floats, tell 0 from -0 and let identical NaNs match.
                    poses.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits));
                }
            }
        }

        return poses.ToArray();
    }

    // A hip box with a chest and two legs on character joints: enough limbs to tangle in a pile.
    private static IEnumerable<RigidBody> Ragdoll(PhysicsScene scene, Vector3 hips, Quaternion tilt, string name)
    {
        RigidBody root = scene.Box(hips, new Vector3(0.35f, 0.2f, 0.2f), 10f, name);
        root.Transform.Rotation = tilt;
        yield return root;
        foreach ((string part, Vector3 offset, Vector3 size) in new[]
        {
            ("Chest", new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.45f, 0.22f)),
            ("LeftLeg", new Vector3(-0.1f, -0.45f, 0f), new Vector3(0.14f, 0.7f, 0.14f)),
            ("RightLeg", new Vector3(0.1f, -0.45f, 0f), new Vector3(0.14f, 0.7f, 0.14f)),
        })
        {
            // The offset is turned by the same tilt as the limb, so the figure leans as one piece.
            RigidBody limb = scene.Box(hips + Vector3.Transform(offset, tilt), size, 5f, $"{name} {part}");
            limb.Transform.Rotation = tilt;
            CharacterJoint joint = limb.GameObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = root;
            // Points from the limb back to the hips, before tilting: (0, -1, 0) for the chest.
            joint.TwistAxis = Vector3.Normalize(-offset);
            joint.SwingLimit = 50f;
            yield return limb;
        }
    }
}
