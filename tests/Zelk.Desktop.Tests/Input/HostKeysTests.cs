/*
 * Runs HostKeys in a headless runtime next to a focused toggle, to see which key presses the host
 * takes and which reach the UI. Two counters record the host's callbacks, and the toggle's state
 * shows whether Enter came through as a click. The steps share one runtime, so the counts add up
 * from one assertion to the next.
 */
using System.Numerics;
using Zelk.Desktop.Input;
using Zelk.Engine.Core;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Engine.UI;

namespace Zelk.Desktop.Tests.Input;

public class HostKeysTests
{
    [Fact]
    public void Alt_enter_toggles_fullscreen_without_clicking_the_focused_control_and_enter_alone_still_clicks()
    {
        var runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow, ScreenSize = new Vector2(1920, 1080) };
        var host = new HeadlessHost(runtime, 0.02);
        int fullscreen = 0;
        int counter = 0;
        runtime.AddSystem(new HostKeys(() => fullscreen++, () => counter++));
        Canvas canvas = UiFactory.CreateCanvas(runtime);
        // Starts switched on, so a click that slips through shows as false.
        Toggle music = UiFactory.CreateToggle(canvas.Transform, "MusicOn", "Music on", true, new Vector2(300, 60));
        host.StepFrames(1);
        music.Focus();

        // Holds the keys together for one frame and releases them for another, so the next press
        // starts from keys that are up.
        void Press(params Key[] keys)
        {
            foreach (Key key in keys)
            {
                runtime.Input.SetKey(key, true);
            }

            host.StepFrames(1);
            foreach (Key key in keys)
            {
                runtime.Input.SetKey(key, false);
            }

            host.StepFrames(1);
        }

        Press(Key.LeftAlt, Key.Enter);
        Assert.Equal((1, true), (fullscreen, music.IsOn));

        // Held on after Alt+Enter, Enter stays the host's until it is let go.
        runtime.Input.SetKey(Key.LeftAlt, true);
        runtime.Input.SetKey(Key.Enter, true);
        host.StepFrames(1);
        runtime.Input.SetKey(Key.LeftAlt, false);
        host.StepFrames(3);
        // Enter is still set as held here, yet it reads as up although Alt has gone.
        Assert.False(runtime.Input.IsKeyDown(Key.Enter));
        runtime.Input.SetKey(Key.Enter, false);
        host.StepFrames(1);
        Assert.Equal((2, true), (fullscreen, music.IsOn));

        Press(Key.F11);
        Press(Key.F3);
        Assert.Equal((3, 1, true), (fullscreen, counter, music.IsOn));

        // The same key without Alt does reach the toggle and turns it off.
        Press(Key.Enter);
        Assert.False(music.IsOn);

        // Ctrl let go in the same frame as Q went down: still Ctrl+Q.
        runtime.Input.SetKey(Key.LeftControl, true);
        host.StepFrames(1);
        // Q goes down and up with no frame between, so the quit must come from the press itself
        // and not from a held state.
        runtime.Input.SetKey(Key.Q, true);
        runtime.Input.SetKey(Key.Q, false);
        runtime.Input.SetKey(Key.LeftControl, false);
        host.StepFrames(1);
        Assert.True(runtime.QuitRequested);
    }
}
