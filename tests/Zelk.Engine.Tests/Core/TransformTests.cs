/*
 * Checks the transform hierarchy: how local and world poses follow from each other, what a change
 * of parent keeps, how objects are found and ordered, and which values are refused. Most tests
 * build a few objects in a fresh world, link them with SetParent and compare positions or scales
 * with values worked out by hand. The worldPositionStays argument matters throughout: by default
 * the local pose is recomputed so the world pose holds, and with false the local pose is kept and
 * the world pose changes. Two tests cover only the rotation helpers, which need no world.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Scenes;

namespace Zelk.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations in float arithmetic leave small errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_parent_rotation_scale_and_position()
    {
        var world = new TestWorld();
        GameObject parent = world.Create("Parent");
        GameObject child = world.Create("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Scale applies first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0) and lands at (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90 degrees about Y swings +Z round to +X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Setting a world position runs the same chain backwards: minus the parent's position it
        // is (0, 4, 0), the turn about Y leaves that alone, and halving gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 4, 0), parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    private sealed class PoseOnEnable : Behaviour
    {
        public Vector3 Seen;

        protected internal override void OnEnable() => Seen = Transform.Position;
    }

    [Fact]
    public void An_object_woken_by_a_move_sees_its_new_world_pose_in_its_hooks()
    {
        var world = new TestWorld();
        GameObject hidden = world.Create("Pool");
        hidden.SetActive(false);
        GameObject shown = world.Create("Rack");
        shown.Transform.Position = new Vector3(10, 0, 0);
        GameObject row = world.Create("Row");
        row.Transform.SetParent(hidden.Transform, worldPositionStays: false);
        row.Transform.LocalPosition = new Vector3(0, 1, 0);
        PoseOnEnable watcher = row.AddComponent<PoseOnEnable>();
        Near(new Vector3(0, 1, 0), row.Transform.Position);

        // Leaving the inactive parent for an active one wakes the row. The new parent must be in
        // place before OnEnable runs, or the hook would read a pose such as (0, 1, 0) that belongs
        // to the old one.
        row.Transform.SetParent(shown.Transform, worldPositionStays: false);

        Near(new Vector3(10, 1, 0), watcher.Seen);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var world = new TestWorld();
        GameObject a = world.Create("A");
        a.Transform.Position = new Vector3(5, 1, 0);
        a.Transform.Rotation = MathEx.Euler(0, 45, 0);
        GameObject b = world.Create("B");
        b.Transform.Position = new Vector3(1, 2, 3);

        // A has a position and a rotation of its own, so B's local pose has to change for its
        // world pose to hold.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(MathEx.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);

        // With no parent, local and world space are the same, so the kept local position becomes
        // the world position.
        b.Transform.SetParent(null, worldPositionStays: false);
        Near(b.Transform.LocalPosition, b.Transform.Position);

        b.Transform.SetParent(a.Transform);
        // B is already a child of A, so this would make each an ancestor of the other, and walking
        // up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Children_are_found_by_name_path_and_order()
    {
        var world = new TestWorld();
        GameObject panel = world.Create("Panel");
        foreach (string name in new[] { "Title", "Row", "Footer" })
        {
            // Each new child goes to the end, so the children stand in the order of this list and
            // Footer has index 2.
            world.Create(name).Transform.SetParent(panel.Transform);
        }

        GameObject label = world.Create("Label");
        label.Transform.SetParent(panel.Transform.FindChild("Row"));

        Assert.Equal(3, panel.Transform.ChildCount);
        Assert.Equal("Footer", panel.Transform.GetChild(2).Name);
        // Find follows a path relative to the panel, FindDeep takes a bare name below the direct
        // children, and the runtime's Find starts its path at a root object.
        Assert.Same(label.Transform, panel.Transform.Find("Row/Label"));
        Assert.Null(panel.Transform.Find("Row/Missing"));
        Assert.Same(label.Transform, panel.Transform.FindDeep("Label"));
        Assert.Equal("Panel/Row/Label", label.Transform.Path);
        Assert.Same(label, world.Runtime.Find("Panel/Row/Label"));

        // Moving Footer to the front pushes the others back by one and keeps their order.
        panel.Transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(new[] { "Footer", "Title", "Row" }, panel.Transform.Children.Select(c => c.Name));

        GameObject other = world.Create("Other");
        // An object without a parent has its sibling index among the roots of its scene.
        other.Transform.SetSiblingIndex(0);
        Assert.Equal(0, other.Transform.GetSiblingIndex());
        Assert.Same(other, world.Runtime.Scenes.ActiveScene.Roots[0]);
    }

    [Fact]
    public void Non_finite_positions_are_refused_and_logged()
    {
        var world = new TestWorld();
        var errors = new List<string>();
        world.Runtime.Log.Logged += e => errors.Add(e.Message);
        GameObject thing = world.Create("Crate");
        thing.Transform.Position = new Vector3(1, 2, 3);

        // One bad component refuses the whole vector: the earlier value stays, nothing is thrown,
        // and one error naming the object is logged for each attempt.
        thing.Transform.Position = new Vector3(float.NaN, 0, 0);
        thing.Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1);

        Near(new Vector3(1, 2, 3), thing.Transform.Position);
        Assert.Equal(Vector3.One, thing.Transform.LocalScale);
        Assert.Equal(2, errors.Count(e => e.Contains("Crate")));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 90, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = MathEx.Euler(x, y, z);
        // Compares the rotations and not the angles, since different angles can describe one
        // rotation: 300 degrees and -60 degrees are the same turn.
        Quaternion back = MathEx.Euler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.05f, $"{MathEx.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var direction = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        Near(direction, MathEx.Forward(MathEx.LookRotation(direction)));
        Near(Vector3.UnitX, MathEx.Right(MathEx.LookRotation(Vector3.UnitZ)));
    }

    [Fact]
    public void A_moved_child_leaves_its_old_parent_lives_on_when_it_is_destroyed_and_top_level_objects_are_scene_roots()
    {
        var world = new TestWorld();
        GameObject oldParent = world.Create("Old");
        GameObject newParent = world.Create("New");
        GameObject child = world.Create("Child");
        Scene scene = child.Scene;
        child.Transform.SetParent(oldParent.Transform);
        Assert.DoesNotContain(child, scene.Roots);

        child.Transform.SetParent(newParent.Transform);
        Assert.DoesNotContain(child.Transform, oldParent.Transform.Children);
        // An old parent that still held the child could take it along when destroyed. The frame
        // gives the destruction time to happen before the child is checked.
        world.Runtime.Destroy(oldParent);
        world.Frame();
        Assert.True(child.IsAlive);

        child.Transform.SetParent(null);
        Assert.Contains(child, scene.Roots);
        Assert.Empty(newParent.Transform.Children);
    }

    [Fact]
    public void World_scale_multiplies_down_the_chain_and_a_move_under_a_scaled_parent_keeps_it()
    {
        var world = new TestWorld();
        GameObject top = world.Create("Top");
        top.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        GameObject middle = world.Create("Middle");
        middle.Transform.SetParent(top.Transform, worldPositionStays: false);
        middle.Transform.LocalScale = new Vector3(0.5f, 1f, 2f);
        GameObject bottom = world.Create("Bottom");
        bottom.Transform.SetParent(middle.Transform, worldPositionStays: false);
        bottom.Transform.LocalScale = new Vector3(3f, 1f, 1f);

        // Scales multiply per axis: (2 x 0.5, 3 x 1, 4 x 2) is (1, 3, 8), and the bottom object's
        // own (3, 1, 1) makes that (3, 3, 8).
        Near(new Vector3(1f, 3f, 8f), middle.Transform.LossyScale);
        Near(new Vector3(3f, 3f, 8f), bottom.Transform.LossyScale);

        GameObject loose = world.Create("Loose");
        loose.Transform.LocalScale = new Vector3(6f, 6f, 6f);
        loose.Transform.SetParent(middle.Transform);
        Near(new Vector3(6f, 6f, 6f), loose.Transform.LossyScale);
        // To keep a world scale of 6, the local scale is divided by the parent's (1, 3, 8): 6 / 1
        // = 6, 6 / 3 = 2 and 6 / 8 = 0.75.
        Near(new Vector3(6f, 2f, 0.75f), loose.Transform.LocalScale);
    }
}
