using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Battle;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Units;
using Zelk.Game.Content.Vehicles;
using Zelk.Game.Progress;
using Zelk.Game.Units;
using Zelk.Kit;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Content.Battle;

/// <summary>
/// The battle's scene data: the layers that pass through each other, the spawn points, the unit,
/// support and vehicle templates, the castle and the hero as a standing fighter, all handed to the
/// spawn controller.
/// </summary>
public static class BattleSetup
{
    /// <summary>Where the player's soldiers and supports gather, and where the enemy comes from.</summary>
    public static readonly Vector3 TeammateStart = new(0f, 0f, 36f);

    public static readonly Vector3 EnemyStart = new(0f, 0f, 66f);

    /// <summary>Where the hero stands when a match starts.</summary>
    public static readonly Vector3 HeroStart = new(0f, 0f, 30f);

    /// <summary>Where the hero stands in Survival: by the castle's right flank, its front wall and the field ahead in view.</summary>
    public static readonly Vector3 SurvivalHeroStart = new(12f, 0f, 22f);

    /// <summary>The castle's centre; its front wall faces the enemy 8 m further along +Z.</summary>
    public static readonly Vector3 CastlePosition = new(0f, 0f, 12f);

    /// <summary>The castle's health in Survival.</summary>
    public const float CastleHealth = 3000f;

    /// <summary>The layer of the ground and walls arrows stick into.</summary>
    public const int StickLayer = Arrow.StickLayer;

    /// <summary>
    /// Pairs of layers that never push each other: a living soldier's animated body parts (15) ride
    /// inside its capsule (9); the fallen (18) lie where soldiers walk.
    /// </summary>
    public static readonly (int A, int B)[] IgnoredPairs =
    [
        (PhysicsLayers.BodyPart, PhysicsLayers.Character),
        (PhysicsLayers.BodyPart, PhysicsLayers.BodyPart),
        (PhysicsLayers.BodyPart, PhysicsLayers.Vehicle),
        (PhysicsLayers.BodyPart, PhysicsLayers.Dead),
        (PhysicsLayers.Dead, PhysicsLayers.Character),
    ];

    public static void ApplyLayers(Runtime runtime)
    {
        LayerCollisionMatrix layers = PhysicsWorld.Of(runtime).Layers;
        foreach ((int a, int b) in IgnoredPairs)
        {
            layers.Ignore(a, b);
        }
    }

    /// <summary>A map with its ground on the layer arrows stick into.</summary>
    public static GameObject BuildMap(Runtime runtime, EMap map)
    {
        GameObject root = BattleMaps.Build(runtime, (BattleMap)(int)map);
        if (root.Transform.FindChild("Ground") is { } ground)
        {
            ground.GameObject.Layer = StickLayer;
        }

        return root;
    }

    /// <summary>Fills the spawn controller's scene data. Logs and returns false when the unit data file was refused.</summary>
    public static bool Fill(Runtime runtime, SpawnGameController spawn, UnitDataResult units)
    {
        Transform root = spawn.Transform;
        spawn.MapBuilder = map => BuildMap(runtime, map);
        spawn.SurvivalHeroPosition = SurvivalHeroStart;
        spawn.EnemyStartPos = ModelParts.Marker(runtime, "EnemyStartPos", root, EnemyStart).Transform;
        spawn.TeammateStartPos = ModelParts.Marker(runtime, "TeammateStartPos", root, TeammateStart).Transform;
        spawn.EnemySpawn = ModelParts.Marker(runtime, "EnemySpawn", root, Vector3.Zero).Transform;
        spawn.PlayerSpawn = ModelParts.Marker(runtime, "PlayerSpawn", root, Vector3.Zero).Transform;
        spawn.materials = [Palette.EnemyTeam, Palette.PlayerTeam];
        spawn.legMaterials = [Palette.EnemyLegs, Palette.PlayerLegs];
        spawn.barColors = [SoldierTemplates.EnemyBarColor, SoldierTemplates.AllyBarColor];
        spawn.DamageNumbers = ModelParts.Marker(runtime, "DamageNumbers", root, Vector3.Zero).AddComponent<DamageNumbers>();
        spawn.GameObject.AddComponent<HealthBarFade>();

        GameObject templates = ModelParts.Marker(runtime, "Templates", root, Vector3.Zero);
        templates.SetActive(false);
        if (!units.Ok)
        {
            foreach (Engine.Content.DataProblem problem in units.Problems)
            {
                runtime.Log.Error(problem.ToString());
            }

            return false;
        }

        GameObject arrow = SoldierTemplates.Arrow(runtime, templates.Transform);
        GameObject blood = SoldierTemplates.Blood(runtime, templates.Transform);
        spawn.enemyArr = units.Units
            .Where(u => u.ID <= UnitData.LevelTypes)
            .OrderBy(u => u.ID)
            .Select(u => SoldierTemplates.Build(runtime, u, templates.Transform, arrow, blood))
            .ToArray();
        spawn.extraUnits = units.Units
            .Where(u => u.ID > UnitData.LevelTypes)
            .OrderBy(u => u.ID)
            .Select(u => SoldierTemplates.Build(runtime, u, templates.Transform, arrow, blood))
            .ToArray();
        spawn.teammateControllers = SupportCatalog.Ids.Select(i => TeammateBuilder.Build(runtime, templates.Transform, i, blood)).ToArray();
        spawn.Vehicles = Enum.GetValues<EVehicle>().Where(v => v != EVehicle.None).Select(v => Vehicle(runtime, templates.Transform, v)).ToArray();
        return true;
    }

