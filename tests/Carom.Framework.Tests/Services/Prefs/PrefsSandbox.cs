using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

/// <summary>
/// A fresh engine on a fresh persistent data directory, with the built-in key and vector set
/// directly (no content folder needed) and every log line recorded. <see cref="Restart"/> stands
/// for the program ending and starting again on the same data.
/// </summary>
public sealed class PrefsSandbox : IDisposable
{
    public const string TestKey = "Tk4m9QzR2vXc7LpA";
    public const string TestIv = "Iv8n3WbY6sHe1JuD";

    private readonly LogSandbox log = new();

    public PrefsSandbox()
    {
        Host = new HeadlessHost(log.DataDir);
        UseTestKey();
    }

    public HeadlessHost Host { get; private set; }

    public string DataDir => log.DataDir;

    /// <summary>Warning lines of the framework log, without the console prefix.</summary>
    public IEnumerable<string> Warnings => log.TextsAt(EngineLogLevel.Warning).Select(t => t.StartsWith("> ", StringComparison.Ordinal) ? t[2..] : t);

    public IEnumerable<string> Errors => log.TextsAt(EngineLogLevel.Error);

    public static DefaultEncryptor TestEncryptor() => new(Encoding.ASCII.GetBytes(TestKey), Encoding.ASCII.GetBytes(TestIv));

    /// <summary>Stops the engine as a quit would and starts a fresh one on the same directory, with the same key.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(log.DataDir);
        UseTestKey();
    }

    public void Dispose()
    {
        Host.Dispose();
        log.Dispose();
    }

    // The key and the log switches belong to the running engine: each new one is given them as the program's start-up would.
    private static void UseTestKey()
    {
        PreferencesSettings.Current = new PreferencesSettings { Key = TestKey, IV = TestIv };
        LogSandbox.ApplySwitches();
    }
}
