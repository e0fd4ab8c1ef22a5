/*
 * Checks which foe the battle camera chooses to lean to. The test calls NearestInSight directly
 * with the foes, the hero's position, an eye point and a wall mask, and each foe but one has a
 * single reason to be passed over. Two frames run after the scene is laid out and before the first
 * query.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Game.Combat;

namespace Zelk.Game.Tests.Combat;

public sealed class BattleCameraFocusTests
{
    private readonly Runtime runtime = new(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
    private readonly HeadlessHost host;
    private readonly BattleCameraFocus focus;
    private readonly List<Transform> foes = new();

    public BattleCameraFocusTests()
    {
        host = new HeadlessHost(runtime, 0.02);
        focus = runtime.CreateObject("Camera").AddComponent<BattleCameraFocus>();
    }

    /// <summary>
    /// Inactive foes go into the shared list too, so the query itself has to skip them.
    /// </summary>
    private Transform Foe(Vector3 at, bool active = true)
    {
        GameObject foe = runtime.CreateObject("Foe");
        foe.Transform.Position = at;
        foe.SetActive(active);
        foes.Add(foe.Transform);
        return foe.Transform;
    }

    [Fact]
    public void The_view_leans_to_the_nearest_foe_the_camera_can_see_within_range()
    {
        // The camera hangs behind the hero at the origin; a wall stands to his left.
        Vector3 eye = new(0f, 8f, -10f);
        GameObject wall = runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(-4f, 2f, 2f);
        // The wall covers x -4.25 to -3.75, y 0 to 4 and z -4 to 8. The line from the eye to the
        // foe at (-6, 0, 3) crosses x = -4 at a height of about 2.7, so it is blocked.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4f, 12f);
        // Distances from the hero are about 3.6 m for this inactive foe, 6.7 m behind the wall, 30
        // m out of range and 9.4 m in sight.
        Foe(new Vector3(2f, 0f, 3f), active: false);
        Foe(new Vector3(-6f, 0f, 3f));
        Foe(new Vector3(0f, 0f, 30f));
        Transform inSight = Foe(new Vector3(5f, 0f, 8f));
        host.StepFrames(2);
        int walls = LayerMask.Of(LayerMask.DefaultLayer);

        Assert.Equal(inSight.Position, focus.NearestInSight(foes, Vector3.Zero, eye, walls));

        // Without walls to look through, the nearest active one in range; out of range, none.
        Assert.Equal(new Vector3(-6f, 0f, 3f), focus.NearestInSight(foes, Vector3.Zero, eye, 0));
        inSight.GameObject.SetActive(false);
        Assert.Null(focus.NearestInSight(foes, Vector3.Zero, eye, walls));
    }
}
