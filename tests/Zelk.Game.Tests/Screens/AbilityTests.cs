/*
 * Drives the abilities through a running gameplay scene: buying them, folding them into the hero's
 * stat block, and using the air strike. Unlock flags live on the AbilityController; BuildBlock
 * turns them into an IndexCharacter and also sets the state of the battle button. Starting a match
 * uses the flags up, so each test unlocks or buys before PlayGame. Time moves only when a test
 * steps frames or calls RunUntil.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Abilities;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;
using Zelk.Game.Units;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Screens;

/// <summary>Abilities bought before a match: their price, the hero's stat block they make, the air strike.</summary>
public sealed class AbilityTests : IDisposable
{
    private readonly ServicesFixture game = new();

    /// <summary>
    /// Each test starts with the gameplay scene loaded and two frames run, so both static instances
    /// can be used straight away.
    /// </summary>
    public AbilityTests()
    {
        game.Start();
        game.StartGamePlay();
        game.Host.StepFrames(2);
    }

    public void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so it follows whichever controller is current.
    /// </summary>
    private static AbilityController Controller => AbilityController.Instance!;

    private static ZelkGameManager Manager => ZelkGameManager.Instance!;

    /// <summary>
    /// The last row fixes the order of the sums: 100 x 1.5 + 200 = 350 HP, where adding first would
    /// give (100 + 200) x 1.5 = 450. The giant is listed first there to show that the order of
    /// unlocking does not matter.
    /// </summary>
    public static TheoryData<EAbility[], float, float, float, float, float, float> Blocks => new()
    {
        // bought, moveSpeed, speedAtk, hp, crits, dmg, sizeScale
        { [], 1f, 1f, 100f, 1f, 0f, 0f },
        { [EAbility.AllIndex], 1.5f, 1.5f, 150f, 1.5f, 0f, 0f },
        { [EAbility.AngryCrit], 1f, 1f, 100f, 21f, 0f, 0f },
        { [EAbility.BecomeGiant], 1f, 1f, 300f, 1f, 0f, 0.3f },
        { [EAbility.AllIndex, EAbility.AngryDamage], 1.5f, 1.5f, 150f, 1.5f, 30f, 0f },
        { [EAbility.BecomeGiant, EAbility.AllIndex], 1.5f, 1.5f, 350f, 1.5f, 0f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_bought_abilities_make_the_hero_s_block_with_the_percentage_applied_first(EAbility[] bought, float move, float attack, float hp, float crits, float dmg, float size)
    {
        foreach (EAbility ability in bought)
        {
            // Sets the flag directly, so neither diamonds nor the shop screen play a part.
            Controller.GetAbility(ability)!.IsUnlock = true;
        }

        IndexCharacter block = Controller.BuildBlock();
        Assert.Equal((99, move, attack, hp, crits, dmg, size), (block.Id, block.moveSpeed, block.speedAtk, block.hp, block.crits, block.dmg, block.sizeScale));
    }

    [Fact]
    public void A_match_start_hands_the_block_to_the_hero_and_locks_every_ability_again()
    {
        // Must come before PlayGame, which reads the flags and then clears them.
        Controller.GetAbility(EAbility.BecomeGiant)!.IsUnlock = true;
        Manager.ModelSolo();
        Manager.PlayGame();
        CharacterStats hero = Manager.Player!.GetComponent<CharacterStats>()!;
        Assert.Equal(0.3f, hero.index.sizeScale);
        // The size bonus is added to a scale of 1: 1 + 0.3 = 1.3.
        Assert.Equal(1.3f, hero.Transform.LocalScale.X, 3);
        Assert.All(Controller.Abilities, a => Assert.False(a.IsUnlock));

        // So a second build in the same scene is the plain block.
        Assert.Equal(100f, Controller.BuildBlock().hp);
    }

    /// <summary>
    /// The price is 20: the first row has exactly enough and ends at 0, the second is one short and
    /// keeps its 19.
    /// </summary>
    [Theory]
    [InlineData(20, 0, true)]
    [InlineData(19, 19, false)]
    public void A_slot_sells_for_exactly_its_price_and_too_few_diamonds_leave_it_offered(int diamonds, int left, bool bought)
    {
        Manager.PlayerData.Diamond = diamonds;
        // Puts the starting amount in the save file, so the last check finds 19 there even when
        // nothing was bought.
        Manager.SaveData();
        Manager.ModelSolo();
        game.Host.StepFrames(2);
        Transform slot = AbilitySlot(EAbility.AngryCrit);
        slot.FindChild("BuyBtn")!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(left, Manager.PlayerData.Diamond);
        Assert.Equal(bought, Controller.GetAbility(EAbility.AngryCrit)!.IsUnlock);
        Assert.Equal(bought, slot.FindChild("Selected")!.GameObject.ActiveSelf);
        Assert.Equal(!bought, slot.FindChild("BuyBtn")!.GameObject.ActiveSelf);
        Assert.Equal(left, SaveSystem.LoadPlayer().Diamond);
    }

    [Fact]
    public void The_air_strike_slot_is_offered_for_an_ad_and_the_battle_button_starts_locked_unless_it_was_watched()
    {
        Manager.ModelSolo();
        game.Host.StepFrames(2);
        Transform slot = AbilitySlot(EAbility.Boom);
        Assert.True(slot.FindChild("WatchAdBtn")!.GameObject.ActiveSelf);
        Assert.False(slot.FindChild("BuyBtn")!.GameObject.ActiveSelf);

        Button boom = Controller.BoomBtn!;
        // Called for its side effect: it sets the battle button from the air strike's unlock flag.
        // That is why it is called again once the ad has been watched.
        Controller.BuildBlock();
        Assert.True(boom.Transform.FindChild("Ads")!.GameObject.ActiveSelf);
        Assert.False(boom.Interactable);

        // The ad watched to the end buys it; the match then starts with the button free.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 3);
        slot.FindChild("WatchAdBtn")!.GetComponent<Button>()!.OnClick.Invoke();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 15);
        Assert.True(slot.FindChild("Selected")!.GameObject.ActiveSelf);
        Assert.Contains("Ability_Ads", game.AnalyticsNames());
        Controller.BuildBlock();
        Assert.False(boom.Transform.FindChild("Ads")!.GameObject.ActiveSelf);
        Assert.True(boom.Interactable);
    }

    [Fact]
    public void The_bombs_hurt_an_allied_soldier_by_100_and_spare_the_hero()
    {
        Boom bombs = Controller.Boomskill!.GetComponent<Boom>()!;
        Manager.ModelSolo();
        Manager.PlayGame();
        game.Host.StepFrames(5);
        Character ally = Game.Battle.SpawnGameController.Instance!.SpawnSolider(1, new Vector3(5f, 0f, 5f), 0f, false);
        Health allyHealth = ally.GetComponent<Health>()!;
        // A known 500 makes the result exact: 500 - 100 = 400.
        allyHealth.Initialise(500f);
        Health hero = Manager.Player!.GetComponent<Health>()!;
        float heroBefore = hero.CurrentHealth;

        // The collision handler is called directly, so the test does not depend on where particles
        // happen to fall.
        bombs.OnParticleCollision(ally.GameObject);
        bombs.OnParticleCollision(Manager.Player.GameObject);
        Assert.Equal(400f, allyHealth.CurrentHealth);
        Assert.Equal(heroBefore, hero.CurrentHealth);
    }

    [Fact]
    public void An_air_strike_flies_over_the_first_enemy_drops_at_two_seconds_and_parks_after_four()
    {
        Manager.ModelSolo();
        Manager.PlayGame();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 3);
        // Taken before the strike, because the enemy may walk on while the plane is in the air.
        Vector3 target = Game.Battle.SpawnGameController.Instance!.GetEnemy()!.Position;
        Controller.AirStrike();
        double struck = game.Runtime.Time.TimeSinceStart;
        // Checks at 1.95 and 2.05 seconds close in on the drop at two seconds from both sides,
        // leaving room for whole frames.
        game.RunUntil(struck + 1.95);
        Vector3 plane = Controller.PlaneBody!.Position;
        // Height is left out: only the distance over the ground counts, and it must be under 4
        // units.
        Assert.True(Vector2.Distance(new Vector2(plane.X, plane.Z), new Vector2(target.X, target.Z)) < 4f, $"{plane} over {target}");
        Assert.False(Controller.Boomskill!.IsPlaying);
        game.RunUntil(struck + 2.05);
        Assert.True(Controller.Boomskill.IsPlaying);
        game.RunUntil(struck + 4.1);
        Assert.Equal(AbilityController.PlaneParking, Controller.PlaneBody.LocalPosition);
    }

    /// <summary>
    /// Slots are found by the enum's number, so their order on the screen has to follow EAbility.
    /// </summary>
    private static Transform AbilitySlot(EAbility ability) =>
        ZelkUIManager.Instance!.UIAbility!.GetComponent<UIAbility>()!.Slots[(int)ability];
}
