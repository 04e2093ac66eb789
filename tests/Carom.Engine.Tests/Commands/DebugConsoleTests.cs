/*
 * Drives the debug console as a player would, through simulated keys, typing and clicks, and
 * checks its line, output, history and what is drawn. The constructor registers two commands and
 * creates the console; input is then queued on the simulator and takes effect when the host steps,
 * so the helpers step after each action. RunWhenRegistered is tested apart from the keyboard: it
 * queues lines until their command exists, time runs out or the run ends. The host, the registry
 * and the render scale are engine-wide state, renewed for each test.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using Carom.Engine.Input;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Tests.Commands;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DebugConsole console;

    public DebugConsoleTests()
    {
        CommandRegistry.Register("AddGameMoney", "添加金币", (long amount) => "money +" + amount.ToString(CultureInfo.InvariantCulture));
        CommandRegistry.Register("分辨率", string.Empty, (float rate) =>
        {
            RenderScale.ResizeBuffers(rate, rate);
            return "render scale " + RenderScale.WidthScale.ToString(CultureInfo.InvariantCulture);
        });
        console = DebugConsole.Create();
        // One frame lets the new console start before a test sends it input.
        host.Step();
    }

    private InputSimulator Sim => host.Backend.Input;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Console_BackQuote_OpensAndClosesIt_AndItsCharacterNeverReachesTheLine()
    {
        Assert.False(console.IsOpen);
        Assert.DoesNotContain(host.Backend.DrawList.Graphics, g => g is Text t && t.Value.StartsWith("Debug console", StringComparison.Ordinal));

        // The key and its character arrive in the same frame, as on a real keyboard; the character
        // must not land in the line that has just gained focus.
        PressKey(KeyCode.BackQuote, typed: "`");
        Assert.True(console.IsOpen);
        Assert.True(console.Input.IsFocused);
        Assert.Equal(string.Empty, console.Input.Text);

        // Drawn on the top-most canvas, the one after the scene's.
        var sceneCanvas = SceneObject.Create<RectTransform>("Game").AddComponent<Canvas>();
        host.Step();
        Assert.Same(console.SceneObject.GetComponent<Canvas>(), Canvas.All[^1]);
        Assert.Contains(host.Backend.DrawList.Graphics, g => g is Text t && t.Value.StartsWith("Debug console", StringComparison.Ordinal));
        Assert.NotSame(sceneCanvas, Canvas.All[^1]);

        Sim.Type("Add");
        host.Step();
        // Closes the console on an unfinished line.
        PressKey(KeyCode.BackQuote, typed: "`");
        Assert.False(console.IsOpen);
        PressKey(KeyCode.BackQuote, typed: "`");
        // The unfinished text survives closing and reopening, and neither back quote was added to
        // it.
        Assert.Equal("Add", console.Input.Text);
    }

    /// <summary>
    /// The expected texts are fragments of the message. The rows cover a result, an unknown
    /// command, a wrong type and a missing argument.
    /// </summary>
    [Theory]
    [InlineData("AddGameMoney 500", ConsoleLineKind.Result, "money +500")]
    [InlineData("分辨率 0.4", ConsoleLineKind.Result, "render scale 0.4")]
    [InlineData("Nope 1", ConsoleLineKind.Error, "Unknown command \"Nope\".")]
    [InlineData("AddGameMoney lots", ConsoleLineKind.Error, "\"lots\" is not a whole number for amount")]
    [InlineData("AddGameMoney", ConsoleLineKind.Error, "takes 1 argument(s), not 0")]
    public void Console_TypedLineAndReturn_ShowsTheLineAndItsResultOrError(string line, ConsoleLineKind kind, string expected)
    {
        PressKey(KeyCode.BackQuote, typed: "`");

        TypeAndReturn(line);

        // Each command adds two entries, the echoed line and then its outcome, so they are the
        // last two.
        Assert.Equal(new ConsoleLine("> " + line, ConsoleLineKind.Echo), console.Output[^2]);
        Assert.Equal(kind, console.Output[^1].Kind);
        Assert.Contains(expected, console.Output[^1].Text, StringComparison.Ordinal);
        Assert.Equal(string.Empty, console.Input.Text);

        // On screen: the result line is drawn, errors in red; the line is ready for the next command.
        Text shown = Assert.Single(VisibleTexts(), t => t.Value == console.Output[^1].Text);
        // Compares both ways: an error must be red, and a result must not be.
        Assert.Equal(kind == ConsoleLineKind.Error, shown.Color.R > 0.9f && shown.Color.G < 0.5f);
        Assert.True(console.Input.IsFocused);
    }

    [Fact]
    public void Console_UpAndDown_WalkTheHistory()
    {
        PressKey(KeyCode.BackQuote, typed: "`");
        TypeAndReturn("AddGameMoney 1");
        TypeAndReturn("AddGameMoney 2");
        TypeAndReturn("AddGameMoney 2");
        TypeAndReturn("分辨率 1");
        // The second command was sent twice in a row but is kept once.
        Assert.Equal(["AddGameMoney 1", "AddGameMoney 2", "分辨率 1"], console.History);

        var seen = new List<string>();
        // Four steps up through three entries stop at the oldest one; three steps down then pass
        // the newest and end on an empty line.
        foreach (KeyCode key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow })
        {
            PressKey(key);
            seen.Add(console.Input.Text);
        }

        Assert.Equal(["分辨率 1", "AddGameMoney 2", "AddGameMoney 1", "AddGameMoney 1", "AddGameMoney 2", "分辨率 1", string.Empty], seen);

        // A recalled line runs again as it stands.
        PressKey(KeyCode.UpArrow);
        PressKey(KeyCode.Return);
        Assert.Equal("> 分辨率 1", console.Output[^2].Text);
    }

    [Fact]
    public void Console_ClickingAListedCommand_PutsItsNameInTheLine()
    {
        PressKey(KeyCode.BackQuote, typed: "`");
        // Registered while the console is already open, so the list has to pick up new commands as
        // it runs.
        CommandRegistry.Register("StepToLevel", "跳转到指定关卡", (int level) => "level " + level.ToString(CultureInfo.InvariantCulture));
        host.Step();
        Button? listed = console.CommandButton("分辨率");
        Assert.NotNull(listed);
        Assert.NotNull(console.CommandButton("StepToLevel"));
        Assert.Contains(VisibleTexts(), t => t.Value == "StepToLevel   跳转到指定关卡");

        Click(listed.RectTransform);
        // The trailing space lets the argument be typed at once, as the next step does.
        Assert.Equal("分辨率 ", console.Input.Text);
        Assert.True(console.Input.IsFocused);

        Sim.Type("0.5");
        host.Step();
        PressKey(KeyCode.Return);

        Assert.Equal("> 分辨率 0.5", console.Output[^2].Text);
        Assert.Equal("render scale 0.5", console.Output[^1].Text);
        // The command really ran: the scale itself changed, not only the text.
        Assert.Equal(0.5f, RenderScale.WidthScale);
    }

    [Fact]
    public void RunWhenRegistered_WaitsForItsCommand_KeepsTheOrder_AndGivesUpOnAnUnknownOne()
    {
        var results = new List<string>();
        console.RunWhenRegistered("Later 7", r => results.Add("Later:" + r.Success + ":" + r.Message));
        console.RunWhenRegistered("AddGameMoney 3", r => results.Add("Add:" + r.Success + ":" + r.Message));
        console.RunWhenRegistered("Never", r => results.Add("Never:" + r.Success + ":" + r.Message));

        host.RunFrames(30);
        // "AddGameMoney" exists already, but its line stays behind "Later" because lines run in
        // the order they were queued.
        Assert.Empty(results);
        Assert.Equal(3, console.PendingCount);

        CommandRegistry.Register("Later", string.Empty, (int n) => "later " + n.ToString(CultureInfo.InvariantCulture));
        host.Step();
        // Registering the first line's command releases the second too, both in a single step.
        Assert.Equal(["Later:True:later 7", "Add:True:money +3"], results);

        // The unknown one waits its time (in frames and seconds), then fails as unknown.
        host.Advance(DebugConsole.WaitSeconds - 0.5);
        // Still short of the limit, so only the two earlier results are there.
        Assert.Equal(2, results.Count);
        host.Advance(1.0);
        // Giving up reports the same message as typing the unknown command would, and leaves the
        // queue empty.
        Assert.Equal("Never:False:Unknown command \"Never\".", results[^1]);
        Assert.Equal(0, console.PendingCount);
    }

    [Fact]
    public void RunWhenRegistered_LinesStillWaitingAtQuit_RunThenOrSayTheirCommandWasNotRegisteredYet()
    {
        var results = new List<ConsoleResult>();
        console.RunWhenRegistered("Missing 1", results.Add);
        console.RunWhenRegistered("分辨率 0.5", results.Add);
        host.RunFrames(5);
        CommandRegistry.Register("分辨率", string.Empty, (float rate) => "scale " + rate.ToString(CultureInfo.InvariantCulture));

        // Ending the run settles every waiting line. The class's Dispose calls this again after
        // the test, so the host has to accept a second call.
        host.Dispose();

        Assert.Equal(2, results.Count);
        Assert.False(results[0].Success);
        // Six frames are the constructor's step and the five run here. The wording differs from an
        // unknown command, because the command might still have been registered later.
        Assert.Equal("\"Missing\" was not registered yet when the run ended after 6 frame(s); a longer run may reach it.", results[0].Message);
        Assert.DoesNotContain("Unknown", results[0].Message, StringComparison.Ordinal);
        // A line whose command exists by then still runs at the end, although the one before it
        // failed.
        Assert.Equal(new ConsoleResult(true, "scale 0.5"), results[1]);
    }

    [Fact]
    public void Console_IsKeptAcrossSceneLoads()
    {
        SceneManager.Register("Empty", _ => { });
        SceneManager.LoadScene("Empty");
        // The scene change is carried out within a frame, so it needs this step before the checks.
        host.Step();

        Assert.False(console.IsDestroyed);
        // Create returns the console that already exists instead of adding a second one.
        Assert.Same(console, DebugConsole.Create());
        PressKey(KeyCode.BackQuote, typed: "`");
        Assert.True(console.IsOpen);
    }

    /// <summary>
    /// Walks the draw list lazily, so it shows the last frame stepped and should be read to its end
    /// before the next step.
    /// </summary>
    private IEnumerable<Text> VisibleTexts()
    {
        foreach (Graphic g in host.Backend.DrawList.Graphics)
        {
            if (g is Text t)
            {
                yield return t;
            }
        }
    }

    /// <summary>
    /// Presses and releases a key over two frames, with any character in the frame of the press.
    /// Without the frame after the release, pressing the same key again could not be seen as a new
    /// press.
    /// </summary>
    private void PressKey(KeyCode key, string? typed = null)
    {
        Sim.PressKey(key);
        if (typed is not null)
        {
            Sim.Type(typed);
        }

        host.Step();
        Sim.ReleaseKey(key);
        host.Step();
    }

    /// <summary>
    /// The text gets a frame of its own, so it is in the line before Return submits it.
    /// </summary>
    private void TypeAndReturn(string line)
    {
        Sim.Type(line);
        host.Step();
        PressKey(KeyCode.Return);
    }

    /// <summary>
    /// Converts the target's centre from canvas units to screen pixels, which need the screen
    /// height, then moves, presses and releases in separate frames so the button sees each stage.
    /// </summary>
    private void Click(RectTransform target)
    {
        Canvas canvas = console.SceneObject.GetComponent<Canvas>()!;
        Vector2 pixel = canvas.Scaling.CanvasToScreen(target.WorldRect.Center, host.Backend.ScreenHeight);
        Sim.MoveTo(pixel.X, pixel.Y);
        host.Step();
        Sim.PressButton();
        host.Step();
        Sim.ReleaseButton();
        host.Step();
    }
}
