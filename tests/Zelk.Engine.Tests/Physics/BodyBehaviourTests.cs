/*
 * Lets rigid bodies fall, rest, walk and collide in a PhysicsScene and checks their poses after a
 * set number of steps. Most tests add the ground first, then bodies, then call Steps; the
 * distances rest on a step of 0.02 s. Walker steers a capsule from inside the physics step, and is
 * shared by the walking test and the repeatability test. Resting and walking are judged by the
 * worst value seen on the way as well as the end pose, so a brief sink or bob is caught.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Engine.Tests.Physics;

public class BodyBehaviourTests
{
    [Fact]
    public void A_falling_box_lands_and_comes_to_rest_on_the_ground()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        RigidBody box = scene.Box(new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);

        scene.Steps(400);

        // A unit box lying flat has its centre 0.5 above the ground, with a little room for
        // contact slack.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Vector3 up = Vector3.Transform(Vector3.UnitY, box.Transform.Rotation);
        // Takes the largest part of the box's own Y axis. Near 1 means the axis lies along a world
        // axis, within about 8° at 0.99; a box balanced on an edge at 45° would give about 0.71.
        float faceAlignment = MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z)));
        Assert.True(faceAlignment > 0.99f, "the box should rest on a face");
        Assert.True(box.IsSleeping, "a box at rest should fall asleep");
    }

    [Fact]
    public void A_capsule_resting_on_the_ground_stays_put_for_a_thousand_steps()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        RigidBody soldier = scene.Capsule(new Vector3(2f, 0f, 3f));
        // The first steps let the capsule settle, so that the small drop into contact is not
        // counted as drift or bobbing.
        scene.Steps(20);
        Vector3 settled = soldier.Transform.Position;

        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int i = 0; i < 1000; i++)
        {
            scene.Steps();
            float y = soldier.Transform.Position.Y;
            lowest = Math.Min(lowest, y);
            highest = Math.Max(highest, y);
        }

        Vector3 end = soldier.Transform.Position;
        // Drift is measured on the ground plane alone; height has its own tighter checks below.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(settled.X, settled.Z)) < 0.001f, $"drifted from {settled} to {end}");
        Assert.InRange(lowest, 0.88f, 0.92f);
        Assert.True(highest - lowest < 0.005f, $"bobbed between {lowest} and {highest}");
        // The rotation must be exactly identity, so even a slight tilt from contacts fails.
        Assert.Equal(Quaternion.Identity, soldier.Transform.Rotation);
    }

    /// <summary>Steers like a soldier: velocity set in every physics step, vertical part replaced.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Heading = Vector3.UnitZ;
        public float Speed = 3f;

        /// <summary>
        /// Runs in every physics step and needs a RigidBody on the same object. The vertical speed
        /// is kept so gravity and ground contact still act, while the sideways speed is
        /// overwritten, wiping out any friction from the last step.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            RigidBody body = GetComponent<RigidBody>()!;
            body.Velocity = new Vector3(Heading.X * Speed, body.Velocity.Y, Heading.Z * Speed);
        }
    }

    [Fact]
    public void A_steered_capsule_walks_across_the_ground_without_sinking_or_tipping()
    {
        var scene = new PhysicsScene();
        scene.Ground();

        // A step of ground made of a second slab: walking over the seam must not catch or sink.
        GameObject slab = scene.World.Create("Slab");
        // The slab covers z 20 to 40 with its top at y 0, so the walker meets its edge about two
        // thirds of the way.
        slab.Transform.Position = new Vector3(0f, -0.5f, 30f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        RigidBody soldier = scene.Capsule(new Vector3(0f, 0f, 0f));
        soldier.GameObject.AddComponent<Walker>();

        float lowest = float.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            scene.Steps();
            lowest = Math.Min(lowest, soldier.Transform.Position.Y);
        }

        Vector3 end = soldier.Transform.Position;
        // 500 steps of 0.02 s at 3 m/s make 30 m. Catching on the seam would leave the walker near
        // z 20.
        Assert.InRange(end.Z, 27f, 30.5f);
        Assert.True(Math.Abs(end.X) < 0.01f, $"wandered sideways to {end}");
        Assert.True(lowest > 0.86f, $"sank to {lowest}");
        Assert.Equal(Quaternion.Identity, soldier.Transform.Rotation);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void A_fast_small_projectile_does_not_pass_through_a_thin_wall(CollisionDetectionMode mode)
    {
        var scene = new PhysicsScene();
        // Without gravity the bullet flies level and cannot miss the wall by dropping.
        scene.Physics.Gravity = Vector3.Zero;
        GameObject wall = scene.World.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.05f);

        RigidBody bullet = scene.Sphere(new Vector3(0f, 1f, 0f), 0.02f, mass: 0.01f, name: "Bullet");
        bullet.CollisionDetection = mode;
        // At 100 m/s it covers 2 m in one step, forty times the wall's thickness, so checking
        // overlaps at the end of each step is not enough in general.
        bullet.Velocity = new Vector3(0f, 0f, 100f);

        scene.Steps(20);

        Assert.True(bullet.Transform.Position.Z < 10f, $"the bullet tunnelled to {bullet.Transform.Position}");
    }

    [Fact]
    public void Two_runs_of_the_same_scene_match_bit_for_bit()
    {
        static List<Vector3> Run()
        {
            var scene = new PhysicsScene();
            scene.Ground();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 6; i++)
            {
                // The boxes start 0.05 apart in height and each is shifted sideways, so the stack
                // leans and topples, giving many contacts whose order matters.
                bodies.Add(scene.Box(new Vector3(i * 0.3f, 0.6f + (i * 1.05f), i * 0.1f), Vector3.One, mass: 2f));
            }

            for (int i = 0; i < 4; i++)
            {
                RigidBody capsule = scene.Capsule(new Vector3(3f + i, 0f, 1f));
                // The capsules head towards the pile on slightly different courses.
                capsule.GameObject.AddComponent<Walker>().Heading = Vector3.Normalize(new Vector3(-1f, 0f, 0.2f * i));
                bodies.Add(capsule);
            }

            scene.Steps(300);
            var positions = new List<Vector3>();
            foreach (RigidBody body in bodies)
            {
                positions.Add(body.Transform.Position);
                // Three parts of the rotation are enough to reveal a difference, since a unit
                // quaternion's fourth part follows from them up to its sign.
                positions.Add(new Vector3(body.Transform.Rotation.X, body.Transform.Rotation.Y, body.Transform.Rotation.Z));
            }

            return positions;
        }

        List<Vector3> first = Run();
        List<Vector3> second = Run();
        // Compares exact floats with no tolerance, so any step that depends on hash order or
        // timing would fail here.
        Assert.Equal(first, second);
    }
}
