using Carom.Engine.Commands;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// Console commands for performance checks: "ShowFps" shows the frame rate in a corner of the
/// window and logs it once a second, "HideFps" stops both (balls for a crowded field come from
/// "AddBalls n level"). Registering again replaces them.
/// </summary>
public static class PerfCommands
{
    public const string ShowFps = "ShowFps";
    public const string HideFps = "HideFps";

    private const string LogObjectName = "FrameRateLog";

    /// <summary>Registers the commands.</summary>
    public static void Register()
    {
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
