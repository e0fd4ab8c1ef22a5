/*
 * Builds a small scene in each test, steps the physics a fixed number of times, then checks which
 * contact hooks ran and where the bodies ended up. Listener is the shared probe: added to an
 * object before stepping, it turns each hook into a line of text that the tests count afterwards.
 * The first tests cover the hooks themselves, for solid colliders, child colliders and triggers.
 * Later ones cover what decides whether two colliders may touch: layers, the layer matrix, ignored
 * pairs and kinematic state. Expected heights follow from the ground's top lying at y = 0, so a
 * unit box rests with its centre at 0.5.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Writes every contact hook it hears into a list, with the facts tests check.</summary>
    private sealed class Listener : Behaviour, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// One line per hook call, in call order, such as "enter Ground" or "trigger exit Ball";
        /// the name is that of the other object.
        /// </summary>
        public List<string> Calls = new();
        /// <summary>
        /// Grows together with EnterNormals, one entry per enter call, so index 0 in both describes
        /// the first hit.
        /// </summary>
        public List<Vector3> EnterVelocities = new();
        public List<Vector3> EnterNormals = new();
        /// <summary>
        /// Runs last in the enter hook, after the call is recorded, so a test that destroys the
        /// object here still finds the line in Calls.
        /// </summary>
        public Action<Collision>? OnEnter;

        public void OnCollisionEnter(Collision collision)
        {
            Calls.Add($"enter {collision.GameObject.Name}");
            EnterVelocities.Add(collision.RelativeVelocity);
            EnterNormals.Add(collision.GetContact(0).Normal);
            OnEnter?.Invoke(collision);
        }

        public void OnCollisionStay(Collision collision) => Calls.Add($"stay {collision.GameObject.Name}");

        public void OnCollisionExit(Collision collision) => Calls.Add($"exit {collision.GameObject.Name}");

        public void OnTriggerEnter(Collider other) => Calls.Add($"trigger enter {other.GameObject.Name}");

        public void OnTriggerStay(Collider other) => Calls.Add($"trigger stay {other.GameObject.Name}");

        public void OnTriggerExit(Collider other) => Calls.Add($"trigger exit {other.GameObject.Name}");

        /// <summary>
        /// Compares the whole line, so "enter Ball" does not also count "trigger enter Ball".
        /// </summary>
        public int Count(string call) => Calls.FindAll(c => c == call).Count;
    }

    /// <summary>
    /// The ball's lowest point starts 5 m up and takes about 1 s, or 50 steps, to land. That leaves
    /// some 70 of the 120 steps on the ground, enough for more than 50 stay calls.
    /// </summary>
    [Fact]
    public void A_dropped_ball_enters_stays_and_exits_with_the_speed_it_hit_at()
    {
        var scene = new PhysicsScene();
        BoxCollider ground = scene.Ground();
        Listener groundEars = ground.GameObject.AddComponent<Listener>();
        RigidBody ball = scene.Sphere(new Vector3(0f, 5.5f, 0f), 0.5f);
        Listener ballEars = ball.GameObject.AddComponent<Listener>();

        scene.Steps(120);

        Assert.Equal(1, ballEars.Count("enter Ground"));
        Assert.Equal(1, groundEars.Count("enter Ball"));
        Assert.True(ballEars.Count("stay Ground") > 50);

        // Fell 5 m: about 9.9 m/s when it met the ground, the ball moving down relative to it.
        Vector3 impact = ballEars.EnterVelocities[0];
        Assert.InRange(impact.Length(), 9.0f, 10.5f);
        Assert.True(impact.Y < 0f);
        // Both sides report the same impact, each seen from its own end, so velocity and normal
        // only change sign.
        Assert.Equal(-impact, groundEars.EnterVelocities[0]);
        Assert.True(ballEars.EnterNormals[0].Y > 0.99f, "the ball's contact normal points from the ground to the ball");
        Assert.True(groundEars.EnterNormals[0].Y < -0.99f);

        // Lifting the ball by its transform ends the contact without a bounce; both objects must
        // hear the exit within two steps.
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        scene.Steps(2);
        Assert.Equal(1, ballEars.Count("exit Ground"));
        Assert.Equal(1, groundEars.Count("exit Ball"));
    }

    /// <summary>
    /// The cart has the body but no collider of its own, the skid has the collider but no body.
    /// Both listeners must hear the one landing exactly once.
    /// </summary>
    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_above_it()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        GameObject cart = scene.World.Create("Cart");
        cart.Transform.Position = new Vector3(0f, 2f, 0f);
        RigidBody body = cart.AddComponent<RigidBody>();
        Listener cartEars = cart.AddComponent<Listener>();

        GameObject wheelBox = scene.World.Create("Skid");
        wheelBox.Transform.SetParent(cart.Transform, worldPositionStays: false);
        wheelBox.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        wheelBox.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 1f);
        Listener skidEars = wheelBox.AddComponent<Listener>();

        scene.Steps(100);

        Assert.Equal(1, skidEars.Count("enter Ground"));
        Assert.Equal(1, cartEars.Count("enter Ground"));
        // The skid's centre is 0.5 below the cart and its half height is 0.1, so the cart comes to
        // rest at 0.6.
        Assert.InRange(cart.Transform.Position.Y, 0.55f, 0.65f);
        Assert.Same(body, wheelBox.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    /// <summary>
    /// The zone spans y = 4 to 6 and the ball's radius is 0.25, so they overlap while the ball's
    /// centre falls from 6.25 to 3.75, about a third of a second. The scene has no ground, which
    /// lets the ball go on below zero.
    /// </summary>
    [Fact]
    public void A_trigger_reports_what_passes_through_and_pushes_nothing()
    {
        var scene = new PhysicsScene();
        GameObject zone = scene.World.Create("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        BoxCollider volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(4f, 2f, 4f);
        volume.IsTrigger = true;
        Listener zoneEars = zone.AddComponent<Listener>();

        RigidBody ball = scene.Sphere(new Vector3(0f, 8f, 0f), 0.25f);
        Listener ballEars = ball.GameObject.AddComponent<Listener>();

        scene.Steps(150);

        Assert.Equal(1, zoneEars.Count("trigger enter Ball"));
        Assert.Equal(1, ballEars.Count("trigger enter Zone"));
        Assert.True(zoneEars.Count("trigger stay Ball") >= 3);
        Assert.Equal(1, zoneEars.Count("trigger exit Ball"));
        Assert.Equal(1, ballEars.Count("trigger exit Zone"));
        // Trigger lines begin with "trigger", so this prefix matches solid contacts only.
        Assert.DoesNotContain(zoneEars.Calls, c => c.StartsWith("enter", StringComparison.Ordinal));
        Assert.True(ball.Transform.Position.Y < 0f, "a trigger must not stop the ball");
    }

    /// <summary>
    /// A and B start at the same height, so A's hook takes both objects away at about the moment B
    /// lands too.
    /// </summary>
    [Fact]
    public void Callbacks_reach_only_enabled_behaviours_and_survive_destroying_and_deactivating_in_them()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        RigidBody a = scene.Sphere(new Vector3(-2f, 1.5f, 0f), 0.5f, name: "A");
        RigidBody b = scene.Sphere(new Vector3(2f, 1.5f, 0f), 0.5f, name: "B");
        Listener quiet = a.GameObject.AddComponent<Listener>();
        quiet.Enabled = false;
        Listener destroyer = a.GameObject.AddComponent<Listener>();
        destroyer.OnEnter = collision =>
        {
            // Both objects go away from inside the hook.
            scene.Runtime.Destroy(collision.ThisCollider.GameObject);
            b.GameObject.SetActive(false);
        };
        Listener bEars = b.GameObject.AddComponent<Listener>();

        scene.Steps(60);

        Assert.Empty(quiet.Calls);
        Assert.Equal(["enter Ground"], destroyer.Calls);
        Assert.False(a.GameObject.IsAlive);
        Assert.False(b.GameObject.ActiveSelf);
        // Only stay calls are ruled out for B; its enter is left open, as it depends on which
        // ball's landing is reported first.
        Assert.Empty(bEars.Calls.FindAll(c => c.StartsWith("stay", StringComparison.Ordinal)));
        // The destroyed ball is gone from the world; the switched-off one waits, out of the simulation.
        Assert.Equal(2, scene.Physics.ColliderCount);
        Assert.False(b.GetComponent<Collider>()!.State.Registered);
        // The body still counted is the ground's, since B has left the simulation; the two
        // colliders above are the ground's and B's.
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void The_layer_matrix_lets_layers_pass_through_and_a_layer_change_counts_at_once()
    {
        var scene = new PhysicsScene();
        // Ignoring has no direction: the pair is set as (8, 18) here and read back as (18, 8)
        // below.
        scene.Physics.Layers.Ignore(8, 18);
        scene.Ground(layer: 8);
        RigidBody ghost = scene.Box(new Vector3(-2f, 2f, 0f), Vector3.One, name: "Ghost", layer: 18);
        RigidBody fighter = scene.Box(new Vector3(2f, 2f, 0f), Vector3.One, name: "Fighter", layer: 9);

        scene.Steps(100);
        Assert.True(ghost.Transform.Position.Y < -5f, "layer 18 must fall through layer 8");
        Assert.InRange(fighter.Transform.Position.Y, 0.45f, 0.56f);
        // Sleep matters for the next part: a sleeping body is not moved, so the layer change has
        // to wake it.
        Assert.True(fighter.IsSleeping);

        // The fighter dies: moved to layer 18, it drops through the ground it was sleeping on.
        fighter.GameObject.Layer = 18;
        scene.Steps(10);
        // Ten steps are 0.2 s, a free fall of roughly 0.2 m from a height of 0.5, so the bound
        // leaves little room for a late start.
        Assert.True(fighter.Transform.Position.Y < 0.3f, $"still at {fighter.Transform.Position.Y} after the layer change");
        Assert.False(scene.Physics.Layers.Collides(18, 8));
        Assert.True(scene.Physics.Layers.Collides(18, 9));
    }

    /// <summary>
    /// Each case blocks the contact in a different way, then lifts the block. Centres 0.6 apart
    /// with radii of 0.5 overlap by 0.4, and without gravity only the contact can move the spheres.
    /// </summary>
    [Theory]
    [InlineData("layer")]
    [InlineData("matrix")]
    [InlineData("pair")]
    [InlineData("dynamic")]
    public void Two_overlapping_bodies_that_may_newly_touch_push_apart_without_either_moving_first(string how)
    {
        // The broad phase keeps no pair for bodies that may not touch; it must look again when they may.
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        RigidBody a = scene.Sphere(Vector3.Zero, 0.5f, name: "A", layer: 5);
        RigidBody b = scene.Sphere(new Vector3(0.6f, 0f, 0f), 0.5f, name: "B", layer: 6);
        Collider ca = a.GetComponent<Collider>()!;
        Collider cb = b.GetComponent<Collider>()!;
        if (how == "pair")
        {
            scene.Physics.IgnoreCollision(ca, cb);
        }
        else if (how == "dynamic")
        {
            // Two kinematic bodies never touch; they may once both fall under physics (a ragdoll's limbs).
            a.IsKinematic = b.IsKinematic = true;
        }
        else
        {
            scene.Physics.Layers.Ignore(5, 6);
        }

        scene.Steps(5);
        // Shows that the block held; without this, the push at the end would prove nothing about
        // lifting it.
        Assert.Equal(0.6f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 3);

        switch (how)
        {
            case "layer":
                // The matrix still ignores 5 with 6; B leaves that pair by moving to 7.
                b.GameObject.Layer = 7;
                break;
            case "matrix":
                scene.Physics.Layers.Ignore(5, 6, ignore: false);
                break;
            case "dynamic":
                a.IsKinematic = b.IsKinematic = false;
                break;
            default:
                scene.Physics.IgnoreCollision(ca, cb, ignore: false);
                break;
        }

        scene.Steps(30);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.9f,
            $"still {Vector3.Distance(a.Transform.Position, b.Transform.Position)} apart");
    }

    [Fact]
    public void An_ignored_collider_pair_passes_through_while_others_still_collide()
    {
        var scene = new PhysicsScene();
        BoxCollider ground = scene.Ground();
        RigidBody bullet = scene.Box(new Vector3(-2f, 2f, 0f), Vector3.One, name: "Bullet");
        RigidBody brick = scene.Box(new Vector3(2f, 2f, 0f), Vector3.One, name: "Brick");
        scene.Physics.IgnoreCollision(bullet.GetComponent<Collider>()!, ground);

        scene.Steps(100);

        Assert.True(bullet.Transform.Position.Y < -5f);
        Assert.InRange(brick.Transform.Position.Y, 0.45f, 0.56f);
        // Asked with the colliders in the opposite order to the call that set them, so the order
        // must not matter.
        Assert.True(scene.Physics.IsIgnoringCollision(ground, bullet.GetComponent<Collider>()!));

        // The brick already rests on the ground, so this has to drop an existing contact, not just
        // prevent a new one.
        scene.Physics.IgnoreCollision(brick.GetComponent<Collider>()!, ground);
        scene.Steps(10);
        Assert.True(brick.Transform.Position.Y < 0.3f, "ignoring a touching pair takes effect at once");
    }

    [Fact]
    public void A_scene_applies_its_settings_to_the_world()
    {
        var scene = new PhysicsScene();
        // The pairs cover two different layers, a layer ignored against itself, and one that must
        // be reported as an error quoting the pair.
        scene.Physics.Apply(new PhysicsSettings
        {
            Gravity = new Vector3(0f, -20f, 0f),
            KillHeight = -5f,
            IgnoredLayerPairs = [(8, 9), (15, 15), (40, 1)],
        });

        Assert.Equal(new Vector3(0f, -20f, 0f), scene.Physics.Gravity);
        Assert.False(scene.Physics.Layers.Collides(9, 8));
        Assert.False(scene.Physics.Layers.Collides(15, 15));
        // Ignoring 8 with 9 leaves 8 against itself untouched.
        Assert.True(scene.Physics.Layers.Collides(8, 8));
        Assert.Contains(scene.Errors(), e => e.Contains("(40, 1)", StringComparison.Ordinal));
    }
}
