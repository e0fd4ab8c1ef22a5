/*
 * Measures that a busy physics scene, once warm, runs without allocating managed memory. Forty
 * soldiers carrying Marcher, a stack of boxes, a driven car, a trigger zone and a wall keep
 * contacts, triggers, rays and wheels at work. The scene first runs 400 steps uncounted, then 600
 * more between two readings of the thread's allocation counter.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class SteadyStateTests
{
    /// <summary>A soldier's step: steer, look ahead with a ray, hear collisions.</summary>
    private sealed class Marcher : Behaviour, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// Both buffers are made once and refilled in each fixed update. Creating them there would
        /// itself allocate and spoil the measurement.
        /// </summary>
        private readonly RaycastHit[] hits = new RaycastHit[4];
        private readonly Collider[] near = new Collider[8];
        public int Heard;

        protected internal override void FixedUpdate()
        {
            RigidBody body = GetComponent<RigidBody>()!;
            float side = 0.3f * MathF.Sin(Transform.Position.X);
            // Keeps the vertical speed, so gravity and contacts still act. The sideways part
            // depends on position alone, which makes the path repeatable.
            body.Velocity = new Vector3(side, body.Velocity.Y, 2f);
            if (Runtime.GetSystem<PhysicsWorld>()!.Raycast(Transform.Position, Vector3.UnitZ, out RaycastHit _, 10f))
            {
                Heard++;
            }

            Runtime.GetSystem<PhysicsWorld>()!.RaycastNonAlloc(Transform.Position, Vector3.UnitZ, hits, 10f);
            Runtime.GetSystem<PhysicsWorld>()!.OverlapSphereNonAlloc(Transform.Position, 1.5f, near);
        }

        public void OnCollisionStay(Collision collision) => Heard += collision.ContactCount;

        public void OnTriggerStay(Collider other) => Heard++;
    }

    [Fact]
    public void A_warm_step_of_a_busy_scene_allocates_nothing()
    {
        var scene = new PhysicsScene();
        scene.Ground(size: 400f);
        GameObject zone = scene.World.Create("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 20f);
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(30f, 2f, 30f);
        trigger.IsTrigger = true;
        for (int i = 0; i < 40; i++)
        {
            // Eight columns and five rows, 1.2 apart: i = 39 stands at x = 8.4, z = 4.8. With
            // radius 0.35 the soldiers start clear of each other.
            RigidBody soldier = scene.Capsule(new Vector3((i % 8) * 1.2f, 0f, (i / 8) * 1.2f));
            soldier.GameObject.AddComponent<Marcher>();
        }

        for (int i = 0; i < 6; i++)
        {
            // A spacing of 1.01 leaves a centimetre between the unit boxes, so the stack does not
            // start out overlapping.
            scene.Box(new Vector3(-5f, 0.5f + (i * 1.01f), 5f), Vector3.One);
        }

        var car = new WheelColliderTests.Car(scene, new Vector3(-30f, 1.2f, 0f), Quaternion.Identity);
        car.Drive(motor: 150f, steer: 25f);

        // The soldiers end up pressed against a wall and each other: contacts, triggers and rays every step.
        GameObject wall = scene.World.Create("Wall");
        wall.Transform.Position = new Vector3(4f, 1f, 9f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 0.5f);

        // Lets one-time costs, such as compiling methods on first use and growing collections,
        // fall before the count begins.
        scene.Steps(400);
        // Counts only what this thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes would mean little if the soldiers had met
        // nothing.
        Assert.All(scene.Runtime.FindObjectsOfType<Marcher>(), m => Assert.True(m.Heard > 0));
    }
}
