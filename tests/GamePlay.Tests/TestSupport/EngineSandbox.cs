using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Tests.TestSupport;

/// <summary>
/// A fresh headless engine on a fresh persistent data directory with a known preferences key,
/// the console kept quiet and every engine log line recorded. <see cref="Restart"/> stands for the
/// program ending (settings are written) and starting again on the same data; <see cref="Kill"/>
/// for the program killed (nothing more is written) and started again. Each start is a new engine
/// runtime, given the key and the log switches as the program's start-up would.
/// </summary>
public sealed class EngineSandbox : IDisposable
{
    public const string TestKey = "Pq7Vn2Lx9Rt4Kw1Z";
    public const string TestIv = "Mb5Hc8Jd3Fs6Ga0Y";

    private readonly List<(EngineLogLevel Level, string Text)> lines = [];
    private readonly bool consoleEnabled = EngineLog.ConsoleEnabled;

    public EngineSandbox()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "carom-gameplay-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineLog.ConsoleEnabled = false;
        EngineLog.LineWritten += OnLine;
        Host = Start(DataDir);

        // What start-up does before any of the game's content is loaded.
        Carom.Platform.Simulated.SimulatedNetworks.Install();
    }

    public HeadlessHost Host { get; private set; }

    public string DataDir { get; }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (lines)
            {
                return lines.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Text).ToList();
            }
        }
    }

    /// <summary>Every line the engine log received, of any level, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.Select(l => l.Text).ToList();
            }
        }
    }

    /// <summary>The clear text of a value the default store wrote, from its Base64 cipher text.</summary>
    public static string Decrypt(string base64)
    {
        using var encryptor = new DefaultEncryptor(Encoding.UTF8.GetBytes(TestKey), Encoding.UTF8.GetBytes(TestIv));
        return Encoding.UTF8.GetString(encryptor.Decode(Convert.FromBase64String(base64)));
    }

    /// <summary>The Base64 cipher text the default store would write for <paramref name="text"/>.</summary>
    public static string Encrypt(string text)
    {
        using var encryptor = new DefaultEncryptor(Encoding.UTF8.GetBytes(TestKey), Encoding.UTF8.GetBytes(TestIv));
        return Convert.ToBase64String(encryptor.Encode(Encoding.UTF8.GetBytes(text)));
    }

    public void ClearLog()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    public void Restart()
    {
        Host.Dispose();
        Host = Start(DataDir);
    }

    /// <summary>
    /// The program killed between two frames and started again: the data folder is left exactly as
    /// it was at the kill, whatever the ending runtime would still have written, and a new one starts on it.
    /// </summary>
    public void Kill()
    {
        Dictionary<string, byte[]> onDisk = Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, File.ReadAllBytes, StringComparer.Ordinal);
        Host.Dispose();
        foreach (string file in Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories).ToList())
        {
            if (onDisk.TryGetValue(file, out byte[]? bytes))
            {
                File.WriteAllBytes(file, bytes);
            }
            else
            {
                File.Delete(file);
            }
        }

        Host = Start(DataDir);
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.LineWritten -= OnLine;
        EngineLog.ConsoleEnabled = consoleEnabled;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static HeadlessHost Start(string dataDir)
    {
        var host = new HeadlessHost(dataDir);
        // Each runtime starts with the engine's layers only: the game names its own at every start.
        GamePlay.Game.State.GameLayers.Register();
        PreferencesSettings.Current = new PreferencesSettings { Key = TestKey, IV = TestIv };
        Log.EnableTime = false;
        Log.EnableStack = false;
        return host;
    }

    private void OnLine(EngineLogLevel level, string text, object? context)
    {
        lock (lines)
        {
            lines.Add((level, text));
        }
    }
}
