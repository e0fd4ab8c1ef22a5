using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Kit.Cameras;

namespace Zelk.Game.Combat;

/// <summary>
/// Leans the battle camera towards the fight: the camera's focus is the nearest enemy within
/// <see cref="FocusRange"/> of the hero that the camera can see (a foe behind the castle wall does
/// not swing the view onto the wall), so a foe at his side or behind him comes into the picture and
/// the fighting ahead is not left at the top edge. Only reads the spawner's enemy list.
/// </summary>
public sealed class BattleCameraFocus : Behaviour
{
    /// <summary>Enemies farther from the hero than this, metres, don't draw the view.</summary>
    public float FocusRange = 22f;

    /// <summary>How many of the nearest foes are looked at for one in sight, each frame.</summary>
    public const int Candidates = 4;

    /// <summary>Height of the point on a foe the camera must see, metres above his feet.</summary>
    public const float ChestHeight = 1.3f;

    [NotCopied]
    private readonly Transform?[] nearest = new Transform?[Candidates];

    [NotCopied]
    private readonly float[] nearestDistance = new float[Candidates];

    [NotCopied]
    private CameraController? rig;

    [NotCopied]
    private SpawnGameController? spawn;

    protected override void Start()
    {
        rig = GetComponent<CameraController>();
        spawn = Needed.Manager(this, SpawnGameController.Instance, "the camera does not lean towards the nearest foe");
    }

    protected override void Update()
    {
        if (rig?.Target is not { } hero)
        {
            return;
        }

        rig.FocusPoint = spawn is null ? null : NearestInSight(spawn.enemies, hero.Position, rig.Transform.Position, rig.CollisionLayers);
    }

    /// <summary>
    /// The position of the nearest live, active foe within <see cref="FocusRange"/> of
    /// <paramref name="from"/> on the ground plane with nothing on <paramref name="walls"/> between
    /// the <paramref name="eye"/> and the foe's chest, among the <see cref="Candidates"/> nearest; or null.
    /// </summary>
    public Vector3? NearestInSight(List<Transform> foes, Vector3 from, Vector3 eye, int walls)
    {
        int count = 0;
        float range = FocusRange * FocusRange;
        foreach (Transform foe in foes)
        {
            if (!Alive(foe) || !foe.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 to = foe.Position - from;
            float distance = (to.X * to.X) + (to.Z * to.Z);
            if (distance > range || (count == Candidates && distance >= nearestDistance[Candidates - 1]))
            {
                continue;
            }

            // Kept in order, nearest first; the farthest drops off the end.
            int slot = Math.Min(count, Candidates - 1);
            while (slot > 0 && nearestDistance[slot - 1] > distance)
            {
                nearest[slot] = nearest[slot - 1];
                nearestDistance[slot] = nearestDistance[slot - 1];
                slot--;
            }

            nearest[slot] = foe;
            nearestDistance[slot] = distance;
            count = Math.Min(count + 1, Candidates);
        }

        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        Vector3? seen = null;
        for (int i = 0; i < count && seen is null; i++)
        {
            Vector3 chest = nearest[i]!.Position + (Vector3.UnitY * ChestHeight);
            if (walls == 0 || !physics.Linecast(eye, chest, out _, walls, QueryTriggerInteraction.Ignore))
            {
                seen = nearest[i]!.Position;
            }
        }

        Array.Clear(nearest);
        return seen;
    }
}
