/*
 * Checks rays, shape casts and overlaps against a fixed row of targets along +Z, and checks that
 * bodies moved through their transforms are found at their new place. Most tests start from Range,
 * whose distances and layers explain the expected numbers: layer masks and the trigger switch
 * decide which targets a query may see. The queries go to the scene's PhysicsWorld, except in the
 * facade test, which uses the static Physics class. The last two tests also step the world,
 * because a transform written by hand is checked only after a step.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using PhysicsApi = Zelk.Engine.Physics.Physics;

namespace Zelk.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 2, a wall at 5 (layer 0), a wall at 10 (layer 19), a ball at 15 (layer 9).</summary>
    private static PhysicsScene Range()
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        GameObject zone = scene.World.Create("Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 2f);
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;

        Wall(scene, "Near", 5f, 0);
        Wall(scene, "Far", 10f, 19);
        RigidBody ball = scene.Sphere(new Vector3(0f, 0f, 15f), 0.5f, name: "Ball", layer: 9);
        // Keeps contacts and forces from moving the ball, so it stays at z = 15 unless a test
        // places it elsewhere. It is the only rigid body here, which the tests calling Single
        // depend on.
        ball.IsKinematic = true;
        return scene;
    }

    private static void Wall(PhysicsScene scene, string name, float z, int layer)
    {
        GameObject wall = scene.World.Create(name);
        wall.Layer = layer;
        wall.Transform.Position = new Vector3(0f, 0f, z);
        // At 0.2 thick, a wall's faces lie 0.1 either side of its z: the near wall begins at 4.9
        // and the far one at 9.9.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_its_mask_and_trigger_switch_allow()
    {
        PhysicsScene scene = Range();
        PhysicsWorld physics = scene.Physics;
        Vector3 origin = Vector3.Zero;

        // With no trigger argument the ray reports triggers, so the zone in front wins.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Zone", hit.GameObject.Name);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.GameObject.Name);
        // 5 minus half the wall's 0.2 thickness. The normal points back at the ray's origin, hence
        // -Z.
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.9f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // The direction has length 7 to show that it need not be a unit vector. The mask leaves
        // out layer 0, and with it both the zone and the near wall.
        Assert.True(physics.Raycast(origin, new Vector3(0f, 0f, 7f), out hit, layerMask: LayerMask.GetMask(19, 9)));
        Assert.Equal("Far", hit.GameObject.Name);

        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 4f, layerMask: ~LayerMask.Of(0)), "the trigger is on layer 0 and the ray is too short for the rest");
        Assert.False(physics.Raycast(origin, -Vector3.UnitZ));

        // A ray that looks past one body still sees the others.
        RigidBody ball = scene.Runtime.FindObjectsOfType<RigidBody>().Single();
        // The ball's front is at 14.5, so it is 2.5 away and within reach.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 12f), Vector3.UnitZ, out hit, 10f, LayerMask.GetMask(9)));
        Assert.Equal("Ball", hit.GameObject.Name);
        // The body argument names one to look past. The ball is all there is on layer 9, so
        // nothing remains to hit.
        Assert.False(physics.Raycast(new Vector3(0f, 0f, 12f), Vector3.UnitZ, ball, out _, 10f, LayerMask.GetMask(9)));
        // Looking back from z = 20, the ball is in the way but skipped, and the next surface is
        // the back of the far wall at 10.1, 9.9 away.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, ball, out hit, 20f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.GameObject.Name);

        // From inside the near wall the wall itself is not hit.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out hit));
        Assert.Equal("Far", hit.GameObject.Name);

        Assert.True(physics.Linecast(new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 20f), out hit));
        Assert.Equal("Ball", hit.GameObject.Name);
        Assert.Same(hit.Collider.AttachedRigidBody, hit.RigidBody);
        // The segment lies wholly in the gap between the walls, from 5.1 to 9.9.
        Assert.False(physics.Linecast(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 9f)));
    }

    [Fact]
    public void All_hits_come_back_nearest_first_and_the_buffer_form_fills_what_fits()
    {
        PhysicsScene scene = Range();
        RaycastHit[] all = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(["Zone", "Near", "Far", "Ball"], all.Select(h => h.GameObject.Name));

        // Three solid targets compete for two places once the trigger is ignored. The count stops
        // at the buffer's length, and the nearest hits are the ones kept.
        var buffer = new RaycastHit[2];
        int count = scene.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(2, count);
        Assert.Equal("Near", buffer[0].GameObject.Name);
        Assert.Equal("Far", buffer[1].GameObject.Name);

        // At y = 0.5 with radius 0.4 the sphere sweeps heights 0.1 to 0.9, low enough to meet the
        // zone. The mask leaves out the ball on layer 9.
        RaycastHit[] spheres = scene.Physics.SphereCastAll(new Vector3(0f, 0.5f, 0f), 0.4f, Vector3.UnitZ, 100f, LayerMask.GetMask(0, 19));
        Assert.Equal(["Zone", "Near", "Far"], spheres.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Shape_casts_stop_a_radius_short_and_report_the_touch_point()
    {
        PhysicsScene scene = Range();
        Assert.True(scene.Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out RaycastHit hit, 100f,
            triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.GameObject.Name);
        // Distance is how far the sphere's centre travelled: 4.9 less the radius 0.5. The point is
        // on the wall's face itself, so its z is 4.9.
        Assert.Equal(4.4f, hit.Distance, 2);
        Assert.Equal(4.9f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");

        // A capsule lying across the ray's path, 3 m wide, passes beside a thin post but not the wall.
        Assert.True(scene.Physics.CapsuleCast(new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f), 0.3f, Vector3.UnitZ, out hit, 100f,
            layerMask: LayerMask.GetMask(19)));
        Assert.Equal("Far", hit.GameObject.Name);
        // The far wall's face at 9.9 less the capsule's radius 0.3. The mask hides the near wall,
        // which would otherwise stop it first.
        Assert.Equal(9.6f, hit.Distance, 2);

        // The sphere's underside passes at y = 9.5, far above the walls, whose tops are at 2.
        Assert.False(scene.Physics.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Overlaps_find_colliders_in_a_ball_or_box_nearest_first_through_the_mask()
    {
        PhysicsScene scene = Range();
        // From z = 6.5 the near wall is 1.4 away, the far wall 3.4 and the zone's centre 4.5. The
        // ball's nearest side is 8 away, beyond the radius of 5.
        Collider[] found = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 6.5f), 5f);
        Assert.Equal(["Near", "Far", "Zone"], found.Select(c => c.GameObject.Name));

        found = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 6.5f), 5f, LayerMask.GetMask(0), QueryTriggerInteraction.Ignore);
        Assert.Equal(["Near"], found.Select(c => c.GameObject.Name));

        var buffer = new Collider[8];
        // The vector holds half extents, so the box covers z from 10 to 15 and reaches into the
        // wall and the ball. Read as full sizes it would span 11.25 to 13.75 and touch neither.
        int count = scene.Physics.OverlapBoxNonAlloc(new Vector3(0f, 0f, 12.5f), new Vector3(0.5f, 0.5f, 2.5f), Quaternion.Identity, buffer);
        // The buffer has eight slots, so only the first count entries may be read.
        Assert.Equal(["Far", "Ball"], buffer.Take(count).Select(c => c.GameObject.Name));

        // A thin box turned a quarter round no longer reaches along Z.
        Quaternion quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Unturned, the half length 2.2 would reach z = 14.7 and touch the ball. Turned, the long
        // side lies along X and only 12.4 to 12.6 is covered.
        count = scene.Physics.OverlapBoxNonAlloc(new Vector3(0f, 0f, 12.5f), new Vector3(0.1f, 0.1f, 2.2f), quarter, buffer);
        Assert.Equal(0, count);
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0f, 0f, 7.5f), 1f));
    }

    [Fact]
    public void The_static_facade_answers_for_the_current_runtime_and_bad_input_finds_nothing()
    {
        PhysicsScene scene = Range();
        // The static calls take no world, so Range must have run first for the ball to be found.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, LayerMask.GetMask(9)));
        Assert.Equal("Ball", hit.GameObject.Name);

        // A NaN origin, a zero direction, a negative distance and a NaN radius must give an empty
        // answer, not an exception.
        Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, float.NaN));
        // Layer 31 is the top bit of the mask, the last one that exists.
        Assert.True(LayerMask.Contains(LayerMask.GetMask(3, 31), 31));
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Contains(LayerMask.IgnoreRaycastLayer));
        // C# wraps shift counts for an int, so an unchecked 1 << 32 would select layer 0 and 1 <<
        // -1 layer 31. Layers outside 0 to 31 must add nothing.
        Assert.Equal(0, LayerMask.GetMask(32, -1));
    }

    [Fact]
    public void A_kinematic_body_placed_by_its_transform_is_found_where_it_stands_after_each_step_even_after_sleeping()
    {
        // A hit box riding on an animated bone: nudged a little every step, sometimes carried far at once.
        PhysicsScene scene = Range();
        RigidBody ball = scene.Runtime.FindObjectsOfType<RigidBody>().Single();
        // Four idle seconds send the ball to sleep, the state in which a moved transform could be
        // missed.
        scene.Steps(200);
        Assert.True(ball.IsSleeping, "asleep");

        Vector3 place = ball.Transform.Position;
        // Twelve nudges of 5 cm, then a 6 m jump, a small lift, and a jump of about 20 m: small
        // and large moves must both reach the physics world.
        Vector3[] moves = [.. Enumerable.Repeat(new Vector3(0.05f, 0f, 0f), 12), new(6f, 0f, 0f), new(0f, 0.3f, 0f), new(-20f, 0f, 3f)];
        foreach (Vector3 move in moves)
        {
            Vector3 before = place;
            place += move;
            ball.Transform.Position = place;
            scene.Steps(1);

            Assert.True(scene.Physics.Raycast(place + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f, LayerMask.GetMask(9)),
                $"nothing found at {place}");
            Assert.Equal("Ball", hit.GameObject.Name);
            // The ray comes straight down on the ball, so it meets the top, one radius of 0.5
            // above the centre.
            Assert.Equal(place.Y + 0.5f, hit.Point.Y, 3);
            // After a 5 cm nudge the ball still covers its old place and would rightly be found
            // there. Only a move beyond 0.7, the two radii together, leaves the old spot empty.
            if (Vector3.Distance(before, place) > 1f)
            {
                Assert.Empty(scene.Physics.OverlapSphere(before, 0.2f, LayerMask.GetMask(9)));
            }
        }
    }

    [Fact]
    public void A_body_that_may_not_turn_turned_by_its_transform_where_it_stands_is_found_turned_after_the_step()
    {
        // A soldier's capsule, here a long box so the turn shows: asleep on the ground, then faced round.
        var scene = new PhysicsScene();
        scene.Ground();
        RigidBody plank = scene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 1f), name: "Plank");
        // Stops the simulation from turning the plank, while a rotation written to the transform
        // must still take effect.
        plank.FreezeRotation = true;
        scene.Steps(200);
        Assert.True(plank.IsSleeping);

        foreach (float yaw in (float[])[90f, 135f, 180f])
        {
            plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            scene.Steps(1);
            // The plank's long and short directions in the world after the turn. At 90 degrees,
            // along points to -Z.
            Vector3 along = Vector3.Transform(Vector3.UnitX, plank.Transform.Rotation);
            Vector3 across = Vector3.Transform(Vector3.UnitZ, plank.Transform.Rotation);
            // 1.7 lies within the half length of 2 but outside the half width of 0.5. Had the
            // shape kept its previous yaw, this ray would meet the ground and the one across could
            // meet the plank.
            Assert.True(scene.Physics.Raycast(plank.Transform.Position + (along * 1.7f) + (Vector3.UnitY * 5f), -Vector3.UnitY, out RaycastHit hit, 10f),
                $"the end of the plank turned {yaw} degrees is not found");
            Assert.Equal("Plank", hit.GameObject.Name);
            Assert.True(scene.Physics.Raycast(plank.Transform.Position + (across * 1.7f) + (Vector3.UnitY * 5f), -Vector3.UnitY, out hit, 10f));
            Assert.Equal("Ground", hit.GameObject.Name);
            // Turning in place must neither lift the plank nor sink it: its centre stays near half
            // its height.
            Assert.InRange(plank.Transform.Position.Y, 0.45f, 0.55f);
        }
    }
}
