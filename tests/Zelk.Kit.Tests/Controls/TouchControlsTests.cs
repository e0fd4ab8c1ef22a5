/*
 * Drives an on-screen joystick and a fire button with a simulated mouse and checks what they
 * report and how they look. Both tests build their own runtime, headless host and canvas, place
 * the controls and step one frame before touching them. From then on they change the pointer or
 * mouse button on runtime.Input, step the host, and assert, because a change of input shows in the
 * controls once a frame has run.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Engine.UI;
using Zelk.Kit.Controls;

namespace Zelk.Kit.Tests.Controls;

public class TouchControlsTests
{
    [Fact]
    public void The_mouse_drags_the_joystick_and_holds_the_button_like_a_finger()
    {
        var runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow, ScreenSize = new Vector2(1920, 1080) };
        var host = new HeadlessHost(runtime, 0.02);
        Canvas canvas = UiFactory.CreateCanvas(runtime);
        OnScreenJoystick stick = TouchControls.CreateJoystick(canvas.Transform, "RightJoystick", 250f);
        stick.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 250));
        OnScreenButton fire = TouchControls.CreateButton(canvas.Transform, "ShotTankButton", "FIRE");
        // Anchored to the bottom right corner, 200 units in and 200 up, so its centre is at
        // pointer position (1720, 880). Canvas offsets grow upwards while pointer coordinates grow
        // downwards.
        fire.RectTransform.Place(new Vector2(1, 0), new Vector2(-200, 200), new Vector2(170, 170), new Vector2(0.5f, 0.5f));
        host.StepFrames(1);

        // Press at the centre, drag 50 px right and 200 px up (past the 100-unit radius).
        runtime.Input.SetPointer(new Vector2(960, 540));
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.StepFrames(1);
        Assert.True(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
        // The drag of (50, 200) is about 206 long, more than the radius of 100, so the value is
        // cut to length 1 and keeps its direction: roughly (0.24, 0.97).
        runtime.Input.SetPointer(new Vector2(1010, 340));
        host.StepFrames(1);
        Assert.Equal(1f, stick.Value.Length(), 3);
        Assert.True(stick.Vertical > 0.9f && stick.Horizontal > 0.2f);
        Assert.Equal(stick.Value * stick.Radius, stick.Knob!.AnchoredPosition);

        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.StepFrames(1);
        Assert.False(stick.IsDeflected);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);

        runtime.Input.SetPointer(new Vector2(1920 - 200, 1080 - 200));
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.StepFrames(1);
        Assert.True(fire.IsHeld && fire.WasPressedThisFrame);
        // The press flag lasts for the frame of the press, while IsHeld stays true until the
        // button is let go.
        host.StepFrames(3);
        Assert.True(fire.IsHeld);
        Assert.False(fire.WasPressedThisFrame);
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.StepFrames(1);
        Assert.False(fire.IsHeld);
        Assert.True(fire.WasReleasedThisFrame);
    }

    [Fact]
    public void The_fire_button_lights_up_under_the_pointer_and_looks_pushed_while_held()
    {
        var runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow, ScreenSize = new Vector2(1920, 1080) };
        var host = new HeadlessHost(runtime, 0.02);
        Canvas canvas = UiFactory.CreateCanvas(runtime);
        OnScreenButton fire = TouchControls.CreateButton(canvas.Transform, "ShotTankButton", "FIRE");
        fire.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        host.StepFrames(1);
        // Reads the tint afresh on each call, so "normal" has to be stored before the pointer
        // moves onto the button.
        float Shade() => fire.TargetGraphic!.StateTint.R;
        float normal = Shade();

        runtime.Input.SetPointer(new Vector2(960, 540));
        host.StepFrames(1);
        Assert.True(Shade() > normal, "no highlight under the pointer");

        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.StepFrames(1);
        Assert.True(Shade() < normal, "no pressed look while held");

        // Slid off while held: still held, still pushed in; let go off it: back to normal.
        runtime.Input.SetPointer(new Vector2(100, 100));
        host.StepFrames(1);
        Assert.True(fire.IsHeld && Shade() < normal);
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.StepFrames(1);
        Assert.Equal(normal, Shade());
    }
}
