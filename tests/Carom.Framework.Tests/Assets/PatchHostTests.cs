/*
 * Runs the content package through whole update cycles: start, check the download size, download,
 * then load a note whose text tells which package it came from. The constructor packs a shipped
 * version 1 and a served version 2 that differ in one bundle, so "shipped" or "updated from the
 * server" identifies the source. Start builds and initialises a PatchRes over the same cache
 * folder each time, so calling it twice in a test stands for two runs of the game. Operations
 * finish only while the sandbox's host is pumped, and each must be done before the next begins.
 * Play mode and platform are static settings, set in the constructor and cleared in Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Carom.Engine.Content;
using Carom.Engine.Content.Packages;
using Carom.Engine.Platform;
using LoopbackServer = Carom.TestSupport.LoopbackServer;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Assets;

/// <summary>The content package in its offline and host play modes, against a loopback content server.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PatchHostTests : IDisposable
{
    /// <summary>
    /// Serves both as the path under a content root and as the entry's key in the manifest, so one
    /// constant writes, finds and loads the note.
    /// </summary>
    private const string NoteKey = "Assets/Res/Test/Note.txt";

    private readonly ContentSandbox content = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-patch-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackServer server;
    private readonly string served;
    private readonly string updatedBundle;

    public PatchHostTests()
    {
        // The platform is forced so that the folder asked for on the server is the "Linux" one
        // laid out below, whatever system runs the tests.
        Application.SetPlatformOverride(RuntimePlatform.LinuxPlayer);
        PatchSettings.Launch = new PatchLaunchOptions(PatchPlayMode.Host, null, null);
        content.Write(NoteKey, "shipped");
        // Packed before the note is changed, so the shipped package keeps the text "shipped"
        // whatever is written to the loose files later.
        ContentPacker.Pack(Application.ContentPath, Shipped, 1);

        // The server's package: the same content with one file changed, as version 2.
        string updated = Path.Combine(root, "updated");
        CopyTree(Application.ContentPath, updated);
        File.WriteAllText(Path.Combine(updated, NoteKey), "updated from the server");
        // Random bytes hardly compress, so the changed bundle stays large enough for a throttled
        // download to report more than once. The blob and the note share one bundle, as the single
        // expected download shows.
        byte[] blob = new byte[300_000];
        new Random(1).NextBytes(blob);
        File.WriteAllBytes(Path.Combine(updated, "Assets", "Res", "Test", "Blob.bytes"), blob);
        // Tests give PatchRes only the server's address, so this path below "www" has to match the
        // one it builds from the platform and version.
        served = Path.Combine(root, "www", "CDN", "Linux", "v1.0");
        PackageManifest manifest = ContentPacker.Pack(updated, served, 2);
        // The bundle's name depends on the packer, so it is looked up by the note's key. Tests use
        // it for both the request path and the file in the cache.
        manifest.TryFind(NoteKey, out PackageBundle bundle, out _);
        updatedBundle = bundle.Name;
        server = new LoopbackServer(Path.Combine(root, "www"));
    }

    private string Shipped => Path.Combine(root, "shipped");

    private string Cache => Path.Combine(root, "cache");

    /// <summary>
    /// The launch options and the platform override outlive the instance, so they are cleared here
    /// lest later tests in the process inherit them.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        content.Dispose();
        PatchSettings.Launch = null;
        Application.SetPlatformOverride(null);
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Host_DownloadsOnlyTheChangedBundle_WithProgress_ThenPlaysFromTheCache()
    {
        using var log = new LogCapture();
        // About 74 pieces of 4,096 bytes with 2 ms between them stretch the download past the 0.1
        // s spacing of reports, so that more than one can arrive.
        server.ThrottleBytes = 4096;
        server.PauseMilliseconds = 2;
        PatchRes res = Start();

        IProgressResult<float, string> size = res.CheckDownloadSize();
        HostPump.Until(content.Host, () => size.IsDone);
        Assert.Null(size.Exception);
        long bytes = new FileInfo(Path.Combine(served, "bundles", updatedBundle)).Length;
        Assert.Equal(PatchRes.FormatBytes(bytes), size.Result);
        Assert.Equal(1, log.Count(EngineLogLevel.Message, "Found static version : 2"));
        Assert.Equal(1, res.Downloader!.TotalDownloadCount);

        var reports = new List<DownloadProgress>();
        var reportedAt = new List<double>();
        IProgressResult<DownloadProgress> download = res.DownloadAssets();
        download.Callbackable().OnProgressCallback(r =>
        {
            reports.Add(r);
            reportedAt.Add(Carom.Engine.Loop.Time.RealtimeSinceStartup);
        });
        HostPump.Until(content.Host, () => download.IsDone);

        Assert.Null(download.Exception);
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(PatchRes.FormatBytes(bytes), r.TotalSize));
        // Comparing the list with its sorted self proves that progress never steps back; equal
        // neighbours are allowed.
        Assert.Equal(reports.Select(r => r.Progress).Order(), reports.Select(r => r.Progress));
        Assert.True(reports.Count > 1, "one report for the whole download");
        // Pairs each report's time with the next one's, so every gap must exceed 0.1 s.
        Assert.All(reportedAt.Zip(reportedAt.Skip(1)), pair => Assert.True(pair.Second - pair.First > 0.1, $"reports {pair.Second - pair.First:0.000} s apart"));
        Assert.Equal(1, server.CountRequests("/bundles/" + updatedBundle));
        // Together with the count above, this shows that the one bundle request was for the
        // changed bundle and that no unchanged one was fetched.
        Assert.Equal(1, server.Requests.Count(p => p.Contains("/bundles/", StringComparison.Ordinal)));
        Assert.Equal("updated from the server", Load(res));
        Assert.True(File.Exists(Path.Combine(Cache, PatchPackage.CacheManifestFile)));

        // A new run plays the update from the cache and finds nothing more to fetch.
        PatchRes again = Start();
        // Loaded before any check, so the updated text can come only from what the first run left
        // in the cache.
        Assert.Equal("updated from the server", Load(again));
        IProgressResult<float, string> nothing = again.CheckDownloadSize();
        HostPump.Until(content.Host, () => nothing.IsDone);
        Assert.Equal(string.Empty, nothing.Result);
    }

    /// <summary>
    /// Each row names a fault and part of the error it must end in; null means the update must
    /// recover. The names have to match the switch in the test exactly, because an unmatched one
    /// would run with no fault at all.
    /// </summary>
    public static TheoryData<string, string?> Faults => new()
    {
        { "bundle 500 twice, then fine", null },
        { "bundle cut mid-file once", null },
        { "bundle with a wrong hash", "its SHA-256 differs from the manifest's" },
        { "slow version file", "Request timeout" },
        { "version file 500", "500" },
        { "manifest with ../ keys", "Refused the entry key \"../../../outside.txt\"" },
        { "manifest of another version", "is version 3, not 2" },
        { "no server, no fallback", "no fallback server is set" },
        { "no server, a fallback", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_EndInARetryOrAClearError_AndNeverCorruptTheCache(string fault, string? error)
    {
        using var log = new LogCapture();
        string bundlePath = "/bundles/" + updatedBundle;
        string host = server.Url;
        string fallback = string.Empty;
        double timeout = 30d;
        switch (fault)
        {
            case "bundle 500 twice, then fine":
                // Two failures and then success make the three requests counted at the end.
                server.FailWith(bundlePath, 500, 2);
                break;
            case "bundle cut mid-file once":
                server.CutAfter(bundlePath, 10, 1);
                break;
            case "bundle with a wrong hash":
                // The damage stays for every attempt, so the hash fails each time and the retries
                // run out: one request plus FailedTryAgain more.
                server.Corrupt(bundlePath, 100);
                break;
            case "slow version file":
                // Headers held back for 3 s against a 0.3 s limit make the very first request time
                // out.
                server.HeaderDelayMilliseconds = 3000;
                timeout = 0.3d;
                break;
            case "version file 500":
                // The count of 100 is meant to outlast any retries, so the error reaches the
                // caller.
                server.FailWith("/version.txt", 500, 100);
                break;
            case "manifest with ../ keys":
                RewriteManifest(json => json.Replace("\"Assets/Res/Test/Note.txt\"", "\"../../../outside.txt\"", StringComparison.Ordinal));
                break;
            case "manifest of another version":
                // The file keeps its name for version 2 while its content says 3, so the mismatch
                // shows only once the manifest is read.
                RewriteManifest(json => json.Replace("\"version\": 2", "\"version\": 3", StringComparison.Ordinal));
                break;
            case "no server, no fallback":
                host = "http://127.0.0.1:" + ClosedPort();
                break;
            case "no server, a fallback":
                host = "http://127.0.0.1:" + ClosedPort();
                fallback = server.Url;
                break;
        }

        PatchRes res = Start(host, fallback);
        // Set after Start has finished initialising, so the short limit applies to the check and
        // the download only.
        res.RequestTimeoutSeconds = timeout;
        IProgressResult<float, string> size = res.CheckDownloadSize();
        HostPump.Until(content.Host, () => size.IsDone);
        string? failure = size.Exception?.Message;
        // A failed check ends the update, so the download runs only after a good one. Either way
        // the variable holds the first failure, or null.
        if (failure is null)
        {
            IProgressResult<DownloadProgress> download = res.DownloadAssets();
            HostPump.Until(content.Host, () => download.IsDone);
            failure = download.Exception?.Message;
        }

        if (error is null)
        {
            Assert.Null(failure);
            Assert.Equal("updated from the server", Load(res));
        }
        else
        {
            Assert.Contains(error, failure, StringComparison.Ordinal);
            // After a failure the shipped text must still load and no manifest may stand in the
            // cache, since a cached manifest would make the next start try the failed update.
            Assert.Equal("shipped", Load(res));
            Assert.False(File.Exists(Path.Combine(Cache, PatchPackage.CacheManifestFile)));
        }

        string bundles = Path.Combine(Cache, "bundles");
        // Holds for recovered and failed runs alike: no partial file may remain. The folder may
        // not exist if the fault struck before any bundle was fetched.
        Assert.Empty(Directory.Exists(bundles) ? Directory.GetFiles(bundles, "*" + PatchPackage.PartSuffix) : []);
        Assert.False(File.Exists(Path.Combine(root, "outside.txt")));
        if (fault == "bundle with a wrong hash")
        {
            Assert.Equal(1 + PatchRes.FailedTryAgain, server.CountRequests(bundlePath));
            Assert.False(File.Exists(Path.Combine(bundles, updatedBundle)));
        }
        else if (fault == "bundle 500 twice, then fine")
        {
            Assert.Equal(3, server.CountRequests(bundlePath));
        }
    }

    [Fact]
    public void Download_WithoutACheck_FailsSayingSo()
    {
        PatchRes res = Start();
        IProgressResult<DownloadProgress> download = res.DownloadAssets();
        HostPump.Until(content.Host, () => download.IsDone);
        // The message tells the caller to call CheckDownloadSize() first; the failure arrives
        // through the result, not as a throw from DownloadAssets.
        Assert.Equal("需要先调用 CheckDownloadSize()", download.Exception?.Message);
    }

    [Fact]
    public void AfterAnInterruptedRun_TheNextStartDropsThePartsAndDamagedBundles_AndDownloadsCleanly()
    {
        // What a killed download leaves: a part, and a bundle of the right size with other bytes.
        string bundles = Path.Combine(Cache, "bundles");
        Directory.CreateDirectory(bundles);
        File.WriteAllText(Path.Combine(bundles, updatedBundle + PatchPackage.PartSuffix), "half");
        byte[] damaged = File.ReadAllBytes(Path.Combine(served, "bundles", updatedBundle));
        // Flipping one bit keeps the length right, so a size check alone would accept this bundle
        // and only its hash gives it away.
        damaged[0] ^= 1;
        File.WriteAllBytes(Path.Combine(bundles, updatedBundle), damaged);
        // With the manifest in place the cache claims to hold version 2, so the start has to
        // examine the bundle itself to reject it.
        File.Copy(Path.Combine(served, PackageManifest.FileName(2)), Path.Combine(Cache, PatchPackage.CacheManifestFile));

        PatchRes res = Start();
        // Checked before any update call, so the clean-up must have happened during Init.
        Assert.False(File.Exists(Path.Combine(bundles, updatedBundle + PatchPackage.PartSuffix)));
        Assert.Equal("shipped", Load(res));

        Update(res);
        Assert.Equal("updated from the server", Load(res));
        Assert.True(ContentPackage.Matches(Path.Combine(bundles, updatedBundle), res.Package!.Mounted!.Manifest.Bundles.Single(b => b.Name == updatedBundle)));
    }

    [Fact]
    public void WipedCache_IsRebuiltByTheNextUpdate()
    {
        PatchRes res = Start();
        Update(res);
        PatchPackage.WipeCache(Cache);

        PatchRes fresh = Start();
        Assert.Equal("shipped", Load(fresh));
        Update(fresh);
        Assert.Equal("updated from the server", Load(fresh));
        // One request for each update: the wiped bundle had to be fetched again.
        Assert.Equal(2, server.CountRequests("/bundles/" + updatedBundle));
    }

    [Fact]
    public void Offline_ReadsTheShippedPackage_NotTheLooseFiles_AndNeverTheNetwork()
    {
        PatchSettings.Launch = new PatchLaunchOptions(PatchPlayMode.Offline, null, null);
        // Written after the shipped package was packed, so the loose file and the package now
        // disagree and the loaded text shows which was read.
        content.Write(NoteKey, "loose");
        PatchRes res = Start();
        Assert.Equal(PatchPlayMode.Offline, res.PlayMode);
        Assert.Equal("shipped", Load(res));

        IProgressResult<float, string> size = res.CheckDownloadSize();
        HostPump.Until(content.Host, () => size.IsDone);
        Assert.Equal(string.Empty, size.Result);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Offline_WithoutAShippedPackage_InitialisesAndSaysWhy()
    {
        PatchSettings.Launch = new PatchLaunchOptions(PatchPlayMode.Offline, null, null);
        Directory.Delete(Shipped, true);
        // Start asserts that Init raised no exception, so the missing package is reported only
        // through MountError.
        PatchRes res = Start();
        Assert.Contains("needs the content package", res.Package!.MountError, StringComparison.Ordinal);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing answers there
        // and a connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Folders are made only as files need them, so empty ones are not copied. File.Copy throws if
    /// the target exists, so the destination must start without these files.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Edits the served manifest as text after packing. A replacement that finds nothing leaves it
    /// unchanged, so the patterns passed in must match the packer's JSON spacing.
    /// </summary>
    private void RewriteManifest(Func<string, string> change)
    {
        string path = Path.Combine(served, PackageManifest.FileName(2));
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    private PatchRes Start(string? host = null, string fallback = "")
    {
        // Drops content loaded by an earlier start, so that the note is read afresh and not
        // returned from memory.
        ContentLoader.UnloadAll();
        var res = new PatchRes
        {
            HostServerURL = host ?? server.Url,
            FallbackHostServerURL = fallback,
            ShippedPackageFolder = Shipped,
            CacheFolder = Cache,
        };
        IAsyncResult init = res.Init();
        HostPump.Until(content.Host, () => init.IsDone);
        Assert.Null(init.Exception);
        return res;
    }

    /// <summary>
    /// A full update that must succeed. The check comes first because DownloadAssets fails without
    /// it.
    /// </summary>
    private void Update(PatchRes res)
    {
        IProgressResult<float, string> size = res.CheckDownloadSize();
        HostPump.Until(content.Host, () => size.IsDone);
        Assert.Null(size.Exception);
        IProgressResult<DownloadProgress> download = res.DownloadAssets();
        HostPump.Until(content.Host, () => download.IsDone);
        Assert.Null(download.Exception);
    }

    private string Load(PatchRes res)
    {
        IProgressResult<float, TextAsset> load = res.LoadAssetAsync<TextAsset>(NoteKey);
        HostPump.Until(content.Host, () => load.IsDone);
        Assert.Null(load.Exception);
        // The text is taken out before Release, after which the asset may no longer be usable.
        string text = load.Result.Text;
        res.Release();
        return text;
    }
}
