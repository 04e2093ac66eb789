/*
 * Checks that the application context hands out the same preference stores that Preferences itself
 * returns, inside a sandbox that lasts for one test.
 */
using System;
using Carom.Framework.Core;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class ApplicationContextTests : IDisposable
{
    private readonly PrefsSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void Preferences_AreTheCachedStoresOfTheProcess()
    {
        ApplicationContext context = Context.GetApplicationContext();

        Preferences global = context.GetGlobalPreferences();
        Preferences user = context.GetUserPreferences("player1");

        Assert.Same(Preferences.GetGlobalPreferences(), global);
        Assert.Same(Preferences.GetPreferences("player1"), user);
        // An empty user name leads to the global store, not to one of its own.
        Assert.Same(global, context.GetUserPreferences(string.Empty));
        Assert.Equal("player1", user.Name);
        // A key written for one user must not show up in the global store.
        user.SetInt("GameLevel", 2);
        Assert.False(global.ContainsKey("GameLevel"));
    }
}
