/*
 * Tests the script language from text to effect: ScriptParser turns lines into ScriptCommands,
 * ScriptRunner plays those as a system of a Runtime, and InputRecorder writes a session that the
 * same parser and runner can replay. The first tests cover parsing and its error messages. The
 * others run frames and compare what small behaviours saw: KeyWatcher notes presses and releases
 * with their frame, InputLog writes down input state each frame, and FakeButton and Shots stand in
 * for a button and a screenshot writer. Where a recording sets frame lengths, NextFrameSeconds is
 * asked before each Runtime.Frame.
 */
using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.Tests.Automation;

public class ScriptTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines()
    {
        const string script = """
            # smoke run
            wait 1.5
            wait 2s       # trailing comment
            wait 0.5 real
            wait 30 frames
            wait 10f
            key down W
            key up w
            key press Space
            key hold shift 2
            mouse down
            mouse up right
            mouse click left 640 360
            pointer move 10.5 20
            click Canvas/Menu/Play
            screenshot out/a.png

            quit 3
            """;
        IReadOnlyList<ScriptCommand> commands = ScriptParser.Parse(script, "smoke.txt");
        Assert.Equal(
            new[]
            {
                ScriptVerb.WaitSeconds, ScriptVerb.WaitSeconds, ScriptVerb.WaitRealSeconds, ScriptVerb.WaitFrames, ScriptVerb.WaitFrames,
                ScriptVerb.KeyDown, ScriptVerb.KeyUp, ScriptVerb.KeyPress, ScriptVerb.KeyHold, ScriptVerb.MouseDown, ScriptVerb.MouseUp,
                ScriptVerb.MouseClick, ScriptVerb.PointerMove, ScriptVerb.Click, ScriptVerb.Screenshot, ScriptVerb.Quit,
            },
            commands.Select(c => c.Verb));
        Assert.Equal(1.5, commands[0].Seconds);
        Assert.Equal(10, commands[4].Frames);
        // Written as "w" in the script and, two commands on, "shift": case is ignored and the
        // short name means the left key.
        Assert.Equal(Key.W, commands[6].Key);
        Assert.Equal(Key.LeftShift, commands[8].Key);
        Assert.Equal(MouseButton.Right, commands[10].Button);
        Assert.Equal(new Vector2(640, 360), commands[11].Point);
        Assert.Equal("Canvas/Menu/Play", commands[13].Text);
        Assert.Equal(3, commands[15].ExitCode);
        Assert.Equal(18, commands[15].Line);
    }

    /// <summary>
    /// Each case pairs a bad line with a part of its message. A decimal comma as in "1,5" is
    /// refused, and so are "A,B" and "Count", although plain enum parsing takes comma lists and
    /// would take a member that only counts the others. Some cases show the limits: 0 to 255 for
    /// exit codes, -1 to 1 for LeftX and 0 to 1 for RightTrigger.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command \"jump\"")]
    [InlineData("wait", "expected \"wait SECONDS\"")]
    [InlineData("wait soon", "\"soon\" is not a number of seconds")]
    [InlineData("wait -1", "is not a number of seconds")]
    [InlineData("wait 0 frames", "is not a whole number of frames")]
    [InlineData("key press Banana", "unknown key \"Banana\"")]
    [InlineData("key down A,B", "unknown key \"A,B\"")]
    [InlineData("key down Count", "unknown key \"Count\"")]
    [InlineData("key tap W", "unknown key action \"tap\"")]
    [InlineData("key down W now", "unexpected \"now\" at the end of the line (expected \"key down KEY\")")]
    [InlineData("key hold W", "\"key hold W\" is missing its last part (expected \"key hold KEY SECONDS\")")]
    [InlineData("key hold W 1,5", "\"1,5\" is not a number of seconds")]
    [InlineData("wait 1,5", "\"1,5\" is not a number of seconds")]
    [InlineData("mouse click thumb", "unknown mouse button \"thumb\"")]
    [InlineData("pointer move 1", "expected \"pointer move X Y\"")]
    [InlineData("screenshot a.jpg", "a screenshot is a .png file")]
    [InlineData("quit 300", "code from 0 to 255")]
    [InlineData("window 100 100", "at least 320x240")]
    [InlineData("window wide 600", "expected \"window WIDTH HEIGHT\"")]
    [InlineData("seed -4", "expected \"seed N\"")]
    [InlineData("frame soon", "\"soon\" is not a number of seconds")]
    [InlineData("wheel lots", "expected \"wheel STEPS\"")]
    [InlineData("screen 0 720", "expected \"screen WIDTH HEIGHT\"")]
    [InlineData("match", "expected \"match MODE\"")]
    [InlineData("wait for", "expected \"wait for PATH [SECONDS]\"")]
    [InlineData("wait for Canvas/Play soon", "\"soon\" is not a number of seconds")]
    [InlineData("pad", "expected \"pad connect\"")]
    [InlineData("pad shake", "unknown gamepad action \"shake\"")]
    [InlineData("pad connect now", "unexpected \"now\"")]
    [InlineData("pad down Z", "unknown gamepad button \"Z\" (A, B, X, Y, LeftBumper")]
    [InlineData("pad up Count", "unknown gamepad button \"Count\"")]
    [InlineData("pad down", "missing its last part (expected \"pad down BUTTON\")")]
    [InlineData("pad axis Sideways 0", "unknown gamepad axis \"Sideways\" (LeftX, LeftY")]
    [InlineData("pad axis LeftX 1.5", "\"1.5\" is not a position for LeftX (a number from -1 to 1)")]
    [InlineData("pad axis RightTrigger -0.2", "is not a position for RightTrigger (a number from 0 to 1)")]
    [InlineData("pad axis LeftY NaN", "\"NaN\" is not a position for LeftY")]
    [InlineData("pad axis LeftY", "missing its last part")]
    [InlineData("focus maybe", "expected \"focus on\" or \"focus off\"")]
    public void A_bad_line_names_the_file_the_line_and_the_problem(string line, string problem)
    {
        var error = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse($"wait 1\n\n{line}\n", "run.txt"));
        Assert.StartsWith("run.txt:3: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_missing_script_file_is_a_parse_error_naming_the_file()
    {
        var error = Assert.Throws<ScriptParseException>(() => ScriptParser.ParseFile("/nonexistent/run.txt"));
        // No line was read, so the position is 0; the file error arrives as the same exception
        // type as a syntax error.
        Assert.StartsWith("/nonexistent/run.txt:0: can't read the script", error.Message);
    }

    /// <summary>
    /// Logs key and click edges with the frame they were seen in. Tests compare the strings whole
    /// or cut out the number, so changing the wording or the order of the checks breaks them.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            InputState input = Runtime.Input;
            if (input.WasKeyPressed(Key.Space))
            {
                Seen.Add($"space@{Time.FrameCount}");
            }

            if (input.WasKeyPressed(Key.W))
            {
                Seen.Add($"w down@{Time.FrameCount}");
            }

            if (input.WasKeyReleased(Key.W))
            {
                Seen.Add($"w up@{Time.FrameCount}");
            }

            if (input.WasMousePressed(MouseButton.Left))
            {
                Seen.Add($"click {input.Pointer.X},{input.Pointer.Y}@{Time.FrameCount}");
            }
        }
    }

    private sealed class FakeButton : Behaviour, IClickTarget
    {
        /// <summary>
        /// Answers with a fixed point, which lets a test recognise that a click by path was sent to
        /// this target's point.
        /// </summary>
        public bool TryGetClickPoint(out Vector2 screenPoint)
        {
            screenPoint = new Vector2(100, 200);
            return true;
        }
    }

    private sealed class Shots : IScreenCapture
    {
        public readonly List<string> Paths = new();

        public void RequestScreenshot(string path) => Paths.Add(path);
    }

    [Fact]
    public void A_recording_names_each_frame_s_length_ahead_and_plays_its_input_in_that_frame()
    {
        // Input lines stand ahead of the frame line they belong to: W goes down in the 0.02 frame,
        // stays down through 0.035, and is up, with the wheel at 1.5, in the 0.01 frame.
        IReadOnlyList<ScriptCommand> recording = ScriptParser.Parse("seed 9\nmatch vs100:2\nscreen 800 600\nkey down W\nframe 0.02\nframe 0.035\nkey up W\nwheel 1.5\nframe 0.01\nquit\n");
        Assert.Equal(9UL, recording[0].Seed);
        var runtime = new Runtime(1) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        var runner = new ScriptRunner(recording, new HeadlessCapture(runtime));
        runtime.AddSystem(runner);
        var seen = new List<(double Step, bool W, float Wheel)>();
        while (!runtime.QuitRequested)
        {
            // Asked before Frame, because the length comes from the script; on null the frame
            // takes 1/60 s.
            double? step = runner.NextFrameSeconds(runtime);
            runtime.Frame(step ?? 1.0 / 60.0);
            seen.Add((runtime.Time.RealDeltaExact, runtime.Input.IsKeyDown(Key.W), runtime.Input.Wheel));
        }

        // The recorded run ended after its last frame: the replay runs no frame beyond it.
        Assert.Equal([(0.02, true, 0f), (0.035, true, 0f), (0.01, false, 1.5f)], seen);
        Assert.Equal(new System.Numerics.Vector2(800f, 600f), runtime.ScreenSize);
    }

    // A pad and keyboard as a window's devices write them: between two frames, whenever they like.
    private sealed class Devices(Action<int, Runtime> play) : RuntimeSystem
    {
        public override void BeforeInput(Runtime runtime) => play((int)runtime.Time.FrameCount, runtime);
    }

    /// <summary>
    /// Turns the input the replay must reproduce into one string a frame, so comparing two runs
    /// means comparing two lists. Numbers use the round-trip format, which shows a difference in
    /// the last digit that shorter text would hide.
    /// </summary>
    private sealed class InputLog : Behaviour
    {
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            InputState input = Runtime.Input;
            // Three places: D for held, p for pressed and r for released in this frame. A tap
            // inside one frame reads "-pr", both edges without being held.
            string Button(GamepadButton b) => $"{(input.IsGamepadDown(b) ? 'D' : '-')}{(input.WasGamepadPressed(b) ? 'p' : '-')}{(input.WasGamepadReleased(b) ? 'r' : '-')}";
            Frames.Add(string.Join(' ', [
                $"#{Time.FrameCount} {Time.RealDeltaExact:R}",
                input.GamepadConnected ? "pad" : "nopad",
                Runtime.HasFocus ? "focus" : "away",
                $"A{Button(GamepadButton.A)} Y{Button(GamepadButton.Y)} RB{Button(GamepadButton.RightBumper)}",
                .. Enum.GetValues<GamepadAxis>().Where(a => a != GamepadAxis.Count).Select(a => $"{a}={input.GetAxis(a):R}"),
                $"F{(input.IsKeyDown(Key.F) ? 'D' : '-')}{(input.WasKeyPressed(Key.F) ? 'p' : '-')}{(input.WasKeyReleased(Key.F) ? 'r' : '-')}",
                $"click{(input.WasMousePressed(MouseButton.Left) ? 'p' : '-')}{(input.WasMouseReleased(MouseButton.Left) ? 'r' : '-')}",
            ]));
        }
    }

    [Fact]
    public void A_recorded_gamepad_session_replays_frame_for_frame_taps_unplugging_and_focus_included()
    {
        // Uneven lengths, so a replay at a fixed step could not match the log.
        var steps = new[] { 0.016, 0.05, 0.0161, 0.2, 0.016, 0.033, 0.016, 0.017, 0.016, 0.02, 0.016 };
        // Feeds the first run only; the replay gets its input from the recording alone.
        void Play(int frame, Runtime runtime)
        {
            InputState input = runtime.Input;
            switch (frame)
            {
                case 1:
                    input.SetGamepadConnected(true);
                    // This value and the next need seven digits to come back as the same float.
                    input.SetAxis(GamepadAxis.LeftX, -0.7071068f);
                    input.SetAxis(GamepadAxis.RightTrigger, 0.3333333f);
                    input.SetGamepadButton(GamepadButton.A, true);
                    break;
                case 2:
                    // A tap inside one slow frame, and a let-go and press again of a held button.
                    input.SetGamepadButton(GamepadButton.Y, true);
                    input.SetGamepadButton(GamepadButton.Y, false);
                    input.SetGamepadButton(GamepadButton.A, false);
                    input.SetGamepadButton(GamepadButton.A, true);
                    input.SetKey(Key.F, true);
                    input.SetKey(Key.F, false);
                    input.SetMouseButton(MouseButton.Left, true);
                    input.SetMouseButton(MouseButton.Left, false);
                    break;
                case 3:
                    // Rounded to a few decimals in the recording, this would replay as 0 and show
                    // up in the log.
                    input.SetAxis(GamepadAxis.RightY, 1e-7f);
                    runtime.HasFocus = false;
                    break;
                case 4:
                    // Down, up and down again between two frames.
                    input.SetGamepadButton(GamepadButton.RightBumper, true);
                    input.SetGamepadButton(GamepadButton.RightBumper, false);
                    input.SetGamepadButton(GamepadButton.RightBumper, true);
                    runtime.HasFocus = true;
                    break;
                case 6:
                    // Unplugged with buttons held and sticks pushed, then plugged in again.
                    input.SetGamepadConnected(false);
                    break;
                case 8:
                    input.SetGamepadConnected(true);
                    input.SetAxis(GamepadAxis.LeftY, 1f);
                    break;
            }
        }

        var recording = new StringWriter { NewLine = "\n" };
        var original = new TestWorld();
        InputLog played = original.Create("Log").AddComponent<InputLog>();
        original.Runtime.AddSystem(new Devices(Play));
        original.Runtime.AddSystem(new InputRecorder(recording));
        foreach (double step in steps)
        {
            original.Runtime.Frame(step);
        }

        // The first run must itself have seen the tap and a missing pad, or two equal logs would
        // prove little.
        Assert.Contains(played.Frames, f => f.Contains("Y-pr", StringComparison.Ordinal));
        // The blank after 0 keeps a value such as 0.5 from matching.
        Assert.Contains(played.Frames, f => f.Contains("nopad", StringComparison.Ordinal) && f.Contains("LeftX=0 ", StringComparison.Ordinal));

        var replay = new TestWorld();
        InputLog replayed = replay.Create("Log").AddComponent<InputLog>();
        var runner = new ScriptRunner(ScriptParser.Parse(recording.ToString(), "pad.rec"), new HeadlessCapture(replay.Runtime));
        replay.Runtime.AddSystem(runner);
        // The recording alone decides how many frames run. If it gave no length, the 1.0 would
        // enter the log, where no step of the first run equals it.
        while (!runner.Finished)
        {
            replay.Runtime.Frame(runner.NextFrameSeconds(replay.Runtime) ?? 1.0);
        }

        Assert.Equal(played.Frames, replayed.Frames);
    }

    [Fact]
    public void A_script_drives_input_frame_by_frame_and_quits()
    {
        var world = new TestWorld(frameSeconds: 0.1);
        KeyWatcher watcher = world.Create("Watcher").AddComponent<KeyWatcher>();
        GameObject canvas = world.Create("Canvas");
        GameObject button = world.Create("Play");
        button.Transform.SetParent(canvas.Transform);
        button.AddComponent<FakeButton>();
        var shots = new Shots();
        var errors = new List<string>();
        // Failures met while a script runs go to the log and not to an exception, so errors are
        // gathered here.
        world.Runtime.Log.Logged += e =>
        {
            if (e.Level == Zelk.Engine.Diagnostics.LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };

        var runner = new ScriptRunner(ScriptParser.Parse("""
            key press Space
            key hold W 0.5
            click Canvas/Play
            click Canvas/Missing
            screenshot a.png
            wait 2 frames
            quit 4
            """), shots);
        world.Runtime.AddSystem(runner);
        world.Frame(20);

        // Space takes frame 1. W goes down in frame 2 and, after 0.5 s at 0.1 s a frame, comes up
        // in frame 7, where the click lands too; its point is the one FakeButton gives.
        Assert.Equal(new[] { "space@1", "w down@2", "w up@7", "click 100,200@7" }, watcher.Seen);
        Assert.Equal(new[] { "a.png" }, shots.Paths);
        // A click on a missing path is reported with its script line and the run goes on: the
        // screenshot and quit 4 behind it still happen.
        Assert.Contains(errors, e => e.Contains("Canvas/Missing") && e.Contains("line 4"));
        Assert.True(world.Runtime.QuitRequested);
        Assert.Equal(4, world.Runtime.ExitCode);
        Assert.True(runner.Finished);
        // The click must let go of the button as well as press it.
        Assert.False(world.Runtime.Input.IsMouseDown(MouseButton.Left));
    }

    [Fact]
    public void Wait_for_goes_on_once_the_object_shows_and_after_its_limit_says_what_never_came()
    {
        var world = new TestWorld(frameSeconds: 0.1);
        KeyWatcher watcher = world.Create("Watcher").AddComponent<KeyWatcher>();
        GameObject canvas = world.Create("Canvas");
        GameObject win = world.Create("Win");
        win.Transform.SetParent(canvas.Transform);
        // The object exists at the path but is inactive, which the wait must treat as not there
        // yet.
        win.SetActive(false);
        var errors = new List<string>();
        world.Runtime.Log.Logged += e =>
        {
            if (e.Level == Zelk.Engine.Diagnostics.LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };

        var runner = new ScriptRunner(ScriptParser.Parse("""
            wait for Canvas/Win 5
            key press Space
            wait for Canvas/Lose 1
            key press W
            """), new Shots());
        world.Runtime.AddSystem(runner);
        // One second of a five-second limit, so the runner must still be waiting and have pressed
        // nothing.
        world.Frame(10);
        Assert.Empty(watcher.Seen);
        Assert.False(runner.Finished);

        win.SetActive(true);
        world.Frame(20);

        // Space, then W down and up: the wait that ran out did not stop the script.
        Assert.Equal(3, watcher.Seen.Count);
        Assert.StartsWith("space@", watcher.Seen[0]);
        int space = int.Parse(watcher.Seen[0][6..], System.Globalization.CultureInfo.InvariantCulture);
        int w = int.Parse(watcher.Seen[1][7..], System.Globalization.CultureInfo.InvariantCulture);
        // The 1 s limit is ten frames; the range leaves a little room for the frames the commands
        // around it take.
        Assert.InRange(w - space, 9, 12);
        Assert.Single(errors);
        Assert.Contains("line 3", errors[0]);
        Assert.Contains("Canvas/Lose", errors[0]);
        Assert.True(runner.Finished);
    }
}
