/*
 * Builds a runtime with one canvas and turns player actions into input changes followed by frames,
 * so a test can assert right after each call. Setting Input directly does nothing visible until
 * Frame runs, which lets tests put several changes into one frame.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.UI;

namespace Zelk.Engine.Tests.UI;

/// <summary>A test world with a screen-space canvas and helpers that drive the pointer like a player.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1920, float height = 1080)
    {
        // The world comes first because Runtime reads through it, and the screen size is set
        // before the canvas is created.
        World = new TestWorld();
        Runtime.ScreenSize = new Vector2(width, height);
        Canvas = UiFactory.CreateCanvas(Runtime);
        Ui = UiSystem.For(Runtime);
    }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public Canvas Canvas { get; }

    public UiSystem Ui { get; }

    public InputState Input => Runtime.Input;

    public void Frame(int frames = 1) => World.Frame(frames);

    public void MoveTo(Vector2 point)
    {
        Input.SetPointer(point);
        Frame();
    }

    /// <summary>
    /// The button stays held over later frames until Up is called, which is what makes drags
    /// possible.
    /// </summary>
    public void Down() { Input.SetMouseButton(MouseButton.Left, true); Frame(); }

    public void Up() { Input.SetMouseButton(MouseButton.Left, false); Frame(); }

    public void Click(Vector2 point)
    {
        MoveTo(point);
        Down();
        Up();
    }

    /// <summary>
    /// The second frame lets the release be seen, so that the next Press of the same key counts as
    /// new. Other held keys are left alone.
    /// </summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public Button Button(string name, Vector2 anchor, Vector2 position, Vector2 size, List<string>? log = null, Transform? parent = null)
    {
        Button button = UiFactory.CreateButton(parent ?? Canvas.Transform, name, name, size);
        button.RectTransform.Place(anchor, position, size);
        // Without a log the button gets no listeners at all.
        if (log is not null)
        {
            button.OnClick.AddListener(() => log.Add($"{name}:click"));
            button.OnPress.AddListener(() => log.Add($"{name}:press"));
            button.OnRelease.AddListener(() => log.Add($"{name}:release"));
            button.OnHover.AddListener(() => log.Add($"{name}:hover"));
            button.OnPointerLeave.AddListener(() => log.Add($"{name}:leave"));
        }

        return button;
    }
}
