/*
 * Sets up a firing range in a single pass of Build, which the scene definition holds as its
 * callback. The order follows what each piece hands to the next: the camera's controller exists
 * before the hero that takes it, and the HUD goes last, onto a canvas made for it. Dummy wires its
 * parts through events, so after the build a target's Health raises the events that move its bar
 * and start its fall. Dummy also returns that Health, so a caller can watch or damage the target
 * it placed.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Props;
using Zelk.Kit;
using Zelk.Kit.Animation;
using Zelk.Kit.Cameras;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// A shooting range for trying the hero's arms: the hero with every weapon unlocked, a row of
/// enemy dummies that take hits and fall, crates, barrels and a fence that break. WASD walk,
/// the mouse aims, the left button fires, R reloads, 1-8 and the wheel switch.
/// </summary>
public static class RangeScene
{
    public const string Name = "range";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Runtime runtime)
    {
        GameObject sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Ambient = new Color(0.42f, 0.45f, 0.5f);

        GameObject ground = PrimitiveRenderer.Create(runtime, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(120f, 1f, 120f), Color.FromHex("#7A8F5C"));
        // One unit tall and centred half a unit down, the box has its top face at height 0, level
        // with the drawn plane.
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(120f, 1f, 120f);

        GameObject eye = runtime.CreateObject("Main Camera");
        eye.AddComponent<Camera>();
        CameraController rig = eye.AddComponent<CameraController>();
        eye.AddComponent<CameraAimAssistent>();
        HeroBuilder.Build(runtime, Vector3.Zero, rig);

        // Spaced 4 units apart and centred on the hero's line: x runs -8, -4, 0, 4, 8.
        for (int i = 0; i < 5; i++)
        {
            Dummy(runtime, new Vector3(-8f + (i * 4f), 0f, 12f));
        }

        Breakable(runtime, BreakableProp.Crate, PropModels.Crate, new Vector3(-4f, 0f, 6f), 20f);
        Breakable(runtime, BreakableProp.Crate, PropModels.Crate, new Vector3(-2.6f, 0f, 6.5f), -10f);
        Breakable(runtime, BreakableProp.Barrel, PropModels.Barrel, new Vector3(3f, 0f, 6f), 0f);
        Breakable(runtime, BreakableProp.Barrel, PropModels.Barrel, new Vector3(4.2f, 0f, 6.4f), 0f);
        Breakable(runtime, BreakableProp.Fence, PropModels.Fence(Palette.Wood), new Vector3(0f, 0f, 9f), 0f);

        Canvas canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        HeroHud.Build(canvas);
    }

    /// <summary>A soldier that stands still, takes hits through its body parts (tagged <paramref name="partTag"/>) and falls when its health runs out.</summary>
    public static Health Dummy(Runtime runtime, Vector3 at, float hp = 150f, string tag = "Enemy", string partTag = "Skin")
    {
        GameObject root = HumanoidModel.Build(runtime, HumanoidStyle.EnemySoldier, HumanoidControllers.Soldier(archer: false), "Dummy");
        root.Tag = tag;
        root.Layer = PhysicsLayers.Character;
        root.Transform.Position = at;
        // A half turn, so the dummy looks back along -Z towards the hero at the origin.
        root.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        // Height 1.8 around a centre at 0.9 spans 0 to 1.8, which puts the capsule's bottom at the
        // model's root; change the two together.
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        Health health = root.AddComponent<Health>();
        health.Initialise(hp);
        RagdollController ragdoll = root.AddComponent<RagdollController>();
        root.AddComponent<DamageableBody>().BodyPartTag = partTag;

        health.Died += () => ragdoll.Activate(new Vector3(0f, 1f, 2f));
        WorldBar bar = root.AddComponent<WorldBar>();
        // Reads the fraction when the event fires and ignores the event's argument. Nothing else
        // here sets the fill, so a health change that does not raise Damaged leaves the bar as it
        // was.
        health.Damaged += _ => bar.Fill = health.Fraction;
        return health;
    }

    /// <summary>
    /// One mesh serves both the drawing and the collision shape, so the two agree. The kind and the
    /// mesh arrive separately, and it is up to the caller to pass a matching pair. Objects are
    /// named after their kind, so both crates share a name and a lookup by name cannot tell them
    /// apart.
    /// </summary>
    private static void Breakable(Runtime runtime, BreakableProp kind, Mesh mesh, Vector3 at, float yaw)
    {
        GameObject prop = ModelParts.Show(runtime, kind.ToString(), mesh, position: at, rotation: MathEx.Euler(0f, yaw, 0f));
        prop.Layer = PhysicsLayers.Obstacle;
        ModelParts.Solid(prop, mesh);
        DestructibleProps.Make(prop, kind);
    }
}
