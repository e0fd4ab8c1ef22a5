/*
 * Wraps a TestWorld and its PhysicsWorld so that a physics test can set up ground, boxes, balls
 * and soldiers in a line each. The builders create an object in that world, place it, give it a
 * collider and, except for the ground, a rigid body, then return the component a test is likely to
 * adjust. Steps then advances the world, and Errors reads back what the runtime logged.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

/// <summary>A test world with a physics world and builders for the usual bodies.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene(ulong seed = 1)
    {
        World = new TestWorld(seed: seed);
        // The world must exist first, because the physics world is looked up from its runtime.
        Physics = PhysicsWorld.Of(World.Runtime);
    }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public PhysicsWorld Physics { get; }

    public List<string> Calls => World.Calls;

    /// <summary>
    /// Runs whole frames, not bare physics steps, so behaviours get their updates too. A frame
    /// covers 0.02 s: 50 of them move a body at 1 m/s by one metre.
    /// </summary>
    public void Steps(int steps = 1) => World.Frame(steps);

    /// <summary>A static slab whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 100f, int layer = 0)
    {
        GameObject ground = World.Create("Ground");
        ground.Layer = layer;
        // The slab is 1 m thick, so its centre lies half a metre under the top: top = 0 puts it at
        // y = -0.5. With no rigid body added, it stays where it is.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public RigidBody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box", int layer = 0)
    {
        GameObject box = World.Create(name);
        box.Layer = layer;
        // The position is the centre and the size is full edge lengths, so a unit box at y = 0.5
        // just touches ground at 0.
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        RigidBody body = box.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public RigidBody Sphere(Vector3 position, float radius, float mass = 1f, string name = "Ball", int layer = 0)
    {
        GameObject ball = World.Create(name);
        ball.Layer = layer;
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        RigidBody body = ball.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>A soldier-like capsule: 1.8 m tall, rotation frozen, standing with its feet at <paramref name="feet"/>.</summary>
    public RigidBody Capsule(Vector3 feet, string name = "Soldier", int layer = 0)
    {
        GameObject soldier = World.Create(name);
        soldier.Layer = layer;
        // Half of the 1.8 m height lifts the centre so that the capsule's lowest point is at the
        // feet.
        soldier.Transform.Position = feet + new Vector3(0f, 0.9f, 0f);
        CapsuleCollider capsule = soldier.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        RigidBody body = soldier.AddComponent<RigidBody>();
        body.Mass = 70f;
        // Without this a tall, narrow capsule would topple at the first push.
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        return body;
    }

    /// <summary>
    /// Builds a new list from the log's recent lines, warnings included, and clears nothing. A
    /// later call therefore still holds earlier messages, and callers compare running totals.
    /// </summary>
    public List<string> Errors()
    {
        var errors = new List<string>();
        foreach (var entry in Runtime.Log.RecentLines())
        {
            // Relies on the log levels being ordered by severity, so that everything from Warning
            // up is kept.
            if (entry.Level >= Zelk.Engine.Diagnostics.LogLevel.Warning)
            {
                errors.Add(entry.Message);
            }
        }

        return errors;
    }
}
