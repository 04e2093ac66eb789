using System;
using System.Globalization;
using Carom.Engine.Commands;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using GamePlay.Game.Controller;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// Console commands for performance checks: "AddBalls n" spawns n level-1 balls and saves them;
/// "ShowFps" shows the frame rate in a corner of the window and logs it once a second, "HideFps"
/// stops both. Registering again replaces them.
/// </summary>
public static class PerfCommands
{
    public const string AddBalls = "AddBalls";
    public const string ShowFps = "ShowFps";
    public const string HideFps = "HideFps";

    /// <summary>The most balls one command adds.</summary>
    public const int MaxBallsAtOnce = 100_000;

    private const string LogObjectName = "FrameRateLog";

    /// <summary>Registers the commands; <paramref name="ctrl"/> gives the running controller, or null before the level is built.</summary>
    public static void Register(Func<GameCtrl?> ctrl)
    {
        ArgumentNullException.ThrowIfNull(ctrl);
        CommandRegistry.Register(AddBalls, "添加小球（性能测试）", (int n) =>
        {
            if (n < 1 || n > MaxBallsAtOnce)
            {
                throw new ArgumentOutOfRangeException(nameof(n), n, "From 1 to " + MaxBallsAtOnce.ToString(CultureInfo.InvariantCulture) + " balls at once.");
            }

            GameCtrl controller = ctrl() ?? throw new InvalidOperationException("The level has not been built yet.");
            for (int i = 0; i < n; i++)
            {
                controller.GenBall(1);
            }

            controller.SaveData();
            return "balls " + controller.Balls.Count.ToString(CultureInfo.InvariantCulture);
        });
        CommandRegistry.Register(ShowFps, "显示帧率", () =>
        {
            FrameRateOverlay.Visible = true;
            if (SceneObject.Find(LogObjectName) is null)
            {
                var holder = new SceneObject(LogObjectName);
                holder.AddComponent<FrameRateLog>();
            }

            return "frame rate shown";
        });
        CommandRegistry.Register(HideFps, "隐藏帧率", () =>
        {
            FrameRateOverlay.Visible = false;
            if (SceneObject.Find(LogObjectName) is { } holder)
            {
                SceneObject.Destroy(holder);
            }

            return "frame rate hidden";
        });
    }
}
