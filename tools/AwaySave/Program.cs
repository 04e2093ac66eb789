using System;
using System.Globalization;
using Carom.Engine.Headless;
using Carom.Engine.Storage;
using GamePlay.Game.Player;

namespace AwaySave;

/// <summary>
/// "DIR MINUTES [INCOME [LEVEL]]": writes the player data in the data folder DIR as a game left
/// MINUTES ago (by the wall clock) with INCOME coins a second (10 by default) on LEVEL (1 by
/// default, its pieces untouched) would have left it; everything else starts as a new player's. Start the game with <c>--data-dir DIR</c> and it
/// offers the coins earned while away. Run: <c>dotnet run --project tools/AwaySave -- DIR 120</c>.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 2 || !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double minutes) || !(minutes >= 0d))
        {
            Console.Error.WriteLine("usage: AwaySave DIR MINUTES [INCOME [LEVEL]]");
            return 2;
        }

        double income = 10d;
        if (args.Length > 2 && (!double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out income) || !(income > 0d)))
        {
            Console.Error.WriteLine("INCOME must be a number of coins a second above 0");
            return 2;
        }

        int level = 1;
        if (args.Length > 3 && (!int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out level) || level < 1))
        {
            Console.Error.WriteLine("LEVEL must be a level number from 1");
            return 2;
        }

        using var host = new HeadlessHost(args[0]);
        UserManager user = UserManager.Ins;
        user.GameLevel.Value = level;
        user.IncomeAtClose.Value = income;
        user.ClosedAt.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)(minutes * 60_000d);
        KeyValueSettings.Save();
        host.Step();
        Console.WriteLine("away save in " + args[0] + ": left " + minutes.ToString(CultureInfo.InvariantCulture) + " min ago at " + income.ToString(CultureInfo.InvariantCulture) + " coins/s on level " + level.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
