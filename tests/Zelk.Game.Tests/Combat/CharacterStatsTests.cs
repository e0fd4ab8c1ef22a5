/*
 * Loads the gameplay scene and checks what a match start gives the hero, when he obeys the
 * keyboard, and when the interface does. The constructor clears the manager's process-wide state,
 * registers and loads the scene, and runs three frames so that ZelkGameManager.Instance and its
 * Player are there for the tests. Tests then set the mode or state on the manager and either call
 * CheckWepon directly or let the host run.
 */
using System.Numerics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Game.Combat;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Game.Units;
using Zelk.Kit.Characters;

namespace Zelk.Game.Tests.Combat;

/// <summary>The hero in the gameplay scene: his controls and his match-start stats.</summary>
public sealed class CharacterStatsTests : IDisposable
{
    private readonly SaveFolderFixture game = new();
    private readonly HeadlessHost host;

    public CharacterStatsTests()
    {
        // The manager keeps static state that outlives a test, so it is cleared before the scene
        // loads and again in Dispose; otherwise one test's mode or state would reach the next.
        ZelkGameManager.ResetProcessState();
        host = new HeadlessHost(game.Runtime, 1.0 / 50.0);
        GameScenes.Register(game.Runtime);
        game.Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        host.StepFrames(3);
    }

    public void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    /// <summary>
    /// Survival adds the survival bonus to the character's own index: 120 + 100 health and 5 + 20
    /// damage. Vs100 uses the index alone. Speed does not follow the sum: 2 gives 0.2, but 2 + 10
    /// gives only 0.3.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Survival, 220f, 0.3f, 25f)]
    [InlineData(GameMode.Vs100, 120f, 0.2f, 5f)]
    public void A_match_start_applies_health_speed_and_damage_bonus_by_mode(GameMode mode, float hp, float speedGain, float damageGain)
    {
        ZelkGameManager manager = ZelkGameManager.Instance!;
        ZelkGameManager.GameMode = mode;
        PlayerData data = manager.PlayerData;
        foreach (Upgrade upgrade in data.Upgrades)
        {
            // Upgrades are set to zero so that only the index and the bonus can move the stats.
            upgrade.CurrentValue = 0f;
        }

        data.IndexPlayerSurvivalBonus = new IndexCharacter { hp = 100f, moveSpeed = 10f, dmg = 20f };
        data.Guns.First(g => g.name == EGun.SMG).isUnlock = true;
        CharacterStats stats = manager.Player!.GetComponent<CharacterStats>()!;
        ThirdPersonController hero = stats.GetComponent<ThirdPersonController>()!;
        stats.index = new IndexCharacter { hp = 120f, moveSpeed = 2f, dmg = 5f };
        // Speeds and damage are read before CheckWepon because it adds to the values already
        // there; the checks below are on the gain.
        float walk = hero.WalkSpeed;
        float run = hero.RunSpeed;
        Weapon smg = hero.Inventory!.HoldableItems.OfType<Weapon>().First(w => w.ItemName == "SMG");
        float smgDamage = smg.Damage;

        stats.CheckWepon();

        Assert.Equal((hp, hp), (hero.Health!.CurrentHealth, hero.Health.MaxHealth));
        Assert.Equal(walk + speedGain, hero.WalkSpeed, 4);
        Assert.Equal(run + speedGain, hero.RunSpeed, 4);
        Assert.Equal(smgDamage + damageGain, smg.Damage, 4);

        // Only owned weapons stay usable: a new player has the katana and pistol, and here the SMG.
        string[] unlocked = hero.Inventory.HoldableItems.Where(i => i.Unlocked).Select(i => i.ItemName).ToArray();
        // The comparison is sensitive to order, so the names must come in the order of
        // HoldableItems.
        Assert.Equal(["Katana", "Pistol", "SMG"], unlocked);
        Assert.False(hero.Inventory.EquipSlot((int)EGun.Rocket));
    }

    [Fact]
    public void The_giant_size_scales_the_hero_to_13()
    {
        CharacterStats stats = ZelkGameManager.Instance!.Player!.GetComponent<CharacterStats>()!;
        // The index holds growth on top of normal size: 1 + 0.3 gives a scale of 1.3 on each axis.
        stats.index.sizeScale = 0.3f;
        stats.CheckWepon();
        Assert.Equal(new Vector3(1.3f), stats.Transform.LocalScale);
    }

    [Fact]
    public void The_hero_stands_still_in_the_menu_and_walks_away_from_the_camera_on_W_once_playing()
    {
        ThirdPersonController hero = ZelkGameManager.Instance!.Player!.GetComponent<ThirdPersonController>()!;
        Vector3 start = hero.Transform.Position;
        // W stays down through the change of state, so he must start walking without a new key
        // press.
        game.Runtime.Input.SetKey(Key.W, true);
        host.AdvanceSeconds(1.0);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.05f, "walked in the menu");

        ZelkGameManager.Instance.SetGameState(GameState.Playing);
        host.AdvanceSeconds(1.0);
        Vector3 walked = hero.Transform.Position - start;
        // The camera looks along +Z here, so walking away from it raises Z and leaves X almost
        // alone.
        Assert.True(walked.Z > 2f && MathF.Abs(walked.X) < 0.1f, $"walked {walked}");

        // Shift runs faster than walking.
        game.Runtime.Input.SetKey(Key.LeftShift, true);
        host.AdvanceSeconds(1.0);
        Assert.InRange(hero.Body!.Velocity.Z, hero.RunSpeed - 0.1f, hero.RunSpeed + 0.1f);
        game.Log.AssertNoErrors();
    }

    [Fact]
    public void Keyboard_navigation_of_the_interface_is_off_while_a_match_is_played_and_back_in_the_menu()
    {
        Zelk.Engine.UI.UiSystem ui = Zelk.Engine.UI.UiSystem.For(game.Runtime);
        host.StepFrames(2);
        Assert.True(ui.NavigationEnabled);
        ZelkGameManager.Instance!.SetGameState(GameState.Playing);
        // The flag is read two frames after each change of state, not straight after the call.
        host.StepFrames(2);
        Assert.False(ui.NavigationEnabled);
        ZelkGameManager.Instance.SetGameState(GameState.Menu);
        host.StepFrames(2);
        Assert.True(ui.NavigationEnabled);
    }
}
