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
}
