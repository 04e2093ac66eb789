using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.UI.Core;
using GamePlay.Game.State;
using GamePlay.Game.UI;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// For reviewing the windows' art: placed in a scene beside the start-up, it opens one window
/// <see cref="delay"/> seconds after the game started: "won" or "lost" (the settle window) or
/// "settings".
/// </summary>
public sealed class WindowPreview : Behaviour
{
    /// <summary>Which window to open: "won", "lost" or "settings".</summary>
    public string window = "won";

    /// <summary>Seconds of game time before it opens.</summary>
    public float delay = 3f;

    private bool opened;

    protected override void Update()
    {
        if (opened || Time.GameTime < delay)
        {
            return;
        }

        opened = true;
        switch (window)
        {
            case "won":
                GameWindows.Current.OpenSettle(true);
                break;
            case "lost":
                GameWindows.Current.OpenSettle(false);
                break;
            case "settings":
                UIManager.Ins.OpenAsync<Window_Setting>(null);
                break;
            default:
                Carom.Framework.Services.Logging.Log.Warning("WindowPreview: no window \"" + window + "\".");
                break;
        }
    }
}
