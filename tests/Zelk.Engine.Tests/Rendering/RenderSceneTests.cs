/*
 * Runs RenderScene.Collect over small worlds and checks what it gathers: batches of visible
 * instances, moving and kept shadow casters, and the version number of the kept ones. The scene
 * tests build a camera, a sun and some renderers, run a frame, call Collect and read the batches.
 * The lists show the state at the last Collect, so each change is followed by another call. The
 * shape test needs no scene and checks which way the triangles from MeshBuilder face.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Tests.Rendering;

/// <summary>
/// The crowd test counts allocated bytes. xUnit does not run the tests of one collection in
/// parallel with each other.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class RenderSceneTests
{
    [Fact]
    public void A_crowd_batches_by_part_and_team_and_what_is_behind_the_camera_is_left_out()
    {
        var world = new TestWorld();
        Mesh torso = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.4f, 0.5f, 0.25f), Color.White).Build("Torso");
        Mesh head = new MeshBuilder().Sphere(Vector3.Zero, 0.12f, 8, 4, Color.White).Build("Head");
        var red = new Material("Red Team", Color.FromHex("#C62828"));
        var blue = new Material("Blue Team", Color.FromHex("#1565C0"));
        var skin = new Material("Skin", Color.FromHex("#F1C27D"));

        GameObject eye = world.Create("Camera");
        eye.Transform.Position = new Vector3(0f, 10f, -20f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 10f));
        eye.AddComponent<Camera>();
        world.Create("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathEx.Euler(50f, -30f, 0f);

        // Integer division puts 13 soldiers in each row: i = 27 stands at x = -5, z = 3. Red
        // torsos, blue torsos and skin-coloured heads make three pairs of mesh and material for
        // 260 parts.
        for (int i = 0; i < 130; i++)
        {
            GameObject soldier = world.Create($"Soldier {i}");
            soldier.Transform.Position = new Vector3((i % 13) - 6f, 0f, (i / 13) * 1.5f);
            Part(soldier, torso, i % 2 == 0 ? red : blue, 1f);
            Part(soldier, head, skin, 1.4f);
        }

        // The camera stands at z = -20 and looks towards z = 10, so this torso is behind it. It
        // shares mesh and material with the red team, so failing to cull it would show as 261
        // instances, not as a fourth batch.
        GameObject behind = world.Create("Behind");
        behind.Transform.Position = new Vector3(0f, 0f, -60f);
        Part(behind, torso, red, 1f);

        // The middle of the first row is about 22 units from the camera and that of the last about
        // 35, on either side of this distance. The check below therefore asks for some casters in
        // each batch, not for all of them.
        var scene = new RenderScene { ShadowDistance = 30f };
        world.Frame(1);
        scene.Collect(world.Runtime, 16f / 9f);

        Assert.Equal(3, scene.Opaque.Count);
        Assert.Equal(260, scene.VisibleInstances);
        Assert.Equal(130, scene.Opaque.Sum(b => b.Visible.Length) - 130);
        Assert.True(scene.View.HasCamera);
        Assert.True(scene.Sun.Direction.Y < 0f);
        Assert.All(scene.Opaque, b => Assert.True(b.ShadowCasters.Length > 0));

        // Parts below the caster size are seen but cast nothing (heads here, at a bigger minimum).
        scene.MinShadowCasterRadius = 0.25f;
        scene.Collect(world.Runtime, 16f / 9f);
        RenderBatch heads = scene.Opaque.Single(b => b.Mesh == head);
        Assert.Equal(130, heads.Visible.Length);
        Assert.Equal(0, heads.ShadowCasters.Length);
        Assert.All(scene.Opaque.Where(b => b.Mesh == torso), b => Assert.True(b.ShadowCasters.Length > 0));
        // Heads have a radius of 0.12, above this minimum, so they are large enough to cast again.
        // The zero counts that follow must then come from ShadowsEnabled.
        scene.MinShadowCasterRadius = 0.1f;

        scene.ShadowsEnabled = false;
        scene.Collect(world.Runtime, 16f / 9f);
        Assert.All(scene.Opaque, b => Assert.Equal(0, b.ShadowCasters.Length));

        // Disabled renderers leave; steady frames gather without garbage.
        foreach (MeshRenderer renderer in world.Runtime.FindObjectsOfType<MeshRenderer>().Take(10))
        {
            renderer.Enabled = false;
        }

        scene.Collect(world.Runtime, 16f / 9f);
        // 260 less 10. This holds as long as the ten renderers taken were all in view, since the
        // torso behind the camera was not in the 260.
        Assert.Equal(250, scene.VisibleInstances);
        // The Collect above has already taken in the ten disabled renderers, so the measured one
        // repeats an unchanged scene. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Collect(world.Runtime, 16f / 9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Static_scenery_casts_into_its_own_list_whose_version_changes_only_when_the_scenery_does()
    {
        var world = new TestWorld();
        Mesh box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Crate");
        var wood = new Material("Wood", Color.FromHex("#8D6E63"));
        GameObject eye = world.Create("Camera");
        eye.Transform.Position = new Vector3(0f, 10f, -20f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        world.Create("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        var crates = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++)
        {
            GameObject crate = world.Create($"Crate {i}");
            crate.Transform.Position = new Vector3(i * 2f, 0.5f, 0f);
            MeshRenderer renderer = crate.AddComponent<MeshRenderer>();
            renderer.Mesh = box;
            renderer.Material = wood;
            // Crates 0 to 2 are static and crate 3 is not. They share mesh and material, so they
            // stay one batch whose casters are split over two lists.
            renderer.IsStatic = i < 3;
            crates.Add(renderer);
        }

        var scene = new RenderScene();
        world.Frame(1);
        scene.Collect(world.Runtime, 16f / 9f);
        RenderBatch batch = scene.Opaque.Single();
        Assert.Equal(3, batch.StaticShadowCasters.Length);
        Assert.Equal(1, batch.ShadowCasters.Length);
        long version = scene.StaticShadowVersion;

        // The moving crate moves: the kept scenery shadow still holds.
        crates[3].Transform.Position += Vector3.UnitX;
        scene.Collect(world.Runtime, 16f / 9f);
        Assert.Equal(version, scene.StaticShadowVersion);

        // A static one moves, or one switches off: the kept shadow must be drawn again.
        crates[0].Transform.Position += Vector3.UnitZ;
        scene.Collect(world.Runtime, 16f / 9f);
        Assert.NotEqual(version, scene.StaticShadowVersion);
        // A fresh baseline, so that the next check proves the effect of switching a crate off and
        // not that of the earlier move.
        version = scene.StaticShadowVersion;
        crates[1].Enabled = false;
        scene.Collect(world.Runtime, 16f / 9f);
        Assert.NotEqual(version, scene.StaticShadowVersion);
        // Crates 0 and 2 remain: a static crate stays in the kept list even after it was moved.
        // Crate 3 must not have joined them, which would give 3.
        Assert.Equal(2, scene.Opaque.Single().StaticShadowCasters.Length);
    }

    [Fact]
    public void A_prop_that_holds_still_joins_the_kept_shadow_and_leaves_it_at_its_first_move()
    {
        var world = new TestWorld();
        GameObject eye = world.Create("Camera");
        eye.Transform.Position = new Vector3(0f, 10f, -20f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        world.Create("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        GameObject barrel = world.Create("Barrel");
        MeshRenderer renderer = barrel.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Barrel");
        renderer.Material = new Material("Wood", Color.FromHex("#8D6E63"));
        var scene = new RenderScene { RestingFrames = 3 };

        // Collected every frame as the renderer does: (kept, moving) casters after each frame.
        (int Kept, int Moving) Next(Action? before = null)
        {
            before?.Invoke();
            world.Frame(1);
            scene.Collect(world.Runtime, 16f / 9f);
            RenderBatch batch = scene.Opaque.Single();
            return (batch.StaticShadowCasters.Length, batch.ShadowCasters.Length);
        }

        // With RestingFrames at 3 the barrel casts as a moving thing for three frames and joins
        // the kept list on the fourth. Joining changes the version once, and a further still frame
        // leaves it alone.
        Assert.Equal((0, 1), Next());
        Assert.Equal((0, 1), Next());
        Assert.Equal((0, 1), Next());
        long moving = scene.StaticShadowVersion;
        Assert.Equal((1, 0), Next());
        long resting = scene.StaticShadowVersion;
        Assert.NotEqual(moving, resting);
        Assert.Equal((1, 0), Next());
        Assert.Equal(resting, scene.StaticShadowVersion);

        // Pushed: it casts with the moving things at once and the kept shadow is drawn again without it.
        Assert.Equal((0, 1), Next(() => barrel.Transform.Position += Vector3.UnitX));
        Assert.NotEqual(resting, scene.StaticShadowVersion);

        // A parent's move is the prop's move too.
        GameObject cart = world.Create("Cart");
        // Keeping the world position means that the barrel does not jump when it gets a parent.
        barrel.Transform.SetParent(cart.Transform, worldPositionStays: true);
        // Even if gaining a parent restarted the count, the fourth frame would find the barrel
        // kept, as in the opening run.
        for (int i = 0; i < 4; i++)
        {
            Next();
        }

        Assert.Equal((1, 0), Next());
        Assert.Equal((0, 1), Next(() => cart.Transform.Position += Vector3.UnitZ));
    }

    [Fact]
    public void Every_shape_the_builder_makes_faces_outwards()
    {
        var builder = new MeshBuilder();
        (string Name, Action<MeshBuilder> Add)[] shapes =
        [
            ("box", b => b.Box(Vector3.Zero, new Vector3(1f, 2f, 3f), Color.White)),
            ("turned box", b => b.Box(Vector3.Zero, Vector3.One, MathEx.Euler(30f, 40f, 10f), Color.White)),
            ("tapered box", b => b.TaperedBox(Vector3.Zero, new Vector3(2f, 1f, 2f), new Vector2(0.5f, 0.7f), Color.White)),
            ("wedge", b => b.Wedge(Vector3.Zero, new Vector3(1f, 1f, 2f), Color.White)),
            ("cylinder", b => b.Cylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 1f, 8, Color.White, smooth: false)),
            ("cone", b => b.Cone(new Vector3(0f, -0.5f, 0f), 0.5f, 1f, 7, Color.White)),
            ("capsule", b => b.Capsule(Vector3.Zero, 0.3f, 1.5f, 8, 3, Color.White)),
            ("sphere", b => b.Sphere(Vector3.Zero, 0.5f, 8, 4, Color.White)),
        ];

        foreach ((string name, Action<MeshBuilder> add) in shapes)
        {
            // One builder serves all shapes, so it is emptied first; otherwise triangles of the
            // shape before could be measured against this one.
            builder.Clear();
            // The shapes are added under a shift and a turn, so the test also covers normals and
            // positions that went through a pushed transform. Leaving the block ends the transform
            // before the next shape.
            using (builder.Push(new Vector3(5f, 1f, -2f), MathEx.Euler(0f, 90f, 0f)))
            {
                add(builder);
            }

            Mesh mesh = builder.Build(name);
            // Turning the zero vector gives zero, so this is (5, 1, -2), the point where each
            // shape's local origin lands.
            Vector3 centre = Vector3.Transform(Vector3.Zero, MathEx.Euler(0f, 90f, 0f)) + new Vector3(5f, 1f, -2f);
            ReadOnlySpan<Vector3> p = mesh.Positions;
            ReadOnlySpan<ushort> index = mesh.Indices;
            Assert.True(mesh.TriangleCount > 0, name);
            for (int i = 0; i < index.Length; i += 3)
            {
                Vector3 a = p[index[i]], b = p[index[i + 1]], c = p[index[i + 2]];
                // The order of the corners decides the direction: (0,0,0), (1,0,0), (0,1,0) gives
                // (0,0,1). For a convex shape around its centre, that direction must agree with
                // the way from the centre to the triangle.
                Vector3 facing = Vector3.Cross(b - a, c - a);
                Vector3 middle = (a + b + c) / 3f;
                // A face whose plane passes through the centre gives about 0, which rounding can
                // push slightly below, hence the small negative limit.
                Assert.True(Vector3.Dot(facing, middle - centre) > -1e-5f, $"{name}: triangle {i / 3} faces in");
            }
        }
    }

    /// <summary>
    /// Hangs a new child under the owner at the given local height. Mesh and material are passed on
    /// as shared instances, which lets the parts of many soldiers fall into the same batch.
    /// </summary>
    private static void Part(GameObject owner, Mesh mesh, Material material, float height)
    {
        var part = new GameObject(mesh.Name);
        part.Transform.SetParent(owner.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0f, height, 0f);
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
