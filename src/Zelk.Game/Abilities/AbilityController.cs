using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Tweening;
using Zelk.Engine.UI;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.Units;
using System.Numerics;

namespace Zelk.Game.Abilities;

/// <summary>
/// The abilities on offer for the coming match, the hero's stat block built from the bought ones
/// when it starts, and the air strike: after a watched reward ad a plane flies over the first
/// living enemy and drops bombs that hurt everyone but the hero.
/// </summary>
public sealed class AbilityController : SceneSingleton<AbilityController>
{
    /// <summary>Where the plane waits between strikes, in its parent's space.</summary>
    public static readonly Vector3 PlaneParking = new(8f, 20f, 0f);

    /// <summary>The bombs; they carry a <see cref="Boom"/>.</summary>
    public ParticleEmitter? Boomskill;

    /// <summary>The battle's air strike button; its child "Ads" frees it when pressed.</summary>
    public Button? BoomBtn;

    public Transform? PlaneBody;

    /// <summary>Where the plane flies on to after the drop.</summary>
    public Transform? EndPos;

    public List<Ability> Abilities = new();

    // Found when the battle starts; the scene builds the game manager after this controller.
    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private SpawnGameController? spawner;

    [NotCopied]
    private ApplovinBridge? ads;

    [NotCopied]
    private PellixBridge? analytics;

    protected override void Start()
    {
        game = Needed.Manager(this, ZelkGameManager.Instance, "bought abilities don't reach the hero");
        spawner = Needed.Manager(this, SpawnGameController.Instance, "the air strike aims at the hero, not at an enemy");
        ads = Needed.Manager(this, ApplovinBridge.Instance, "the air strike's reward ad can't be watched");
        analytics = Needed.Manager(this, PellixBridge.Instance, "air strikes are not logged");
    }

    // Declares its own creation step, so the instance is found by look-up.
    protected override void Awake()
    {
        Abilities.Add(new Ability(EAbility.AllIndex, "All of my characters will have +50% to all stats.", 50, false, false));
        Abilities.Add(new Ability(EAbility.AngryDamage, "Add 30 damage.", 30, false, false));
        Abilities.Add(new Ability(EAbility.AngryCrit, "Add 20% critical chance.", 20, false, false));
        Abilities.Add(new Ability(EAbility.BecomeGiant, "Add an additional 20% size and 200 HP.", 20, false, false));
        Abilities.Add(new Ability(EAbility.Boom, "Airplane drops bombs.", 50, false, true));
    }

    /// <summary>Builds the hero's stat block for this match from the bought abilities and hands it to him.</summary>
    public void CheckAbility()
    {
        IndexCharacter block = BuildBlock();
        if (game?.Player?.GetComponent<CharacterStats>() is { } stats)
        {
            stats.UpdateAbility(block);
        }
    }

    /// <summary>The stat block of the bought abilities, in list order (so +50% applies before the additions); frees the air strike when it was bought.</summary>
    public IndexCharacter BuildBlock()
    {
        IndexCharacter block = CharacterStats.BaseBlock();
        ShowAd(BoomBtn, true);
        foreach (Ability ability in Abilities)
        {
            if (!ability.IsUnlock)
            {
                continue;
            }

            Runtime.Log.Debug(ability.name + " unlock");
            switch (ability.name)
            {
                case EAbility.AllIndex:
                    block.moveSpeed *= 1.5f;
                    block.speedAtk *= 1.5f;
                    block.hp *= 1.5f;
                    block.crits *= 1.5f;
                    block.dmg *= 1.5f;
                    break;
                case EAbility.AngryDamage:
                    block.dmg += 30f;
                    break;
                case EAbility.AngryCrit:
                    block.crits += 20f;
                    break;
                case EAbility.BecomeGiant:
                    block.hp += 200f;
                    block.sizeScale = 0.3f;
                    break;
                case EAbility.Boom:
                    ShowAd(BoomBtn, false);
                    break;
            }
        }

        return block;
    }

    /// <summary>Every ability is locked again: a purchase lasts one match.</summary>
    public void ResetAbility()
    {
        foreach (Ability ability in Abilities)
        {
            ability.IsUnlock = false;
        }
    }

    public Ability? GetAbility(EAbility eItemSupport) => Abilities.Find(a => a.name == eItemSupport);

    /// <summary>The air strike button: a reward ad, then the strike; a skipped or failed ad changes nothing.</summary>
    public void UseBoomskill()
    {
        ads?.ShowRewarAdsApplovin(AirStrike, () => { });
        analytics?.LogEvent("Use_Boom_Skill");
    }

    /// <summary>The plane reaches the point above the target at 2 s and drops, flies on to the end until 4 s, then parks.</summary>
    public void AirStrike()
    {
        Vector3 p = spawner?.GetEnemy()?.Position ?? game?.Player?.Position ?? Vector3.Zero;
        Vector3 above = new(p.X, 15f, p.Z);
        if (PlaneBody is not null)
        {
            PlaneBody.DoKill();
            PlaneBody.DoMove(above, 2f).SetEase(Ease.Linear).OnComplete(PlayBoom);
            Vector3 end = EndPos?.Position ?? above;
            PlaneBody.DoMove(end, 2f).SetEase(Ease.Linear).SetDelay(2f).OnComplete(ResetPlane);
        }
        else
        {
            PlayBoom();
        }

        if (Boomskill is not null)
        {
            Boomskill.Transform.Position = above;
        }

        ShowAd(BoomBtn, true);
    }

    private void PlayBoom() => Boomskill?.Play();

    private void ResetPlane()
    {
        if (PlaneBody is not null)
        {
            PlaneBody.LocalPosition = PlaneParking;
        }
    }

    // Locked: the "Ads" marker covers the button, and pressing it frees the button.
    private static void ShowAd(Button? button, bool IsTrue)
    {
        if (button?.Transform.FindChild("Ads") is not { } ads)
        {
            return;
        }

        ads.GameObject.SetActive(IsTrue);
        button.Interactable = !IsTrue;
        if (ads.GetComponent<Button>() is { } marker)
        {
            marker.OnClick.RemoveAllListeners();
            marker.OnClick.AddListener(() =>
            {
                button.Interactable = true;
                ads.GameObject.SetActive(false);
            });
        }
    }
}
