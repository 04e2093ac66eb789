using System.Globalization;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using GamePlay.Game.State;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// Writes the frame rate to the log once a second of real time, with the number of balls on the
/// field: "FPS 61.3 with 2000 balls". Made by the "ShowFps" console command for performance checks.
/// </summary>
public sealed class FrameRateLog : Behaviour
{
    private double windowStart = double.NaN;
    private int frames;

    /// <summary>The frame rate over the last whole second, or 0 before the first second is over.</summary>
    public float Fps { get; private set; }

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartup;
        if (double.IsNaN(windowStart))
        {
            windowStart = now;
            return;
        }

        frames++;
        if (now - windowStart < 1d)
        {
            return;
        }

        Fps = (float)(frames / (now - windowStart));
        int balls = Context.GetContext<GameContext>()?.Balls.Count ?? 0;
        EngineLog.Message(string.Create(CultureInfo.InvariantCulture, $"FPS {Fps:0.0} with {balls} balls"));
        frames = 0;
        windowStart = now;
    }
}
