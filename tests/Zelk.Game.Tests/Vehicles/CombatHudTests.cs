/*
 * Checks what the item panel and the vehicle prompt show as the hero changes hands, key bindings
 * or place. Each test builds a HeroGround, makes one change, runs at least a frame and then reads
 * the texts. The HUD catches up during that frame, so an assert without it would see the previous
 * state.
 */
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Game.Combat;
using Zelk.Game.UI;
using Zelk.Kit.Items;

namespace Zelk.Game.Tests.Vehicles;

public sealed class CombatHudTests
{
    [Fact]
    public void The_item_panel_shows_empty_hands_a_guns_magazine_and_plays_the_sword_sound_once_per_draw()
    {
        var ground = new HeroGround();
        UIItemInformation info = ground.Runtime.FindObjectOfType<UIItemInformation>()!;
        Inventory inventory = ground.Hero.Inventory!;

        inventory.Equip(null);
        ground.Host.Frame();
        // Empty hands count as a full bar with no quantity and a hidden bullet label.
        Assert.Equal(("Hand", string.Empty, 1f, false), (info.ItemName!.Value, info.ItemQuantity!.Value, info.ItemHealth!.FillAmount, info.BulletLabel!.ActiveSelf));

        Assert.True(inventory.EquipSlot(1));
        var pistol = (Weapon)inventory.RightHandItem!;
        // Four of ten bullets give the text 4/10 and a bar filled to 0.4.
        pistol.BulletsAmounts = 4;
        ground.Host.Frame();
        Assert.Equal(("Pistol", "4/10", true), (info.ItemName.Value, info.BulletQuantity!.Value, info.BulletLabel.ActiveSelf));
        Assert.Equal(0.4f, info.ItemHealth.FillAmount, 3);

        // Pistol to katana: the sword sound, once for as long as it is held; back via the pistol: again.
        Assert.True(inventory.EquipSlot(0));
        // Ten frames with the katana in hand still count one sound, so it follows the change of
        // item and not the frame.
        ground.Host.StepFrames(10);
        Assert.Equal(1, info.KatanaSounds);
        Assert.Equal(("Katana", false), (info.ItemName.Value, info.BulletLabel.ActiveSelf));
        Assert.True(inventory.EquipSlot(1));
        // The panel has to see the pistol for a frame, because only a change from a firearm to the
        // katana plays the sound.
        ground.Host.Frame();
        Assert.True(inventory.EquipSlot(0));
        ground.Host.Frame();
        Assert.Equal(2, info.KatanaSounds);

        // Katana to empty hands and back: no firearm between, no sound.
        inventory.Equip(null);
        ground.Host.Frame();
        Assert.True(inventory.EquipSlot(0));
        ground.Host.Frame();
        Assert.Equal(2, info.KatanaSounds);
    }

    [Fact]
    public void By_a_vehicle_the_prompt_names_the_enter_control_as_bound_and_goes_once_driving()
    {
        var ground = new HeroGround();
        UIInteractMessages prompt = ground.Runtime.FindObjectOfType<UIInteractMessages>()!;
        ground.Host.Frame();
        Assert.Equal("F TO DRIVE", prompt.Shown);

        PlayerControls controls = PlayerControls.For(ground.Runtime);
        Assert.True(controls.Rebind(PlayerControls.Vehicle, 0, InputBinding.Of(Key.G)).Success);
        ground.Host.Frame();
        Assert.Equal("G TO DRIVE", prompt.Shown);
        // The expected pad name is read from the bindings, so the test does not depend on a
        // particular label.
        string pad = controls[PlayerControls.Vehicle].Bindings.First(b => b.Kind == BindingKind.Pad).DisplayName;
        Assert.Equal(pad, ControlPrompt.KeyOf(controls, PlayerControls.Vehicle, gamepad: true));

        ground.Press(Key.G);
        // Long enough for the entering phase to end, and G has to start it now that F is rebound.
        ground.Seconds(0.3);
        Assert.True(ground.Drive.IsDriving);
        Assert.Equal(string.Empty, prompt.Shown);

        // Walked away from every vehicle: no prompt.
        ground.Press(Key.G);
        ground.Seconds(0.3);
        ground.Hero.Transform.Position += new System.Numerics.Vector3(0f, 0f, 20f);
        // Longer than the half second between two vehicle searches, so the old nearest vehicle is
        // dropped.
        ground.Seconds(0.6);
        Assert.Equal(string.Empty, prompt.Shown);
    }
}
