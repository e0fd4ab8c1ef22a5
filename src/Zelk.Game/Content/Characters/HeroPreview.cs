using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Content.Models;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.UI;
using Zelk.Kit.Animation;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// The hero on the upgrade screen's stage, as he goes into battle: his model breathing in its
/// idle pose, with the strongest gun he owns at his shoulder. He stands on a plinth far below
/// the field, where no world camera looks; the screen's 3D view is the only one that sees him.
/// </summary>
public sealed class HeroPreview : Behaviour
{
    /// <summary>Where the stage stands: far under the ground, out of every battle camera's reach.</summary>
    public static readonly Vector3 Stage = new(0f, -400f, 0f);

    private static readonly Material Plinth = new("Preview plinth", Color.FromHex("#4A5868"));

    private readonly Dictionary<EGun, GameObject> guns = new();

    public ModelView? View;

    public Transform? ItemPivot;

    /// <summary>The gun shown, once dressed.</summary>
    public EGun Shown { get; private set; } = EGun.Upgrade;

    /// <summary>Builds the hero on his stage for <paramref name="screen"/>'s view; he is shown while the screen is.</summary>
    public static HeroPreview Build(Runtime runtime, UIUpgrade screen)
    {
        GameObject stage = runtime.CreateObject("HeroPreviewStage");
        stage.Transform.Position = Stage;
        GameObject plinth = ModelParts.Show(runtime, "Plinth", PrimitiveMeshes.Cylinder, Plinth, stage.Transform, new Vector3(0f, -0.06f, 0f));
        plinth.Transform.LocalScale = new Vector3(1.5f, 0.12f, 1.5f);

        GameObject hero = HumanoidModel.Build(runtime, HumanoidStyle.Hero, HumanoidControllers.Hero, "HeroPreview");
        hero.Transform.SetParent(stage.Transform, worldPositionStays: false);

        // A little turned, so the gun at his shoulder shows its side rather than its muzzle.
        hero.Transform.LocalEulerAngles = new Vector3(0f, -35f, 0f);
        var pivot = new GameObject("ItemPivot");
        pivot.Transform.SetParent(hero.Transform, worldPositionStays: false);
        pivot.Transform.LocalPosition = HeroBuilder.ItemPivotPosition;
        HeroPreview preview = hero.AddComponent<HeroPreview>();
        preview.ItemPivot = pivot.Transform;
        preview.View = screen.Preview;
        if (screen.Preview is { } view)
        {
            view.Model = stage.Transform;
        }

        screen.Character = hero.Transform;
        screen.Stage = stage;
        stage.SetActive(screen.IsActiveAndEnabled);
        preview.Dress();
        return preview;
    }

    /// <summary>The gun the hero is shown with: the last one he owns in the arsenal's order (the Pistol at the least).</summary>
    public static EGun ShownGun(PlayerData record)
    {
        EGun best = EGun.Pistol;
        foreach (GunShard gun in record.Guns)
        {
            if (gun.isUnlock && gun.name is > EGun.Katana and < EGun.Upgrade && gun.name > best)
            {
                best = gun.name;
            }
        }

        return best;
    }

    // Each showing puts the hero in his current kit: a gun unlocked meanwhile is in his hands.
    protected override void OnEnable() => Dress();

    // Built before the game manager in a scene: the record is there by the first frame.
    protected override void Start() => Dress();

    /// <summary>Hangs the gun he would show now and points the view at his parts.</summary>
    public void Dress()
    {
        if (ItemPivot is null)
        {
            return;
        }

        EGun gun = ShownGun(ZelkGameManager.Instance?.PlayerData ?? PlayerData.CreateDefault());
        if (!guns.ContainsKey(gun))
        {
            GunModel model = GunCatalog.Guns.First(g => g.Id == gun).Model;
            guns[gun] = model.Create(Runtime, ItemPivot);
        }

        foreach ((EGun kind, GameObject held) in guns)
        {
            held.SetActive(kind == gun);
        }

        Shown = gun;
        View?.Refresh();
    }
}
