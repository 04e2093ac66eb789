/*
 * Plays the input probe scene headless with a simulated pointer, and checks that horizontal
 * movement is summed and a double click is counted once.
 */
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using GamePlay.Game.DebugTools;

namespace GamePlay.Tests.Game.DebugTools;

public sealed class InputProbeTests
{
    [Fact]
    public void Scene_PointerMovedAndDoubleClicked_ShowsTheMovementAndCountsTheDoubleClick()
    {
        using var host = new HeadlessHost();
        SceneManager.LoadScene("Assets/Scenes/InputProbe.scene");
        host.Backend.Input.MoveTo(100f, 500f);
        host.RunFrames(2);
        InputProbe probe = SceneObject.FindAnyComponent<InputProbe>()!;
        int mouseX = InputProbe.Axes.ToList().IndexOf("MouseX");
        // The sum so far may include the first jump to 100, so only the change after it is
        // compared: 130 - 100 = 30.
        float before = probe.Sum(mouseX);

        host.Backend.Input.MoveTo(130f, 500f);
        host.RunFrames(2);
        for (int i = 0; i < 2; i++)
        {
            host.Backend.Input.PressButton();
            // Short steps put the second press 0.1 seconds after the first, close enough to count
            // as a double click.
            host.Step(0.05f);
            host.Backend.Input.ReleaseButton();
            host.Step(0.05f);
        }

        Assert.Equal(30f, probe.Sum(mouseX) - before);
        Assert.Equal(1, probe.DoubleClicks);
        Assert.Empty(host.LoggedErrors);
    }
}
