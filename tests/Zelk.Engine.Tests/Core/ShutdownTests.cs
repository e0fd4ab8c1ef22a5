/*
 * Checks that shutting the runtime down disposes its systems in reverse order of adding, once
 * each, even when one of them throws. Both Held systems write to one shared list, which therefore
 * shows the order of release. The test shuts down twice, then runs more frames to see that the box
 * stays where it was.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Core;

public class ShutdownTests
{
    private sealed class Held(string name, List<string> released) : RuntimeSystem, IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose()
        {
            Disposals++;
            released.Add(name);
        }
    }

    private sealed class Broken : RuntimeSystem, IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("stuck");
    }

    [Fact]
    public void Shutdown_releases_disposable_systems_once_last_added_first_even_when_one_fails()
    {
        var world = new TestWorld();
        var released = new List<string>();
        var first = new Held("first", released);
        var second = new Held("second", released);
        world.Runtime.AddSystem(first);
        // Sits between the two Held systems, so "first" reaches the list only if Shutdown carries
        // on past the exception.
        world.Runtime.AddSystem(new Broken());
        world.Runtime.AddSystem(second);
        PhysicsWorld physics = PhysicsWorld.Of(world.Runtime);
        GameObject box = world.Create("Box");
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        world.Frame(3);

        world.Runtime.Shutdown();
        // The second call must find nothing left to dispose, or Disposals would be 2.
        world.Runtime.Shutdown();

        Assert.Equal(["second", "first"], released);
        Assert.Equal(1, first.Disposals);
        Assert.True(physics.IsDisposed);
        Assert.Contains(world.Runtime.Log.RecentLines(), e => e.Message.Contains("Shutting down Broken failed: stuck"));

        // A frame after the end moves nothing and touches no released memory.
        Vector3 before = box.Transform.Position;
        world.Frame(2);
        Assert.Equal(before, box.Transform.Position);
    }
}
