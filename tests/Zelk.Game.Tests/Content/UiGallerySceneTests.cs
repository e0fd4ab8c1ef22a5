/*
 * Drives the UI gallery through the runtime's input, as a script or a player would, and reads the
 * outcome from its texts, pages and focus. Load builds the scene at a chosen screen size and hands
 * back the host, the logged problems and the written report. Click finds a target by its path and
 * presses the left button over it. Keys are set directly on the input, and the host has to be
 * stepped after a change before its effect can be checked.
 */
using System.Numerics;
using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Input;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Content.Scenes;

namespace Zelk.Game.Tests.Content;

public sealed class UiGallerySceneTests
{
    private static (Runtime Runtime, HeadlessHost Host, List<string> Problems, StringWriter Report) Load(Vector2 screen)
    {
        var runtime = new Runtime(seed: 5) { ScreenSize = screen };
        var problems = new List<string>();
        // Subscribed before the scene is loaded, so warnings from building it are kept too.
        runtime.Log.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                problems.Add(entry.Message);
            }
        };
        var report = new StringWriter();
        runtime.Report = new RunReport(report);
        var host = new HeadlessHost(runtime, 0.02);
        runtime.Scenes.AddToBuildList(UiGalleryScene.Definition);
        Assert.True(runtime.Scenes.LoadScene(UiGalleryScene.Name));
        host.StepFrames(3);
        return (runtime, host, problems, report);
    }

    private static void Click(Runtime runtime, HeadlessHost host, string path)
    {
        GameObject target = runtime.Find(path) ?? throw new InvalidOperationException($"{path} not found");
        // The target itself names the point to click, so the same paths work at both screen sizes
        // with no coordinates in the tests.
        Assert.True(target.GetComponent<IClickTarget>()!.TryGetClickPoint(out Vector2 point), $"{path} has no click point");
        runtime.Input.SetPointer(point);
        // Moving, pressing and releasing get a frame each. With press and release in one frame,
        // the button would be up again before the UI had seen it down.
        host.StepFrames(1);
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.StepFrames(1);
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.StepFrames(1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Scripts_click_through_every_page_by_path(float width, float height)
    {
        (Runtime runtime, HeadlessHost host, List<string> problems, StringWriter report) = Load(new Vector2(width, height));

        Click(runtime, host, "Canvas/Gallery/Controls/Buttons/Play");
        Click(runtime, host, "Canvas/Gallery/Controls/Buttons/Play");
        Assert.Equal("Clicked 2 times", runtime.Find("Canvas/Gallery/Controls/Buttons/Count")!.GetComponent<Text>()!.Value);

        // The disabled button ignores clicks until its switch allows buying.
        Button buy = runtime.Find("Canvas/Gallery/Controls/Buttons/Buy")!.GetComponent<Button>()!;
        Assert.False(buy.IsInteractable);
        Click(runtime, host, "Canvas/Gallery/Controls/Buttons/AllowBuying");
        Assert.True(buy.IsInteractable);

        // The clicks above worked on the Controls page, so putting it last checks that it can be
        // opened again after the others.
        foreach (string page in new[] { "Text", "Images", "Easing", "Lists", "World", "Controls" })
        {
            Click(runtime, host, "Canvas/Gallery/TopBar/Tab" + page);
            Assert.True(runtime.Find("Canvas/Gallery/" + page)!.ActiveSelf);
        }

        // The loop ended on Controls, so the Lists page has to be opened again before its rows can
        // be clicked.
        Click(runtime, host, "Canvas/Gallery/TopBar/TabLists");
        Click(runtime, host, "Canvas/Gallery/Lists/Rows/List/Viewport/Content/Item2/Buy");
        Assert.Equal("Bought item 2", runtime.Find("Canvas/Gallery/Lists/Rows/Status")!.GetComponent<Text>()!.Value);
        Click(runtime, host, "Canvas/Gallery/Lists/Sounds/List/Viewport/Content/coin");
        Assert.True(MusicManager.Instance!.CoinSource!.IsPlaying);

        // The report is searched as raw JSON text, so the path has to follow the event name
        // directly, in this order and spacing.
        Assert.Contains("\"event\":\"ui_click\",\"path\":\"Canvas/Gallery/Controls/Buttons/Play\"", report.ToString());
        Assert.Empty(problems);
    }

    [Fact]
    public void The_keyboard_reaches_the_tabs_and_clicks_them()
    {
        (Runtime runtime, HeadlessHost host, List<string> problems, _) = Load(new Vector2(1920, 1080));
        UiSystem ui = UiSystem.For(runtime);
        void Press(Key key)
        {
            runtime.Input.SetKey(key, true);
            host.StepFrames(1);
            runtime.Input.SetKey(key, false);
            host.StepFrames(1);
        }

        Press(Key.Down);
        // The test has focused nothing so far, and the first Down lands on the Controls tab. Two
        // steps to the right, by way of one other tab, then reach Images.
        Assert.Equal("TabControls", ui.Focused!.Name);
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal("TabImages", ui.Focused!.Name);
        // Enter acts on the focused tab: its page opens and the Controls page is hidden.
        Press(Key.Enter);
        Assert.True(runtime.Find("Canvas/Gallery/Images")!.ActiveSelf);
        Assert.False(runtime.Find("Canvas/Gallery/Controls")!.ActiveSelf);
        Press(Key.Down);
        Assert.StartsWith("Normal", ui.Focused!.Name);
        Assert.Empty(problems);
    }

    [Fact]
    public void Rebinding_from_the_lists_page_reports_a_conflict()
    {
        (Runtime runtime, HeadlessHost host, List<string> problems, _) = Load(new Vector2(1920, 1080));
        Click(runtime, host, "Canvas/Gallery/TopBar/TabLists");
        Click(runtime, host, "Canvas/Gallery/Lists/Controls/List/Viewport/Content/jump/Rebind");
        // R already belongs to Reload, so offering it for jump is answered with a message naming
        // that action. The key stays down for both frames.
        runtime.Input.SetKey(Key.R, true);
        host.StepFrames(2);
        Assert.Equal("R is already used by Reload", runtime.Find("Canvas/Gallery/Lists/Controls/Status")!.GetComponent<Text>()!.Value);
        Assert.Empty(problems);
    }
}