    /// <summary>
    /// A fighter that stands where it is put: the humanoid on the characters' layer, a capsule that
    /// soldiers bump into, a body that does not move, health with a bar over its head.
    /// </summary>
    public static GameObject StandingFighter(Runtime runtime, Transform? parent, HumanoidStyle style, Engine.Animation.AnimatorController controller, string name, string tag, GameObject? blood)
    {
        GameObject fighter = HumanoidModel.Build(runtime, style, controller, name);
        if (parent is not null)
        {
            fighter.SetActive(false);
            fighter.Transform.SetParent(parent, worldPositionStays: false);
        }

        fighter.Tag = tag;
        fighter.Layer = PhysicsLayers.Character;
        CapsuleCollider capsule = fighter.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        fighter.AddComponent<RigidBody>().IsKinematic = true;
        Health health = fighter.AddComponent<Health>();
        health.BloodHitParticle = blood;
        WorldBar bar = fighter.AddComponent<WorldBar>();
        SoldierTemplates.HangOverHips(fighter, bar, 2.2f);
        bar.PixelSize = new Vector2(52f, 6f);
        TeamColours.Paint(bar, enemy: false);
        UIHealth healthBar = fighter.AddComponent<UIHealth>();
        healthBar.Bar = bar;
        health.HealthBar = healthBar;
        return fighter;
    }

    /// <summary>A drivable vehicle as a template: placed in the field at the start of a match.</summary>
    private static VehicleScriptable Vehicle(Runtime runtime, Transform parent, EVehicle type)
    {
        GameObject vehicle = DrivableVehicles.Create(runtime, type, Vector3.Zero, Quaternion.Identity);
        vehicle.SetActive(false);
        vehicle.Transform.SetParent(parent, worldPositionStays: false);
        return new VehicleScriptable { type = type, Template = vehicle, sprite = type.ToString() };
    }

    /// <summary>Gives every bone of a humanoid (its body parts) the tag <paramref name="tag"/>.</summary>
    public static void TagBodyParts(GameObject humanoid, string tag)
    {
        if (humanoid.GetComponent<Engine.Animation.HumanoidRig>() is not { } rig)
        {
            return;
        }

        foreach (Transform? bone in rig.Bones)
        {
            if (bone is not null)
            {
                bone.GameObject.Tag = tag;
            }
        }
    }

    /// <summary>The Survival castle: its health, walls that soldiers strike and arrows stick into, and the loss bound to its fall.</summary>
    public static Castle Castle(Runtime runtime)
    {
        GameObject castle = PropModels.Castle(runtime);
        castle.Transform.Position = CastlePosition;
        foreach (Collider wall in castle.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            wall.GameObject.Tag = "PlayerTeam";
            wall.GameObject.Layer = StickLayer;
        }

        Castle health = castle.AddComponent<Castle>();
        health.Initialise(CastleHealth);
        return health;
    }

    /// <summary>The castle's bar at the top of the screen, shown in Survival.</summary>
    public static GameObject CastleBar(Transform canvas, Castle castle)
    {
        RectTransform frame = UiFactory.CreateElement(canvas, "CastleHealthBar");
        frame.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(520f, 34f));
        Image back = UiFactory.CreateImage(frame.Transform, "Back", null, new Color(0f, 0f, 0f, 0.55f));
        back.GetComponent<RectTransform>()!.Stretch();
        Image fill = UiFactory.CreateImage(frame.Transform, "Fill", null, Palette.PlayerBlue, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.GetComponent<RectTransform>()!.Stretch(3f, 3f, 3f, 3f);
        Text text = UiFactory.CreateText(frame.Transform, "Text", "", 24f);
        text.GetComponent<RectTransform>()!.Stretch();
        castle.hp = fill;
        castle.text = text;
        text.Value = Zelk.Game.Units.Castle.HealthText(castle.CurrentHealth, castle.MaxHealth);
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }
}
