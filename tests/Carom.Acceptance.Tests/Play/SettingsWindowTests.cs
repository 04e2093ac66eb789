/*
 * Opens the settings window at three window sizes and measures its two columns of key text, then
 * the footer. The size is set before the level begins and the window opens, and two more frames
 * run before anything is measured. The columns correspond only by line number, so line counts,
 * text sizes, panel edges and the gap between them are all checked. Dispose closes the window,
 * restores 540 x 960 and steps one frame, so the shared game has taken up both before the next
 * test.
 */
using System;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Core;
using GamePlay.Game.Controls;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The settings window's list of keys in every window size: readable, one line a key, each name beside what it does; the footer readable too.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class SettingsWindowTests(PlayedGame game) : IDisposable
{
    // The smallest text a player reads without effort, in window pixels.
    private const float ReadablePixels = 9f;

    public void Dispose()
    {
        UIManager.Ins.Close<Window_Setting>();
        game.Host.Backend.ScreenWidth = 540;
        game.Host.Backend.ScreenHeight = 960;
        game.Host.Step();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    [InlineData(1200, 700)]
    public void KeyList_InEveryWindowSize_OneReadableLineAKeyInsideThePanel(int width, int height)
    {
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        game.Begin(3);
        UIManager.Ins.OpenAsync<Window_Setting>(null);
        // OpenAsync need not finish at once, so the test waits for a window that also has its
        // scene object.
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Setting>() is { Go: not null }, 60), "the settings did not open");
        game.Host.RunFrames(2);
        View settings = UIManager.Ins.Get<Window_Setting>()!;
        Text names = Label(settings, "Bg/KeyNames"), actions = Label(settings, "Bg/KeyActions");
        // The expected line count comes from the entries themselves, so adding a key moves the
        // expectation with it.
        int keys = KeyHelp.Entries.Count;

        // A wrapped line would set every name after it beside the wrong action.
        Assert.Equal(keys, names.LineCount);
        Assert.Equal(keys, actions.LineCount);
        Rect panel = ((RectTransform)settings.Go!.Transform.Find("Bg/Inner")!).WorldRect;
        Rect quit = ((RectTransform)settings.Go.Transform.Find("Bg/BtnQuit")!).WorldRect;
        foreach (Text label in (Text[])[names, actions])
        {
            // The scale turns the fitted size into window pixels: 20 at a scale of 0.5 gives 10
            // and passes, while at 0.4 it gives 8 and fails.
            float pixels = label.FittedFontSize * label.PixelScale;
            Assert.True(pixels >= ReadablePixels, $"{label.SceneObject.Name} is set {pixels:0.#} pixels tall in a {width} x {height} window");
            Rect box = label.RectTransform.Rect;
            Assert.True(label.DrawnTextSize.X <= box.Width + 0.01f && label.DrawnTextSize.Y <= box.Height + 0.01f, $"{label.SceneObject.Name} takes {label.DrawnTextSize} of {box.Width} x {box.Height}");
            Rect place = label.RectTransform.WorldRect;
            Assert.True(place.XMin >= panel.XMin && place.XMax <= panel.XMax, label.SceneObject.Name + " leaves the panel");
            // Y grows upwards, so the label's lower edge has to lie above the button's upper edge.
            Assert.True(place.YMin > quit.YMax, label.SceneObject.Name + " reaches the quit button");
        }

        Assert.True(names.RectTransform.WorldRect.XMax <= actions.RectTransform.WorldRect.XMin, "the key names overlap what the keys do");

        // The footer under the quit button is the smallest text in the window.
        Text footer = Label(settings, "Bg/Footer");
        float footerPixels = footer.FittedFontSize * footer.PixelScale;
        Assert.True(footerPixels >= ReadablePixels, $"the footer is set {footerPixels:0.#} pixels tall in a {width} x {height} window");
    }

    /// <summary>
    /// A missing window, node or text component ends in the same exception, which names the path.
    /// </summary>
    private static Text Label(View window, string path) =>
        window.Go?.Transform.Find(path)?.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException("no label at " + path);
}
