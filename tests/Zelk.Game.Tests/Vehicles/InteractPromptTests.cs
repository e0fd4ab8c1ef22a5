/*
 * Follows the text of the interact prompt as the hero stands by a car, rebinds the vehicle
 * control, drives, gets out and walks away. The steps build on each other: after the rebind, G is
 * the key that gets him in and out.
 */
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Game.Flow;
using Zelk.Game.UI;
using Zelk.Kit.Controls;

namespace Zelk.Game.Tests.Vehicles;

public sealed class InteractPromptTests
{
    [Fact]
    public void By_a_vehicle_the_prompt_names_the_enter_control_as_bound_and_goes_once_driving()
    {
        var ground = new HeroGround();
        UIInteractMessages prompt = ground.Runtime.FindObjectOfType<UIInteractMessages>()!;
        ground.Host.Frame();
        Assert.Equal("F TO DRIVE", prompt.Shown);

        PlayerControls controls = GameControls.For(ground.Runtime);
        // Replaces the first binding, so the prompt must read the live controls and not a fixed
        // key name.
        Assert.True(controls.Rebind(ThirdPersonActions.Vehicle, 0, InputBinding.Of(Key.G)).Success);
        ground.Host.Frame();
        Assert.Equal("G TO DRIVE", prompt.Shown);
        string pad = controls[ThirdPersonActions.Vehicle].Bindings.First(b => b.Kind == BindingKind.Pad).DisplayName;
        Assert.Equal(pad, ControlPrompt.KeyOf(controls, ThirdPersonActions.Vehicle, gamepad: true));

        ground.Press(Key.G);
        ground.Seconds(0.3);
        Assert.True(ground.Drive.IsDriving);
        Assert.Equal(string.Empty, prompt.Shown);

        // Walked away from every vehicle: no prompt.
        ground.Press(Key.G);
        ground.Seconds(0.3);
        ground.Hero.Transform.Position += new System.Numerics.Vector3(0f, 0f, 20f);
        // Vehicles are searched for at intervals, so the prompt needs this time to notice the
        // move.
        ground.Seconds(0.6);
        Assert.Equal(string.Empty, prompt.Shown);
    }
}
