/*
 * Checks that GameQuit.Quit saves progress itself, before the engine shuts down. The test changes
 * values, quits, reads the settings file directly, then restarts the sandbox to load them back.
 */
using System;
using System.IO;
using Carom.Engine.Storage;
using GamePlay.Game.Controls;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Controls;

public sealed class GameQuitTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void Quit_WritesTheProgressToDiskBeforeTheLoopStops()
    {
        UserManager.Ins.GameMoney.Value = 4321;
        GameSettings.Current.NoAds.Value = true;
        // Proves there is something to write, so the same flag being false after Quit means that
        // Quit saved it.
        Assert.True(KeyValueSettings.HasUnsavedChanges);

        GameQuit.Quit();

        // On disk already, before the engine's own shutdown writes anything.
        Assert.False(KeyValueSettings.HasUnsavedChanges);
        string file = File.ReadAllText(Path.Combine(sandbox.DataDir, KeyValueSettings.FileName));
        Assert.Contains("_GLOBAL_.GameMoney", file, StringComparison.Ordinal);
        Assert.Contains(GameSettings.NoAdsKey, file, StringComparison.Ordinal);
        // A false result from Step shows that the loop has been told to stop.
        Assert.False(sandbox.Host.Step());

        sandbox.Restart();
        Assert.Equal(4321f, UserManager.Ins.GameMoney.Value);
        Assert.True(GameSettings.Current.NoAds.Value);
    }
}
