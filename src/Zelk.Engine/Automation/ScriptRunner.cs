using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.Automation;

/// <summary>
/// Plays a parsed script into the runtime's input at the start of each frame, before input is
/// latched, so scripted keys and clicks reach game code exactly as a player's would.
/// </summary>
public sealed class ScriptRunner : RuntimeSystem
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly IScreenCapture capture;
    private readonly List<(Key Key, double ReleaseAt)> heldKeys = new();
    private readonly List<Action<InputState>> nextFrame = new();
    private int next;
    private double resumeAtGameTime = double.NegativeInfinity;
    private double resumeAtRealTime = double.NegativeInfinity;
    private long resumeAtFrame;
    private ScriptCommand? waitingFor;
    private double waitForUntil;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScreenCapture capture)
    {
        this.commands = commands;
        this.capture = capture;
        IsRecording = commands.Any(c => c.Verb == ScriptVerb.Frame);
        PlayedInWindow = commands.Any(c => c.Verb == ScriptVerb.PlayedInWindow);
    }

    /// <summary>Whether the script is a recording made in the window.</summary>
    public bool PlayedInWindow { get; }

    /// <summary>Whether the script is a recording: it gives its frames' lengths.</summary>
    public bool IsRecording { get; }

    /// <summary>Runs before other systems write input.</summary>
    public bool Finished => next >= commands.Count && heldKeys.Count == 0 && nextFrame.Count == 0 && waitingFor is null;

    public override void BeforeInput(Runtime runtime)
    {
        InputState input = runtime.Input;
        Time time = runtime.Time;

        // Releases scheduled by the previous frame's presses and clicks.
        foreach (Action<InputState> action in nextFrame)
        {
            action(input);
        }

        nextFrame.Clear();
        for (int i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (time.TimeExact >= heldKeys[i].ReleaseAt - Time.Tolerance)
            {
                input.SetKey(heldKeys[i].Key, false);
                heldKeys.RemoveAt(i);
            }
        }

        if (waitingFor is { } waiting)
        {
            if (!Shown(runtime, waiting.Text))
            {
                if (time.TimeExact < waitForUntil - Time.Tolerance)
                {
                    return;
                }

                runtime.Log.Error($"Script line {waiting.Line}: \"{waiting.Text}\" did not show within {waiting.Seconds:0.###} s of game time; going on");
            }

            waitingFor = null;
        }

        while (next < commands.Count)
        {
            if (time.TimeExact < resumeAtGameTime - Time.Tolerance || time.RealTimeExact < resumeAtRealTime - Time.Tolerance || time.FrameCount < resumeAtFrame)
            {
                return;
            }

            ScriptCommand command = commands[next++];
            if (!Execute(runtime, command))
            {
                return;
            }
        }
    }

    /// <summary>
    /// The length of the coming frame when the script recorded it: the next "frame" line, if only
    /// input lines stand before it. Hosts step that long instead of their own clock, so a replay
    /// runs the recorded clock exactly. None when the script does not say.
    /// </summary>
    public double? NextFrameSeconds(Runtime runtime)
    {
        Time time = runtime.Time;
        if (waitingFor is not null || time.FrameCount + 1 < resumeAtFrame || time.TimeExact < resumeAtGameTime - Time.Tolerance || time.RealTimeExact < resumeAtRealTime - Time.Tolerance)
        {
            return null;
        }

        for (int i = next; i < commands.Count; i++)
        {
            switch (commands[i].Verb)
            {
                case ScriptVerb.Frame:
                    return commands[i].Seconds;
                case ScriptVerb.KeyDown or ScriptVerb.KeyUp or ScriptVerb.MouseDown or ScriptVerb.MouseUp or ScriptVerb.PointerMove
                    or ScriptVerb.Wheel or ScriptVerb.Screen or ScriptVerb.Seed or ScriptVerb.Match or ScriptVerb.Scene or ScriptVerb.SkipSplash or ScriptVerb.PlayedInWindow
                    or ScriptVerb.PadConnect or ScriptVerb.PadDisconnect or ScriptVerb.PadDown or ScriptVerb.PadUp or ScriptVerb.PadAxis
                    or ScriptVerb.Focus:
                    continue;
                default:
                    return null;
            }
        }

        return null;
    }

    /// <summary>Carries out one command; false when the script must give the frame back.</summary>
    private bool Execute(Runtime runtime, ScriptCommand command)
    {
        InputState input = runtime.Input;
        Time time = runtime.Time;
        switch (command.Verb)
        {
            case ScriptVerb.WaitSeconds:
                resumeAtGameTime = time.TimeExact + command.Seconds;
                return false;
            case ScriptVerb.WaitRealSeconds:
                resumeAtRealTime = time.RealTimeExact + command.Seconds;
                return false;
            case ScriptVerb.WaitFrames:
                resumeAtFrame = time.FrameCount + command.Frames;
                return false;
            case ScriptVerb.WaitFor:
                if (Shown(runtime, command.Text))
                {
                    return true;
                }

                waitingFor = command;
                waitForUntil = time.TimeExact + command.Seconds;
                return false;
            case ScriptVerb.KeyDown:
                input.SetKey(command.Key, true);
                return true;
            case ScriptVerb.KeyUp:
                input.SetKey(command.Key, false);
                return true;
            case ScriptVerb.KeyPress:
                input.SetKey(command.Key, true);
                nextFrame.Add(i => i.SetKey(command.Key, false));
                resumeAtFrame = time.FrameCount + 1;
                return false;
            case ScriptVerb.KeyHold:
                // Holding blocks the script like a player's finger on the key; use key down/up to hold several.
                input.SetKey(command.Key, true);
                heldKeys.Add((command.Key, time.TimeExact + command.Seconds));
                resumeAtGameTime = time.TimeExact + command.Seconds;
                return false;
            case ScriptVerb.MouseDown:
                input.SetMouseButton(command.Button, true);
                return true;
            case ScriptVerb.MouseUp:
                input.SetMouseButton(command.Button, false);
                return true;
            case ScriptVerb.MouseClick:
                if (command.Point is { } point)
                {
                    input.SetPointer(point);
                }

                Click(input, command.Button, time);
                return false;
            case ScriptVerb.PointerMove:
                input.SetPointer(command.Point!.Value);
                return true;
            case ScriptVerb.Click:
                return ClickPath(runtime, command);
            case ScriptVerb.Screenshot:
                // The picture is this frame's: later commands (a resize, a key) wait for the next one.
                capture.RequestScreenshot(command.Text);
                resumeAtFrame = time.FrameCount + 1;
                return false;
            case ScriptVerb.Window:
                capture.ResizeWindow((int)command.Point!.Value.X, (int)command.Point.Value.Y);
                return true;
            case ScriptVerb.Frame:
                // The rest of the script belongs to the next frames. A recording's closing "quit"
                // belongs to this one: the recorded run ended after this frame, so the replay must
                // not simulate one more (a death in it would be one the recorded run never had).
                resumeAtFrame = time.FrameCount + 1;
                if (next < commands.Count && commands[next].Verb == ScriptVerb.Quit)
                {
                    Execute(runtime, commands[next++]);
                }

                return false;
            case ScriptVerb.Wheel:
                input.AddWheel(command.Point!.Value.X);
                return true;
            case ScriptVerb.Screen:
                if (runtime.Headless)
                {
                    runtime.ScreenSize = command.Point!.Value;
                }

                return true;
            case ScriptVerb.PadConnect or ScriptVerb.PadDisconnect:
                input.SetGamepadConnected(command.Verb == ScriptVerb.PadConnect);
                return true;
            case ScriptVerb.PadDown or ScriptVerb.PadUp:
                input.SetGamepadButton(command.PadButton, command.Verb == ScriptVerb.PadDown);
                return true;
            case ScriptVerb.PadAxis:
                input.SetAxis(command.Axis, command.Value);
                return true;
            case ScriptVerb.Focus:
                runtime.HasFocus = command.On;
                return true;
            case ScriptVerb.Quit:
                runtime.Log.Info($"Script quit at line {command.Line}");
                runtime.RequestQuit(command.ExitCode);
                return false;
            default:
                return true;
        }
    }

    // Shown: active in the scene, and a control among its components can be pressed.
    private static bool Shown(Runtime runtime, string path)
    {
        GameObject? target = runtime.Find(path);
        if (target is not { ActiveInHierarchy: true })
        {
            return false;
        }

        return target.GetComponent<UI.Selectable>() is not { } control || control.IsInteractable;
    }

    private bool ClickPath(Runtime runtime, ScriptCommand command)
    {
        GameObject? target = runtime.Find(command.Text);
        IClickTarget? clickable = target?.GetComponent<IClickTarget>();
        if (target is null || !target.ActiveInHierarchy)
        {
            runtime.Log.Error($"Script line {command.Line}: no active object at \"{command.Text}\" to click");
            return true;
        }

        if (clickable is null || !clickable.TryGetClickPoint(out Vector2 point))
        {
            runtime.Log.Error($"Script line {command.Line}: \"{command.Text}\" is not something on screen that can be clicked");
            return true;
        }

        runtime.Input.SetPointer(point);
        Click(runtime.Input, MouseButton.Left, runtime.Time);
        return false;
    }

    // Down this frame, up the next: the game sees a press and then a release, as from a real mouse.
    private void Click(InputState input, MouseButton button, Time time)
    {
        input.SetMouseButton(button, true);
        nextFrame.Add(i => i.SetMouseButton(button, false));
        resumeAtFrame = time.FrameCount + 2;
    }
}
