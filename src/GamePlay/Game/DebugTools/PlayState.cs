using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using GamePlay.Game.Ball;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// The state of a game in play to the last bit, for telling whether two runs played the same:
/// level, money, the purchase counters, the clock, the saved ball and block lists, every block's
/// hit points, and every ball's level, place, heading and click count (floating-point values by
/// their bits). Two runs from the same seed with the same input give the same text, whichever
/// build ran them.
/// </summary>
public static class PlayState
{
    /// <summary>The state of the game in play as one line.</summary>
    public static string Describe(GameContext context, UserManager user, IReadOnlyList<BaseBall> balls)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(balls);
        var text = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        text.Append(c, $"level={user.GameLevel.Value};money={user.GameMoney.Value:R};");
        text.Append(c, $"times={user.GenBallTimes.Value:R},{user.MergeTimes.Value:R},{user.DamageUpgradeTimes.Value:R},{user.MoneyUpgradeTimes.Value:R};");
        text.Append(c, $"clock={context.TimeDown.Value:R};saved={string.Join(",", user.LevelBall)};blocks={string.Join(",", user.LevelObstacles)};hp=");
        foreach (BaseObstacle obstacle in context.Obstacles)
        {
            text.Append(c, $"{obstacle.Hp.Value},");
        }

        text.Append(";balls=");
        foreach (BaseBall ball in balls)
        {
            Vector3 p = ball.Transform.Position;
            Vector3 h = ball.Heading;
            text.Append(c, $"{ball.BallLevel}@{BitConverter.SingleToInt32Bits(p.X):X8},{BitConverter.SingleToInt32Bits(p.Z):X8}>{BitConverter.SingleToInt32Bits(h.X):X8},{BitConverter.SingleToInt32Bits(h.Z):X8}#{ball.ClickTime}|");
        }

        return text.ToString();
    }

    /// <summary>The SHA-256 of <paramref name="description"/> (UTF-8), in upper-case hexadecimal.</summary>
    public static string Hash(string description)
    {
        ArgumentNullException.ThrowIfNull(description);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(description)));
    }
}
