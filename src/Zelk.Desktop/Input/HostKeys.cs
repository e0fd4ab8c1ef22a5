using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Physics;
using Zelk.Engine.UI;

namespace Zelk.Desktop.Input;

/// <summary>
/// The keys the window answers itself: F11 or Alt+Enter fullscreen, F3 the frame-rate counter,
/// Ctrl+Q quit. Read from the frame's latched input, so a script's keys work like the player's,
/// and taken away from the game for that frame: Alt+Enter must not also click the focused button.
/// </summary>
internal sealed class HostKeys : RuntimeSystem
{
    private readonly Action toggleFullscreen;
    private readonly Action toggleFrameRate;

    public HostKeys(Action toggleFullscreen, Action toggleFrameRate)
    {
        this.toggleFullscreen = toggleFullscreen;
        this.toggleFrameRate = toggleFrameRate;
    }

    /// <summary>Before the action map, the UI and anything else that reads input.</summary>
    public override IReadOnlyList<Type> RunsBefore => [typeof(PlayerControls), typeof(PhysicsWorld), typeof(UiSystem)];

    public override void AfterInput(Runtime runtime)
    {
        InputState keys = runtime.Input;

        // A modifier tapped with the key inside one poll, or let go in the poll the key went down
        // in (quick fingers, slow frames), still counts as held.
        bool Held(Key key) => keys.IsKeyDown(key) || keys.WasKeyPressed(key) || keys.WasKeyReleased(key);
        bool control = Held(Key.LeftControl) || Held(Key.RightControl);
        bool alt = Held(Key.LeftAlt) || Held(Key.RightAlt);
        if (control && keys.WasKeyPressed(Key.Q))
        {
            keys.ConsumeKey(Key.Q);
            runtime.RequestQuit(0);
            return;
        }

        if (keys.WasKeyPressed(Key.F11))
        {
            keys.ConsumeKey(Key.F11);
            toggleFullscreen();
        }
        else if (alt && keys.WasKeyPressed(Key.Enter))
        {
            keys.ConsumeKey(Key.Enter);
            toggleFullscreen();
        }

        if (keys.WasKeyPressed(Key.F3))
        {
            keys.ConsumeKey(Key.F3);
            toggleFrameRate();
        }
    }
}
