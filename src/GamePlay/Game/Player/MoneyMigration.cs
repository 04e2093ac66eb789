using System;
using System.Globalization;
using Carom.Framework.Services.Logging;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Game.Player;

/// <summary>
/// Converts the money of a save written while it was a 32-bit float into the whole coins it is
/// now, before the player data loads it. Such a save holds the float's shortest text ("3000",
/// "2.1474836E+09", "NaN"); the coins are stored as a plain integer ("2147483648"). A stored
/// integer text means the same in both forms and is left alone; any other text is read as the
/// float the old build held and rewritten as its whole coins, held within the game's money range
/// (<see cref="Limits.GameLimits.ClampMoney(double)"/>). So a save is converted once, on its
/// first load by this build, and the player keeps exactly the coins they had.
/// </summary>
public static class MoneyMigration
{
    /// <summary>
    /// Rewrites the money entry of <paramref name="store"/> as whole coins when it holds the
    /// float form; returns the coins it wrote, or null when there was nothing to convert (no
    /// money saved, already whole coins, or a text that is no number at all, which loading then
    /// reports as it reports any unreadable item).
    /// </summary>
    public static long? Apply(Preferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        const string name = nameof(UserManager.GameMoney);
        if (!store.ContainsKey(name) || StoredText(store, name) is not { } text
            || long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float held))
        {
            return null;
        }

        long coins = Limits.GameLimits.ClampMoney((double)held);
        if (float.IsNaN(held) || held < 0f || held > Limits.GameLimits.MaxMoney)
        {
            Log.Warning("The saved money " + text + " was out of range; it was clamped: GameMoney -> " + coins.ToString(CultureInfo.InvariantCulture) + ".");
        }

        store.SetObject(name, coins);
        return coins;
    }

    private static string? StoredText(Preferences store, string name)
    {
        try
        {
            return store.GetString(name);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException or InvalidOperationException)
        {
            // Unreadable: the player data's loading reports it and keeps the entry aside.
            return null;
        }
    }
}
