using System;
using System.Globalization;
using Carom.Engine.Headless;
using Carom.Engine.Storage;
using GamePlay.Game.Player;

namespace Carom.SaveWriter;

/// <summary>
/// "write DIR": raises the player's money by one and adds a ball level every frame, writing the
/// settings file each time, forever (the test kills it). "set DIR MONEY": sets the money and quits
/// normally. "read DIR": prints the money and the number of balls. Every run is a fresh process,
/// as a player's restart is.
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
        UserManager user = UserManager.Ins;
        switch (args[0])
        {
            case "write":
                Console.WriteLine("started");
                while (true)
                {
                    user.GameMoney.Value += 1f;
                    user.LevelBall.Add(user.LevelBall.Count % 6 + 1);
                    KeyValueSettings.Save();
                    host.Step();
                }

            case "set":
                user.GameMoney.Value = float.Parse(args[2], CultureInfo.InvariantCulture);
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
