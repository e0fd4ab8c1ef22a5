using System.Numerics;
using Zelk.Engine.Input;

namespace Zelk.Engine.Automation;

/// <summary>What a script line asks for.</summary>
public enum ScriptVerb
{
    WaitSeconds,
    WaitRealSeconds,
    WaitFrames,
    KeyDown,
    KeyUp,
    KeyPress,
    KeyHold,
    MouseDown,
    MouseUp,
    MouseClick,
    PointerMove,
    Click,
    Screenshot,
    Window,
    Quit,

    /// <summary>A recording's header: the seed the run was played with.</summary>
    Seed,

    /// <summary>A recording's header: the match the run started with (--match).</summary>
    Match,

    /// <summary>A recording's header: the scene the run started in (--scene).</summary>
    Scene,

    /// <summary>A recording's header: the run skipped the splash (--skip-splash).</summary>
    SkipSplash,

    /// <summary>A recording's header: the run was played in the window (a headless replay then waits for the clicks the player gave).</summary>
    PlayedInWindow,

    /// <summary>Ends one recorded frame's input and says how long that frame lasted.</summary>
    Frame,

    /// <summary>Turns the mouse wheel by some steps.</summary>
    Wheel,

    /// <summary>The screen size in pixels from here on (a recording made in a window; a headless replay takes it).</summary>
    Screen,

    /// <summary>Waits until an object path is shown (and, for a control, can be pressed), at most some game seconds.</summary>
    WaitFor,

    /// <summary>A gamepad is plugged in.</summary>
    PadConnect,

    /// <summary>The gamepad is unplugged: its buttons go up and its sticks and triggers to rest.</summary>
    PadDisconnect,

    PadDown,
    PadUp,

    /// <summary>Puts a stick or trigger at a value and leaves it there.</summary>
    PadAxis,

    /// <summary>The window gains or loses the player's focus (another program in front).</summary>
    Focus,
}

/// <summary>One parsed script line.</summary>
public sealed record ScriptCommand(ScriptVerb Verb, int Line)
{
    public double Seconds { get; init; }

    public int Frames { get; init; }

    public Key Key { get; init; }

    public MouseButton Button { get; init; }

    public Vector2? Point { get; init; }

    /// <summary>Object path for a click, file for a screenshot.</summary>
    public string Text { get; init; } = "";

    public int ExitCode { get; init; }

    /// <summary>The seed of a <see cref="ScriptVerb.Seed"/> line.</summary>
    public ulong Seed { get; init; }

    public GamepadButton PadButton { get; init; }

    public GamepadAxis Axis { get; init; }

    /// <summary>Where a <see cref="ScriptVerb.PadAxis"/> line puts its stick or trigger.</summary>
    public float Value { get; init; }

    /// <summary>Whether a <see cref="ScriptVerb.Focus"/> line gives the focus (on) or takes it (off).</summary>
    public bool On { get; init; }
}
