using System;
using System.IO;
using System.Runtime;

namespace Carom.Startup;

/// <summary>
/// The runtime's start-up profile: which methods start-up compiled or loaded precompiled, kept in
/// the data folder. While a profile is there, the runtime prepares those methods on a thread of
/// its own as start-up begins, so the main thread finds most of them ready instead of compiling
/// them itself; meanwhile it records this start-up's methods, and <see cref="Stop"/> writes them
/// back for the next run. A data folder without a profile starts from the one a build ships
/// beside the executable (recorded by a headless start-up of that very build), so a new player's
/// first start has it too. The profile only changes when methods get compiled, never what runs:
/// a missing, stale or damaged one is ignored by the runtime.
/// </summary>
public static class StartupProfile
{
    /// <summary>The profile's file name, in the data folder and beside the executable.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts playing the data folder's profile back and recording this start-up; false when it could not start.</summary>
    public static bool Start(string dataFolder) => Start(dataFolder, AppContext.BaseDirectory);

    /// <summary>As <see cref="Start(string)"/>, with the shipped profile looked for in <paramref name="shippedFolder"/>.</summary>
    public static bool Start(string dataFolder, string shippedFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(shippedFolder);
        try
        {
            Seed(dataFolder, shippedFolder);
            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start: without it, start-up compiles on its own thread as it always could.
            return false;
        }
    }

    /// <summary>Ends the recording: the start-up's methods are written to the data folder's profile.</summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);

    /// <summary>Copies the shipped profile into <paramref name="dataFolder"/> when that has none; true when it did.</summary>
    public static bool Seed(string dataFolder, string shippedFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(shippedFolder);
        string own = Path.Combine(dataFolder, FileName);
        string shipped = Path.Combine(shippedFolder, FileName);
        if (File.Exists(own) || !File.Exists(shipped))
        {
            return false;
        }

        File.Copy(shipped, own);
        return true;
    }
}
