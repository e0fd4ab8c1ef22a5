/*
 * Turns script text into a list of ScriptCommand records in line order, without running anything.
 * ParseFile loads the text and hands it to Parse, which cuts comments, splits each line into words
 * and gives them to ParseLine; that switches on the first word and leaves "wait" and "pad" lines
 * to ParseWait and ParsePad. A bad line raises a ScriptParseException that ends the parse, so a
 * caller gets the whole list or none of it. Lines are checked one at a time and share no state, so
 * a "key up" with no "key down" before it still parses.
 */
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Input;

namespace Zelk.Engine.Automation;

/// <summary>A script line that does not parse: names the file, the line and the problem.</summary>
public sealed class ScriptParseException(string file, int line, string problem)
    : Exception($"{file}:{line}: {problem}")
{
    /// <summary>
    /// The path given to ParseFile, or the label given to Parse ("script" when the caller names
    /// none).
    /// </summary>
    public string File { get; } = file;

    /// <summary>
    /// Counted from 1; 0 means the script could not be read, so no line was reached.
    /// </summary>
    public int Line { get; } = line;

    /// <summary>
    /// The problem alone, for callers that show the place their own way; Message puts "file:line: "
    /// in front of it.
    /// </summary>
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads the automation script language, one command a line, '#' starts a comment:
/// <code>
/// wait 1.5            # game seconds (also "1.5s"); "wait 1.5 real" waits real seconds
/// wait 30 frames      # or "30f"
/// wait for Canvas/UIEndGame/UIWin [120]   # until shown (a control: until it can be pressed), at most 120 game s
/// key down W | key up W | key press Space | key hold LeftShift 2
/// mouse down left | mouse up right | mouse click left [X Y]
/// pointer move 640 360
/// click Canvas/Menu/PlayButton
/// screenshot shots/menu.png
/// window 800 600      # resize the window (ignored headless)
/// quit [exit code]
/// </code>
/// A recording (--record) adds: "seed N", "match MODE", "scene NAME", "skip-splash" and "played-in-window" at its head
/// (used when the command line gives none), "frame SECONDS" closing each frame's input with that frame's exact length (the
/// replay steps the same clock), "wheel STEPS" and "screen WIDTH HEIGHT", the gamepad
/// ("pad connect", "pad disconnect", "pad down A", "pad up A", "pad axis RightTrigger 0.5") and
/// the window's focus ("focus off", "focus on").
/// </summary>
public static class ScriptParser
{
    /// <summary>The smallest window a script may ask for (the desktop window's own minimum).</summary>
    public const int MinimumWindowWidth = 320;

    /// <summary>
    /// The bound is inclusive: "window 320 240" parses and "window 320 239" does not. A "screen"
    /// line does not use it.
    /// </summary>
    public const int MinimumWindowHeight = 240;

    /// <summary>
    /// ParseKey looks here before it tries the names of the Key enum, so an alias wins over a
    /// member of the same name. A modifier given without a side means the left one.
    /// </summary>
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape,
        ["return"] = Key.Enter,
        ["shift"] = Key.LeftShift,
        ["ctrl"] = Key.LeftControl,
        ["control"] = Key.LeftControl,
        ["alt"] = Key.LeftAlt,
        ["up"] = Key.Up,
        ["down"] = Key.Down,
        ["left"] = Key.Left,
        ["right"] = Key.Right,
    };

    /// <summary>
    /// Failing to read the file comes out as a ScriptParseException too, so a caller can report it
    /// like a bad line. Exceptions other than I/O and access errors pass through unchanged.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        string text;
        try
        {
            // ReadAllText drops a byte order mark, which would otherwise stick to the first word
            // and make it an unknown command.
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ScriptParseException(path, 0, $"can't read the script: {exception.Message}");
        }

        return Parse(text, path);
    }

    /// <summary>
    /// Blank and comment-only lines give no command, so an index in the result is not a line
    /// number; use the command's Line for that. The result may be empty.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string file = "script")
    {
        var commands = new List<ScriptCommand>();
        // Splitting on '\n' alone is enough for Windows line ends: the '\r' left behind is white
        // space and goes when the line is split into words.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i];
            // The first '#' cuts the line even inside a word, and nothing escapes it: "screenshot
            // a#1.png" becomes "screenshot a", which then fails for lacking ".png".
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            // A null separator means any white space, and empty entries are dropped, so tabs,
            // indents and double spaces don't matter. There is no quoting, which is why paths
            // can't hold spaces.
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            commands.Add(ParseLine(words, file, lineNumber));
        }

        return commands;
    }

    /// <summary>
    /// Needs at least one word, which Parse ensures by skipping empty lines. Each branch checks the
    /// word count before it reads an optional or later word, and either returns a command or
    /// throws.
    /// </summary>
    private static ScriptCommand ParseLine(string[] words, string file, int line)
    {
        // Builds the exception but leaves the throw to the caller, so it fits after "??" and in
        // switch arms. It carries the file and line into the helpers, which get it as a delegate.
        ScriptParseException Fail(string problem) => new(file, line, problem);

        // Invariant lowering keeps "CLICK" working under a culture that lowers 'I' to another
        // letter. Only the command word is lowered here; paths and modes keep their case.
        string verb = words[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait":
                return ParseWait(words, line, Fail);
            case "key":
            {
                // Only the lower bound is checked here, since "hold" takes four words and the
                // other actions three; Expect settles the exact count below.
                if (words.Length < 3)
                {
                    throw Fail("expected \"key down|up|press|hold KEY\"");
                }

                // The key is read before the action, so "key jump Nope" complains about the key,
                // not about "jump".
                Key key = ParseKey(words[2]) ?? throw Fail($"unknown key \"{words[2]}\"");
                switch (words[1].ToLowerInvariant())
                {
                    case "down":
                        Expect(words, 3, Fail, "key down KEY");
                        return new ScriptCommand(ScriptVerb.KeyDown, line) { Key = key };
                    case "up":
                        Expect(words, 3, Fail, "key up KEY");
                        return new ScriptCommand(ScriptVerb.KeyUp, line) { Key = key };
                    case "press":
                        Expect(words, 3, Fail, "key press KEY");
                        return new ScriptCommand(ScriptVerb.KeyPress, line) { Key = key };
                    case "hold":
                        Expect(words, 4, Fail, "key hold KEY SECONDS");
                        // Expect has already made sure that words[3] exists. Zero seconds is
                        // accepted.
                        return new ScriptCommand(ScriptVerb.KeyHold, line) { Key = key, Seconds = ParseSeconds(words[3], Fail) };
                    default:
                        throw Fail($"unknown key action \"{words[1]}\" (down, up, press or hold)");
                }
            }

            case "mouse":
            {
                if (words.Length < 2)
                {
                    throw Fail("expected \"mouse down|up|click [left|right|middle]\"");
                }

                // Stands when the line names no button, so "mouse down" means the left one.
                MouseButton button = MouseButton.Left;
                if (words.Length >= 3)
                {
                    // The third word must be a button even when a position follows: "mouse click
                    // 640 360" fails with unknown mouse button "640", while "mouse click left 640
                    // 360" parses.
                    button = words[2].ToLowerInvariant() switch
                    {
                        "left" => MouseButton.Left,
                        "right" => MouseButton.Right,
                        "middle" => MouseButton.Middle,
                        _ => throw Fail($"unknown mouse button \"{words[2]}\""),
                    };
                }

                switch (words[1].ToLowerInvariant())
                {
                    case "down":
                        Expect(words, 3, Fail, "mouse down [left|right|middle]", allowShorter: true);
                        return new ScriptCommand(ScriptVerb.MouseDown, line) { Button = button };
                    case "up":
                        Expect(words, 3, Fail, "mouse up [left|right|middle]", allowShorter: true);
                        return new ScriptCommand(ScriptVerb.MouseUp, line) { Button = button };
                    case "click":
                        // A position needs both numbers, hence exactly five words. "mouse click
                        // left 640" has four and falls to Expect, which reports "640" as
                        // unexpected.
                        if (words.Length == 5)
                        {
                            return new ScriptCommand(ScriptVerb.MouseClick, line) { Button = button, Point = ParsePoint(words[3], words[4], Fail) };
                        }

                        Expect(words, 3, Fail, "mouse click [left|right|middle] [X Y]", allowShorter: true);
                        // Point stays null here, which tells a click without a position from one
                        // at 0,0.
                        return new ScriptCommand(ScriptVerb.MouseClick, line) { Button = button };
                    default:
                        throw Fail($"unknown mouse action \"{words[1]}\" (down, up or click)");
                }
            }

            case "pointer":
                if (words.Length != 4 || !words[1].Equals("move", StringComparison.OrdinalIgnoreCase))
                {
                    throw Fail("expected \"pointer move X Y\"");
                }

                return new ScriptCommand(ScriptVerb.PointerMove, line) { Point = ParsePoint(words[2], words[3], Fail) };
            case "click":
                if (words.Length != 2)
                {
                    throw Fail("expected \"click PATH\" (an object path like Canvas/Menu/PlayButton, without spaces)");
                }

                // The path is stored as typed; whether such an object exists is not checked while
                // parsing.
                return new ScriptCommand(ScriptVerb.Click, line) { Text = words[1] };
            case "screenshot":
                if (words.Length != 2)
                {
                    throw Fail("expected \"screenshot FILE\" (a path without spaces)");
                }

                // Only the ending is checked, in either case, so "Menu.PNG" passes; the folder is
                // not looked at.
                if (!words[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    throw Fail($"a screenshot is a .png file, not \"{words[1]}\"");
                }

                return new ScriptCommand(ScriptVerb.Screenshot, line) { Text = words[1] };
            case "window":
            {
                // NumberStyles.None takes digits only, so "+800" and "-800" fail, and a number too
                // big for an int makes TryParse return false. The range tests come last because
                // width and height are set only by then.
                if (words.Length != 3 ||
                    !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int width) ||
                    !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int height) ||
                    width is < MinimumWindowWidth or > 16384 || height is < MinimumWindowHeight or > 16384)
                {
                    throw Fail($"expected \"window WIDTH HEIGHT\" in pixels, at least {MinimumWindowWidth}x{MinimumWindowHeight}");
                }

                // The size travels in Point, X as width and Y as height; whole numbers in this
                // range are exact as floats.
                return new ScriptCommand(ScriptVerb.Window, line) { Point = new Vector2(width, height) };
            }

            case "quit":
                if (words.Length == 1)
                {
                    return new ScriptCommand(ScriptVerb.Quit, line);
                }

                // A sign is allowed by the parse and judged by the range: "+3" gives 3, while "-1"
                // and "256" drop to the throw below.
                if (words.Length == 2 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) && code is >= 0 and <= 255)
                {
                    return new ScriptCommand(ScriptVerb.Quit, line) { ExitCode = code };
                }

                throw Fail("expected \"quit\" or \"quit CODE\" with a code from 0 to 255");
            case "seed":
                // Covers the whole ulong range; one more than the largest value overflows, makes
                // TryParse return false and is refused.
                if (words.Length != 2 || !ulong.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                {
                    throw Fail("expected \"seed N\" with a whole number from 0 to 18446744073709551615");
                }

                return new ScriptCommand(ScriptVerb.Seed, line) { Seed = seed };
            case "match":
                if (words.Length != 2)
                {
                    throw Fail("expected \"match MODE\", e.g. \"match vs100:3\"");
                }

                // The mode is kept as typed and not checked here, so a misspelt one still parses.
                return new ScriptCommand(ScriptVerb.Match, line) { Text = words[1] };
            case "scene":
                if (words.Length != 2)
                {
                    throw Fail("expected \"scene NAME\", e.g. \"scene GamePlay\"");
                }

                return new ScriptCommand(ScriptVerb.Scene, line) { Text = words[1] };
            case "skip-splash":
                // The command word itself is the one word expected, so this can only fail on extra
                // words.
                Expect(words, 1, Fail, "skip-splash");
                return new ScriptCommand(ScriptVerb.SkipSplash, line);
            case "played-in-window":
                Expect(words, 1, Fail, "played-in-window");
                return new ScriptCommand(ScriptVerb.PlayedInWindow, line);
            case "frame":
                if (words.Length != 2)
                {
                    throw Fail("expected \"frame SECONDS\" (the recorded length of one frame)");
                }

                // InputRecorder writes the length in round-trip form and it is read back as a
                // double, so the replay gets the same value. Narrowing it to float would make the
                // clocks drift apart.
                return new ScriptCommand(ScriptVerb.Frame, line) { Seconds = ParseSeconds(words[1], Fail) };
            case "wheel":
                // The finite test is needed because float parsing also accepts "NaN" and
                // "Infinity".
                if (words.Length != 2 || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float steps) || !float.IsFinite(steps))
                {
                    throw Fail("expected \"wheel STEPS\" (a number, negative to turn it back)");
                }

                // The steps travel in Point.X; Y is unused and stays 0.
                return new ScriptCommand(ScriptVerb.Wheel, line) { Point = new Vector2(steps, 0f) };
            case "screen":
            {
                // The lower bound is 1, not the window minimum, so "screen 200 100" parses
                // although "window 200 100" does not.
                if (words.Length != 3 ||
                    !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int width) ||
                    !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int height) ||
                    width is < 1 or > 16384 || height is < 1 or > 16384)
                {
                    throw Fail("expected \"screen WIDTH HEIGHT\" in pixels");
                }

                return new ScriptCommand(ScriptVerb.Screen, line) { Point = new Vector2(width, height) };
            }

            case "pad":
                return ParsePad(words, line, Fail);
            case "focus":
                if (words.Length != 2 || words[1].ToLowerInvariant() is not ("on" or "off"))
                {
                    throw Fail("expected \"focus on\" or \"focus off\"");
                }

                // The check above leaves only "on" and "off", so anything but "on" is "off" here.
                return new ScriptCommand(ScriptVerb.Focus, line) { On = words[1].Equals("on", StringComparison.OrdinalIgnoreCase) };
            default:
                throw Fail($"unknown command \"{words[0]}\"");
        }
    }

    /// <summary>
    /// Listed in error messages. Count is left out because it is the number of buttons, which
    /// InputRecorder sizes its arrays by, and ParseName refuses it.
    /// </summary>
    private static readonly string PadButtonNames = string.Join(", ", Enum.GetNames<GamepadButton>().Where(n => n != nameof(GamepadButton.Count)));
    private static readonly string PadAxisNames = string.Join(", ", Enum.GetNames<GamepadAxis>().Where(n => n != nameof(GamepadAxis.Count)));

    /// <summary>
    /// Here words[0] is "pad" and words[1] the action. Unlike a "key" line, the action is settled
    /// first, so an unknown one is reported before any button or axis name is read.
    /// </summary>
    private static ScriptCommand ParsePad(string[] words, int line, Func<string, ScriptParseException> fail)
    {
        const string usage = "expected \"pad connect\", \"pad disconnect\", \"pad down|up BUTTON\" or \"pad axis AXIS VALUE\"";
        if (words.Length < 2)
        {
            throw fail(usage);
        }

        switch (words[1].ToLowerInvariant())
        {
            case "connect":
                Expect(words, 2, fail, "pad connect");
                return new ScriptCommand(ScriptVerb.PadConnect, line);
            case "disconnect":
                Expect(words, 2, fail, "pad disconnect");
                return new ScriptCommand(ScriptVerb.PadDisconnect, line);
            case "down" or "up":
            {
                bool down = words[1].Equals("down", StringComparison.OrdinalIgnoreCase);
                string form = down ? "pad down BUTTON" : "pad up BUTTON";
                Expect(words, 3, fail, form);
                // ParseName gives null for an unknown name, and the message then lists the names
                // that would do.
                GamepadButton button = ParseName<GamepadButton>(words[2]) ?? throw fail($"unknown gamepad button \"{words[2]}\" ({PadButtonNames})");
                return new ScriptCommand(down ? ScriptVerb.PadDown : ScriptVerb.PadUp, line) { PadButton = button };
            }

            case "axis":
            {
                Expect(words, 4, fail, "pad axis AXIS VALUE");
                GamepadAxis axis = ParseName<GamepadAxis>(words[2]) ?? throw fail($"unknown gamepad axis \"{words[2]}\" ({PadAxisNames})");
                // Relies on the order of GamepadAxis: LeftTrigger and axes with a higher value run
                // from 0 to 1, those before it from -1 to 1. An axis added after LeftTrigger would
                // refuse negative positions.
                float low = axis >= GamepadAxis.LeftTrigger ? 0f : -1f;
                // The range is written as a negated "inside" test so that NaN fails, since any
                // comparison with it is false; "value < low || value > 1" would let it in.
                if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= low && value <= 1f))
                {
                    throw fail($"\"{words[3]}\" is not a position for {axis} (a number from {low:0} to 1)");
                }

                return new ScriptCommand(ScriptVerb.PadAxis, line) { Axis = axis, Value = value };
            }

            default:
                throw fail($"unknown gamepad action \"{words[1]}\" (connect, disconnect, down, up or axis)");
        }
    }

    // Enum parsing also takes numbers and comma lists ("A,B" is C); only a single member's name counts.
    private static T? ParseName<T>(string name)
        where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: true, out T value) && Enum.IsDefined(value) && !name.Contains(',') &&
        !int.TryParse(name, out _) && !value.ToString().Equals("Count", StringComparison.Ordinal)
            ? value
            : null;

    /// <summary>How long "wait for" waits when the line gives no limit, in game seconds.</summary>
    public const double DefaultWaitForSeconds = 120;

    /// <summary>
    /// Tells the forms apart by the second word, the word count and the unit, which may stand alone
    /// or be stuck to the number. Without a unit the wait is in game seconds.
    /// </summary>
    private static ScriptCommand ParseWait(string[] words, int line, Func<string, ScriptParseException> fail)
    {
        // Must come before the count check below, because "wait for PATH 30" has four words and
        // its second word is no number.
        if (words.Length >= 2 && words[1].Equals("for", StringComparison.OrdinalIgnoreCase))
        {
            if (words.Length is < 3 or > 4)
            {
                throw fail("expected \"wait for PATH [SECONDS]\" (an object path without spaces, at most SECONDS of game time)");
            }

            // The limit takes a bare number: "120" parses, "120s" does not.
            double limit = words.Length == 4 ? ParseSeconds(words[3], fail) : DefaultWaitForSeconds;
            return new ScriptCommand(ScriptVerb.WaitFor, line) { Text = words[2], Seconds = limit };
        }

        if (words.Length is < 2 or > 3)
        {
            throw fail("expected \"wait SECONDS\", \"wait SECONDS real\" or \"wait N frames\"");
        }

        string amount = words[1];
        string? unit = words.Length == 3 ? words[2].ToLowerInvariant() : null;
        // A suffix counts only when no unit follows, and only in lower case. "30f" becomes "30"
        // with unit "frames", but "30f frames" keeps its 'f' and fails below, as does "30F".
        if (unit is null && amount.EndsWith('f'))
        {
            unit = "frames";
            amount = amount[..^1];
        }
        else if (unit is null && amount.EndsWith('s'))
        {
            // The unit stays null, which the switch below reads as game seconds: "1.5s" and "1.5"
            // give the same command.
            amount = amount[..^1];
        }

        switch (unit)
        {
            case "frames" or "frame":
                // Zero frames is refused, whereas a wait of zero seconds is allowed.
                if (!int.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                {
                    throw fail($"\"{words[1]}\" is not a whole number of frames (1 or more)");
                }

                return new ScriptCommand(ScriptVerb.WaitFrames, line) { Frames = frames };
            case "real":
                return new ScriptCommand(ScriptVerb.WaitRealSeconds, line) { Seconds = ParseSeconds(amount, fail) };
            case null or "s" or "seconds":
                return new ScriptCommand(ScriptVerb.WaitSeconds, line) { Seconds = ParseSeconds(amount, fail) };
            default:
                // Reading words[2] can't overrun: a unit that matches no case can only have come
                // from a third word.
                throw fail($"unknown wait unit \"{words[2]}\" (frames or real)");
        }
    }

    /// <summary>
    /// Accepts zero, fractions and exponents such as "1E-05", a form the recorder's round-trip
    /// format can produce for very short frames. Negative, NaN and infinite values fail.
    /// </summary>
    private static double ParseSeconds(string text, Func<string, ScriptParseException> fail)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
        {
            throw fail($"\"{text}\" is not a number of seconds (0 or more)");
        }

        return seconds;
    }

    /// <summary>
    /// Takes any finite pair, fractions and negatives included; it does not check that the point
    /// lies inside the window.
    /// </summary>
    private static Vector2 ParsePoint(string x, string y, Func<string, ScriptParseException> fail)
    {
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) ||
            !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float py) ||
            !float.IsFinite(px) || !float.IsFinite(py))
        {
            throw fail($"\"{x} {y}\" is not a pointer position in pixels");
        }

        return new Vector2(px, py);
    }

    /// <summary>
    /// The count includes the command words, so "key down W" is 3. Callers run it before they index
    /// a required word, which keeps a short line from ending in an index error.
    /// </summary>
    private static void Expect(string[] words, int count, Func<string, ScriptParseException> fail, string usage, bool allowShorter = false)
    {
        // Quotes only the surplus: "key down W now" reports "now".
        if (words.Length > count)
        {
            throw fail($"unexpected \"{string.Join(' ', words.Skip(count))}\" at the end of the line (expected \"{usage}\")");
        }

        // With allowShorter the caller must cope with the missing words itself, as the mouse
        // actions do with their default button.
        if (!allowShorter && words.Length < count)
        {
            throw fail($"\"{string.Join(' ', words)}\" is missing its last part (expected \"{usage}\")");
        }
    }

    /// <summary>A key by its name (case-insensitive), a digit, or a common alias like Esc or Shift.</summary>
    public static Key? ParseKey(string name)
    {
        // Digits come first because the enum parse would take "7" as a raw enum value, and the
        // check below refuses numbers.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            // Needs Digit0 to Digit9 to be consecutive in Key: "7" gives Digit0 + 7.
            return Key.Digit0 + (name[0] - '0');
        }

        if (KeyAliases.TryGetValue(name, out Key alias))
        {
            return alias;
        }

        // Enum parsing also takes numbers and comma lists ("A,B" is C); only a single key's name counts.
        if (Enum.TryParse(name, ignoreCase: true, out Key key) && key is not Key.None and not Key.Count &&
            !name.Contains(',') && Enum.IsDefined(key) && !int.TryParse(name, out _))
        {
            return key;
        }

        // An unknown name gives null rather than an exception, since no file or line is known
        // here; ParseLine turns it into an error.
        return null;
    }
}
