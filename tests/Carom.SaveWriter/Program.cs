using System;
using System.Globalization;
using System.Threading;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Storage;
using GamePlay.Game.Player;

namespace Carom.SaveWriter;

/// <summary>
/// "write DIR": raises the player's money by one and adds a ball level every frame, writing the
/// settings file each time, forever (the test kills it). "set DIR MONEY": sets the money and quits
/// normally. "read DIR": prints the money and the number of balls. "signal DIR MONEY": sets the money, says "ready" and runs frames on a
/// stopped clock (so no timed write ever comes) until a signal makes it quit. "kill-play DIR SEED"
/// plays the real game until it is killed (see <see cref="KillPlay"/>). Every run is a fresh
/// process, as a player's restart is.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: write DIR | set DIR MONEY | read DIR");
            return 2;
        }

        using var host = new HeadlessHost(args[1]);
        if (args[0] == "kill-play")
        {
            return KillPlay.Run(host, int.Parse(args[2], CultureInfo.InvariantCulture));
        }

        UserManager user = UserManager.Ins;
        switch (args[0])
        {
            case "write":
                Console.WriteLine("started");
                while (true)
                {
                    user.GameMoney.Value += 1;
                    user.LevelBall.Add(user.LevelBall.Count % 6 + 1);
                    KeyValueSettings.Save();
                    host.Step();
                }

            case "signal":
                using (ExitSignals.Install())
                {
                    user.GameMoney.Value = long.Parse(args[2], CultureInfo.InvariantCulture);
                    Console.WriteLine("ready");
                    while (host.Step(0f))
                    {
                        Thread.Sleep(5);
                    }
                }

                return 0;
            case "stuck":
                // A main thread that never comes back to the loop: only the signal's watchdog can save.
                using (ExitSignals.Install())
                {
                    KeyValueSettings.SetInt("stuck", 7);
                    Console.WriteLine("ready");
                    Thread.Sleep(Timeout.Infinite);
                }

                return 0;
            case "state":
                Console.WriteLine(KillPlay.Snapshot());
                Console.WriteLine("errors=" + host.LoggedErrors.Count.ToString(CultureInfo.InvariantCulture));
                return 0;
            case "set":
                user.GameMoney.Value = long.Parse(args[2], CultureInfo.InvariantCulture);
                host.Step();
                return 0;
            case "read":
                Console.WriteLine(user.GameMoney.Value.ToString(CultureInfo.InvariantCulture) + " " + user.LevelBall.Count.ToString(CultureInfo.InvariantCulture) + " " + host.LoggedErrors.Count.ToString(CultureInfo.InvariantCulture));
                return 0;
            default:
                Console.Error.WriteLine("unknown mode " + args[0]);
                return 2;
        }
    }
}
