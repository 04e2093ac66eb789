using System;
using Carom.Engine.Platform;
using Carom.Engine.Storage;
using Carom.Framework.Services.Logging;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Game.Controls;

/// <summary>
/// Ending the program the orderly way, from the settings' Quit button or the window's close
/// button: the player's progress and the settings are written first. A store that cannot be
/// written is logged and the program still ends: keeping the player in a game they asked to
/// leave would not save it either.
/// </summary>
public static class GameQuit
{
    /// <summary>Writes every preference store and the stored settings now.</summary>
    public static void Flush()
    {
        try
        {
            Preferences.SaveAll();
        }
        catch (AggregateException e)
        {
            Log.Error("The progress could not be written before quitting:", e.Message);
        }

        if (!KeyValueSettings.Save())
        {
            Log.Error("The settings could not be written before quitting.");
        }
    }

    /// <summary>Flushes, then asks the frame loop to stop after this frame.</summary>
    public static void Quit()
    {
        Flush();
        Application.Quit();
    }
}
