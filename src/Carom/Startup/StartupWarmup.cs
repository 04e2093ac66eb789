using System;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Framework.Core;

namespace Carom.Startup;

/// <summary>
/// Start-up work that waits on nothing of the game's, begun on a pool thread while the window
/// opens (the main thread is inside the window library for a tenth of a second or more), so that
/// the main thread finds it done: the content loader's index of class names (the start-up scene's
/// first object looks its class up) and the cryptography library's first cipher (the player data
/// is decrypted before the loading wait starts). Both are safe to share between threads; the main
/// thread does the same work itself if it gets there first, and waits on the same locks if the
/// warm-up is still at it. Nothing here changes what start-up does, only when it is paid for.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the warm-up; the task ends when it is done (it never fails).</summary>
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        try
        {
            _ = ContentTypes.Find(nameof(Launch), typeof(Component), out _);
            using var aes = Aes.Create();
            aes.Key = new byte[32];
            _ = aes.DecryptCbc(aes.EncryptCbc(new byte[16], new byte[16]), new byte[16]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only an early start: whatever went wrong here, the real use meets and reports.
        }
    }
}
