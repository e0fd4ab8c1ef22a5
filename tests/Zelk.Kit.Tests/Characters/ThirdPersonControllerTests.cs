/*
 * Puts a walking character on simulated ground at 0.02 s a frame and checks how it walks, climbs,
 * stands on slopes, jumps and aims. The constructor lays a ground block whose top is at y = 0, and
 * tests add steps, walls or slopes with Block and a character with Character. Drive feeds the same
 * input before each frame for a given time, while the jump test uses a scripted input source.
 * Results are read from the character's transform, body velocity and state flags after enough
 * frames to settle.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Characters;

namespace Zelk.Kit.Tests.Characters;

public sealed class ThirdPersonControllerTests
{
    private readonly Runtime runtime = new(seed: 1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;

    public ThirdPersonControllerTests()
    {
        host = new HeadlessHost(runtime, 0.02);
        // The block is 1 m thick around y = -0.5, which puts its upper face at y = 0. The height
        // checks on flat ground rely on this.
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
    }

    private GameObject Block(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        GameObject block = runtime.CreateObject(name);
        block.Transform.Position = centre;
        // Without a rotation the block stays aligned with the world axes.
        block.Transform.Rotation = rotation ?? Quaternion.Identity;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    private ThirdPersonController Character(Vector3 at)
    {
        GameObject root = runtime.CreateObject("Character");
        root.Layer = 9;
        root.Transform.Position = at;
        return root.AddComponent<ThirdPersonController>();
    }

    private void Drive(ThirdPersonController c, float h, float v, double seconds)
    {
        // Rounds up, so the character is driven for at least the time asked: 0.5 s at 0.02 s a
        // frame is 25 frames.
        int frames = (int)Math.Ceiling(seconds / host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            c.SetAIInput(h, v, false, false, false, false);
            host.Frame();
        }
    }

    [Fact]
    public void Walks_by_its_input_on_world_axes_at_the_strength_asked_and_stands_on_the_floor()
    {
        ThirdPersonController c = Character(new Vector3(0f, 0.05f, 0f));
        // The character starts 5 cm in the air and gets half a second to drop and settle before
        // its height is read.
        Drive(c, 0f, 0f, 0.5);
        Assert.True(c.IsGrounded);
        Assert.InRange(c.Transform.Position.Y, -0.03f, 0.03f);

        // Half strength: half the walking speed, along +x, facing where it walks.
        Drive(c, 0.5f, 0f, 2.0);
        Assert.InRange(c.Body!.Velocity.X, (c.WalkSpeed * 0.5f) - 0.05f, (c.WalkSpeed * 0.5f) + 0.05f);
        Assert.InRange(c.Body.Velocity.Z, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitX) > 0.99f);

        // Let go: it stops, and does not drift.
        Drive(c, 0f, 0f, 0.5);
        // The position is taken after half a second for braking, so the next second measures drift
        // alone.
        Vector3 stopped = c.Transform.Position;
        Drive(c, 0f, 0f, 1.0);
        Assert.True(Vector3.Distance(stopped, c.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Climbs_a_step_within_its_step_height_and_is_stopped_by_a_wall()
    {
        // The step's top is at y = 0.3 and its front edge at z = 2. Passing z = 2.5 means the
        // character got up onto it.
        Block("Step", new Vector3(0f, 0.15f, 3.5f), new Vector3(4f, 0.3f, 3f));
        ThirdPersonController c = Character(new Vector3(0f, 0f, 0f));
        Drive(c, 0f, 1f, 1.3);
        Assert.True(c.Transform.Position.Z > 2.5f, $"stuck at {c.Transform.Position}");
        Drive(c, 0f, 0f, 0.5);
        Assert.InRange(c.Transform.Position.Y, 0.27f, 0.33f);

        Block("Wall", new Vector3(10f, 1.5f, 0f), new Vector3(0.5f, 3f, 6f));
        ThirdPersonController blocked = Character(new Vector3(7f, 0f, 0f));
        Drive(blocked, 1f, 0f, 3.0);
        // The wall's face is at x = 9.75, and the character's centre can come no closer than its
        // radius. 5 cm of slack is allowed for contact.
        Assert.InRange(blocked.Transform.Position.X, 9f, 9.75f - blocked.Radius + 0.05f);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(65f, false)]
    public void Holds_still_on_a_slope_it_can_stand_on_and_slides_off_a_steeper_one(float degrees, bool holds)
    {
        // The negative pitch makes the block rise towards +Z, where the character is put.
        Quaternion tilt = MathEx.Euler(-degrees, 0f, 0f);
        Block("Slope", new Vector3(0f, 0f, 0f), new Vector3(6f, 0.5f, 20f), tilt);
        // Height of the block's middle plane at z = 2: at 40 degrees tan is 0.839, giving 1.68.
        // The 0.6 added below clears the block's half thickness, which measures 0.59 upright at 65
        // degrees.
        float top = MathF.Tan(degrees * MathF.PI / 180f) * 2f;
        ThirdPersonController c = Character(new Vector3(0f, top + 0.6f, 2f));
        Drive(c, 0f, 0f, 1.0);
        // The landing must not count as sliding, so the first second only settles the character
        // and the next two are measured.
        Vector3 settled = c.Transform.Position;
        Drive(c, 0f, 0f, 2.0);
        float moved = Vector3.Distance(settled, c.Transform.Position);
        if (holds)
        {
            Assert.True(c.IsGrounded);
            Assert.True(moved < 0.05f, $"slid {moved} m on {degrees} degrees");
        }
        else
        {
            Assert.False(c.IsGrounded);
            Assert.True(moved > 0.3f, $"stuck on {degrees} degrees");
        }
    }

    [Fact]
    public void Jumps_about_its_jump_height_once_per_press_and_lands()
    {
        ThirdPersonController c = Character(Vector3.Zero);
        var source = new Scripted();
        c.InputSource = source;
        host.StepFrames(10);
        source.Input.Jump = true;
        host.Frame();
        // Jump is held for a single frame. The 100 frames that follow are 2 s, enough to rise,
        // land and show that no second jump comes.
        source.Input.Jump = false;
        float peak = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Frame();
            peak = MathF.Max(peak, c.Transform.Position.Y);
        }

        // The peak is sampled once a frame and reached in discrete steps, so a band around
        // JumpHeight is checked, not an exact height.
        Assert.InRange(peak, c.JumpHeight * 0.85f, c.JumpHeight * 1.1f);
        Assert.True(c.IsGrounded);
        Assert.False(c.IsJumping);
        Assert.InRange(c.Transform.Position.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void Turns_to_its_look_at_point_while_firing_and_aims_level_at_a_spot_on_the_ground()
    {
        ThirdPersonController c = Character(Vector3.Zero);
        host.StepFrames(5);
        // The point is 0.1 m above the ground, so a straight line from a muzzle at 1.3 m would
        // slope downwards. The aim is expected to stay level all the same.
        c.LookAtPosition = new Vector3(-5f, 0.1f, 0f);
        for (int i = 0; i < 30; i++)
        {
            c.SetAIInput(0f, 0f, true, false, false, false);
            host.Frame();
        }

        Assert.True(Vector3.Dot(c.Transform.Forward, -Vector3.UnitX) > 0.99f, $"forward {c.Transform.Forward}");
        Assert.True(c.FiringMode);
        Vector3 level = c.AimDirection(new Vector3(0f, 1.3f, 0f));
        Assert.True(Vector3.Distance(level, -Vector3.UnitX) < 1e-3f);

        // A point up on a body is aimed at directly.
        c.LookAtPosition = new Vector3(-5f, 1.8f, 0f);
        // From 1.3 m up to 1.8 m over 5 m gives a Y of about 0.1 in the unit direction.
        Assert.True(c.AimDirection(new Vector3(0f, 1.3f, 0f)).Y > 0.05f);

        // Firing mode ends a while after the fire input was let go.
        Drive(c, 0f, 0f, c.FiringModeDuration + 0.1);
        Assert.False(c.FiringMode);
    }

    private sealed class Scripted : ICharacterInputSource
    {
        /// <summary>
        /// A field, so that a test can set a single member, as in source.Input.Jump = true. A
        /// property would hand out a copy of the struct.
        /// </summary>
        public CharacterInput Input;

        public void ReadInput(ThirdPersonController controller, ref CharacterInput input) => input = Input;
    }
}
