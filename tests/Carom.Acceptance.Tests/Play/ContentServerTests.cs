/*
 * Runs the built game as a separate process on a virtual display and judges it by its exit code,
 * its output, the files in its data folder and the server's record of requests. The constructor
 * packs the shipped content plus one large file as version 2 and serves it on the loopback. Two
 * tests point the game at that server and expect version 2 to be fetched and played, one of them
 * after a kill in mid-download; the third plays offline and expects version 1. Each test has its
 * own folder, so its content cache starts empty, and is skipped where no display can be had.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Content.Packages;
using Carom.TestSupport;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The built game in host mode against a content server on the loopback, as a player would start it.</summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-host-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackServer server;
    private readonly string bigBundle;

    public ContentServerTests()
    {
        // The server's package: the shipped content plus a large new file, so the update takes a while when throttled.
        string content = Path.Combine(dir, "content");
        foreach (string file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        byte[] blob = new byte[3_000_000];
        // Random bytes hardly compress, so the bundle stays near 3,000,000 bytes when packed; the
        // fixed seed gives the same blob on every run.
        new Random(5).NextBytes(blob);
        Directory.CreateDirectory(Path.Combine(content, "Assets", "Res", "Extra"));
        File.WriteAllBytes(Path.Combine(content, "Assets", "Res", "Extra", "blob.bytes"), blob);
        PackageManifest manifest = ContentPacker.Pack(content, Path.Combine(dir, "www", "CDN", "Linux", "v1.0"), 2);
        // The bundle is looked up by the prefix made from its folder, Assets/Res/Extra. Single
        // throws unless exactly one bundle matches, so the tests cannot follow the wrong one.
        bigBundle = manifest.Bundles.Single(b => b.Name.StartsWith("assets-res-extra-", StringComparison.Ordinal)).Name;
        server = new LoopbackServer(Path.Combine(dir, "www"));
    }

    private string Data => Path.Combine(dir, "data");

    private string Bundles => Path.Combine(Data, "ContentCache", "Linux", "bundles");

    public void Dispose()
    {
        // The server goes first because it serves from a folder inside the one deleted next. A
        // file still in use only leaves the folder behind and does not fail the test.
        server.Dispose();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public void HostMode_DownloadsTheUpdate_ThenPlaysIt()
    {
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, "No display: " + display.Reason);

        (int code, string output) = CaromProcess.Run(Arguments(4), display.Display, TimeSpan.FromSeconds(90));

        Assert.True(code == 0, "carom exited with " + code + ": " + output);
        Assert.Contains("Found static version : 2", output, StringComparison.Ordinal);
        Assert.Contains("The content update is in place.", output, StringComparison.Ordinal);
        Assert.Contains("Playing content package version\t2", output, StringComparison.Ordinal);
        Assert.Contains("AddGameMoney 1:", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(Data, "ContentCache", "Linux", "manifest.json")));
        // One request means the bundle was fetched once and then played from the cache.
        Assert.Equal(1, server.CountRequests("/bundles/" + bigBundle));
    }

    [SkippableFact]
    public void KilledMidDownload_TheNextStartFinishesCleanly()
    {
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, "No display: " + display.Reason);
        // Slows the server so that the big bundle is still on its way when the part file is seen
        // to pass 100,000 bytes.
        server.ThrottleBytes = 16384;
        server.PauseMilliseconds = 20;
        string part = Path.Combine(Bundles, bigBundle + ".part");

        using (Process first = Start(Arguments(60), display.Display!))
        {
            long start = Stopwatch.GetTimestamp();
            // Waits for real progress on disk, so the kill lands inside the download and not
            // before it. The two assertions end the wait if the game stalls or exits early.
            while (!(File.Exists(part) && new FileInfo(part).Length > 100_000))
            {
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(60), "the download never started");
                Assert.False(first.HasExited, "carom ended before the download was under way");
                Thread.Sleep(20);
            }

            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // A bundle gets its final name only once it is whole, and the manifest is what commits the
        // update; after the kill neither may exist.
        Assert.False(File.Exists(Path.Combine(Bundles, bigBundle)), "a partial bundle was put in place");
        Assert.False(File.Exists(Path.Combine(Data, "ContentCache", "Linux", "manifest.json")), "the update was committed before it was whole");

        server.ThrottleBytes = 0;
        (int code, string output) = CaromProcess.Run(Arguments(4), display.Display, TimeSpan.FromSeconds(90));

        Assert.True(code == 0, "carom exited with " + code + ": " + output);
        Assert.Contains("Playing content package version\t2", output, StringComparison.Ordinal);
        Assert.False(File.Exists(part));
        Assert.True(File.Exists(Path.Combine(Bundles, bigBundle)));
        // One request was cut off by the kill and the other came from the second run, which leaves
        // no part file behind.
        Assert.Equal(2, server.CountRequests("/bundles/" + bigBundle));
    }

    [SkippableFact]
    public void OfflineMode_PlaysFromTheShippedPackage_WithoutAServer()
    {
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, "No display: " + display.Reason);

        (int code, string output) = CaromProcess.Run($"--seconds 3 --verbose --play-mode Offline --data-dir \"{Data}\" --console \"AddGameMoney 1\"", display.Display, TimeSpan.FromSeconds(90));

        Assert.True(code == 0, "carom exited with " + code + ": " + output);
        Assert.Contains("Playing content package version\t1", output, StringComparison.Ordinal);
        Assert.Contains("AddGameMoney 1:", output, StringComparison.Ordinal);
        // The server is up during this test too, so an empty record shows that offline mode never
        // called it.
        Assert.Empty(server.Requests);
    }

    private static Process Start(string arguments, string display)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "carom.dll")}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // Points the child process at the virtual display; setting its environment needs
        // UseShellExecute to be false.
        start.Environment["DISPLAY"] = display;
        Process process = Process.Start(start)!;
        // Both streams are drained although nobody reads the text: a full pipe would block the
        // game and stall the download being watched.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The console command makes the game print a line starting "AddGameMoney 1:", which the tests
    /// take as proof that play was reached. The run to be killed asks for 60 seconds so that it
    /// does not end by itself first.
    /// </summary>
    private string Arguments(int seconds) =>
        $"--seconds {seconds} --verbose --content-server {server.Url} --data-dir \"{Data}\" --console \"AddGameMoney 1\"";
}
