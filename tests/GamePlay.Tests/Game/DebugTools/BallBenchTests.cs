/*
 * Loads the bench scene in the constructor and keeps its Test component, so each test starts with
 * the balls already spawned. Tests then call the bench directly or work its on-screen controls
 * through Press, Key and Type, which queue simulated input and step the host so that the scene
 * handles it. Outcomes are read from the bench's count and ball list and from the host's logged
 * errors.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Input;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using GamePlay.Game.Ball;
using GamePlay.Game.DebugTools;

namespace GamePlay.Tests.Game.DebugTools;

/// <summary>The ball-collision bench scene played headless, its count field and "生成" button driven with the simulated pointer and keyboard.</summary>
public sealed class BallBenchTests : IDisposable
{
    private const string Scene = "Assets/Scenes/Test.scene";

    private readonly HeadlessHost host = new();
    private readonly Test bench;

    public BallBenchTests()
    {
        SceneManager.LoadScene(Scene);
        // The first test expects the initial balls without stepping again, so they must exist by
        // the end of these frames.
        host.RunFrames(2);
        bench = SceneObject.FindAnyComponent<Test>()!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scene_Loaded_HoldsSixtyFramesAndSpawnsTheCountInsideTheArea()
    {
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(100, bench.Balls.Count);
        foreach (BaseBall ball in bench.Balls)
        {
            Vector3 p = ball.Transform.Position;
            // The area is two-dimensional: the Y of Min and Max bounds world Z, as the balls lie
            // on the plane at height zero.
            Assert.InRange(p.X, bench.Min.X, bench.Max.X);
            Assert.InRange(p.Z, bench.Min.Y, bench.Max.Y);
            Assert.Equal(0f, p.Y);
            Assert.Null(ball.Transform.Parent);
        }

        Assert.Empty(host.LoggedErrors);
    }

    [Fact]
    public void EveryFrame_TheBallsOnlyTestForCollisions_TheyTurnOffWallsButDoNotMove()
    {
        // With a single ball, only a wall can turn it, not a neighbour.
        bench.count = 1;
        bench.Gen();
        BaseBall ball = bench.Balls[0];
        // The ball is placed by the right wall and headed into it. Collision handling must flip
        // the heading's X while the position stays exactly the same.
        ball.Transform.Position = new Vector3(12f, 0f, 0f);
        ball.SetHeading(Vector3.UnitX);
        host.RunFrames(3);

        Assert.Equal(new Vector3(12f, 0f, 0f), ball.Transform.Position);
        Assert.True(ball.Heading.X < 0f, "the ball facing the right wall was not turned by its collision step");
    }

    [Fact]
    public void GenerateButton_AfterTypingACount_ReplacesTheBallsWithThatMany()
    {
        List<BaseBall> before = [.. bench.Balls];
        Press(Test.CountFieldRect);
        // Loops only for the length of the text: one backspace for each digit of the initial count
        // of 100.
        foreach (char _ in "100")
        {
            Key(KeyCode.Backspace);
        }

        Type("7");
        Press(Test.GenerateButtonRect);

        Assert.Equal(7, bench.count);
        Assert.Equal(7, bench.Balls.Count);
        // The list still holds real references, so Assert.Null would fail; the type's own ==
        // operator is what reports a destroyed ball as null.
        Assert.All(before, b => Assert.True(b == null));
    }

    [Fact]
    public void CountField_ANonNumber_KeepsTheCountAndLogsTheError()
    {
        Press(Test.CountFieldRect);
        // Nothing is erased first, so the letter joins the existing count and the field reads
        // "100x".
        Type("x");
        Press(Test.GenerateButtonRect);

        Assert.Equal(100, bench.count);
        Assert.Equal(100, bench.Balls.Count);
        Assert.Contains(host.LoggedErrors, e => e.Contains("\"100x\" is not a ball count", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers empty text, a trailing letter, a number past the 32-bit range and a decimal. Each
    /// must log exactly one error and leave the 9 set beforehand.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("99999999999")]
    [InlineData("3.5")]
    public void SetCountText_NotAnInteger_KeepsTheCountAndLogsOneError(string text)
    {
        bench.count = 9;
        bench.SetCountText(text);

        Assert.Equal(9, bench.count);
        Assert.Single(host.LoggedErrors);
    }

    /// <summary>
    /// Clicks the centre of the rectangle. Press and release each get their own step, so the scene
    /// sees them in separate frames.
    /// </summary>
    private void Press(Carom.Engine.UI.Layout.Rect rect)
    {
        host.Backend.Input.MoveTo(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        host.Backend.Input.PressButton();
        host.Step();
        host.Backend.Input.ReleaseButton();
        host.Step();
    }

    private void Key(KeyCode key)
    {
        host.Backend.Input.PressKey(key);
        host.Step();
        host.Backend.Input.ReleaseKey(key);
        host.Step();
    }

    private void Type(string text)
    {
        host.Backend.Input.Type(text);
        host.Step();
    }
}
