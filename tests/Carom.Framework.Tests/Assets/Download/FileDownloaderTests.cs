/*
 * Exercises the file downloader, its progress records and its progress reporter against a real
 * HTTP server on the loopback address. The constructor writes a random payload into a served
 * folder under a fresh temporary root, then starts the server and a headless host. Downloads run
 * asynchronously, so a test starts one, pumps the host until the result is done, and only then
 * looks at the exception, the files on disk and the server's request records. Server settings such
 * as throttling, cuts and failures are made before the download starts, because they shape the
 * replies it gets.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.TestSupport;
using Carom.Framework.Assets.Download;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using Progress = Carom.Framework.Assets.Download.Progress<int>;

namespace Carom.Framework.Tests.Assets.Download;

[Collection(GlobalStateCollection.Name)]
public sealed class FileDownloaderTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the GUID gives each case its
    /// own tree and leftovers of one cannot satisfy another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-download-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackServer server;
    private readonly HeadlessHost host;
    /// <summary>
    /// The seed is fixed at 3, so the bytes are the same on each run, and being random they show up
    /// a shifted or repeated piece that a uniform fill would hide.
    /// </summary>
    private readonly byte[] payload = new byte[200_000];

    public FileDownloaderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "www"));
        new Random(3).NextBytes(payload);
        File.WriteAllBytes(Path.Combine(root, "www", "blob.bin"), payload);
        server = new LoopbackServer(Path.Combine(root, "www"));
        host = TestHost.Create();
    }

    /// <summary>
    /// Only composes a path. The "local" folder is not made here: tests that need a file there
    /// beforehand create it, and the others leave that to the downloader.
    /// </summary>
    private string Local(string name) => Path.Combine(root, "local", name);

    /// <summary>
    /// The host and the server stop before the tree is deleted, since either may still hold files
    /// open in it. An IOException from the deletion is swallowed so that a lingering handle does
    /// not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(-3, 8)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void MaxTaskCount_ZeroOrLessIsTwiceTheProcessors_NeverBelowOne(int set, int expected)
    {
        // The processor count is pinned through a static hook, so 0 and -3 both give 2 x 4 = 8 on
        // any machine, while 1 and 5 are kept as set.
        FileDownloaderBase.ProcessorCount = static () => 4;
        Assert.Equal(expected, new WebRequestFileDownloader { MaxTaskCount = set }.MaxTaskCount);
        Assert.Equal(8, new WebRequestFileDownloader().MaxTaskCount);
    }

    /// <summary>
    /// The unit steps are 1024: 2048 bytes are 2 KB, and 1024 done of 2048 is 0.5. A total of zero
    /// must give progress 0, not the NaN of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, UNIT.BYTE, 0f, 0f)]
    [InlineData(2048L, 1024L, UNIT.KB, 2f, 0.5f)]
    [InlineData(3L * 1024 * 1024, 0L, UNIT.MB, 3f, 0f)]
    [InlineData(5L * 1024 * 1024 * 1024, 0L, UNIT.GB, 5f, 0f)]
    public void ProgressInfo_SizesInUnits_AndProgressZeroWithoutATotal(long total, long done, UNIT unit, float totalInUnit, float progress)
    {
        var info = new ProgressInfo(total, done);
        Assert.Equal(totalInUnit, info.GetTotalSize(unit));
        Assert.Equal(progress, info.Progress);
        Assert.Equal($"{done} / {total} ", info.ToString());
    }

    [Fact]
    public void ProgressInfo_Speed_IsAveragedOverTheLastOneToTwoSeconds()
    {
        // The lambda reads this variable on each call, so assigning it moves the clock. It has to
        // move before CompletedSize is set, because each expected speed pairs the new size with
        // the new time.
        long now = 10_000;
        var info = new ProgressInfo(10_000, 0, () => now);

        now = 10_500;
        info.CompletedSize = 500;          // within a second of the start: from the older point
        Assert.Equal(1000f, info.Speed);

        now = 11_500;
        info.CompletedSize = 2500;         // a new recent point: the last 1.5 s
        Assert.Equal(2500f / 1.5f, info.Speed, 3);

        // The point at 11,500 ms is only half a second old and would give 100 / 0.5 = 200. The
        // expected 2600 / 2 = 1300 shows that the older point is still the base.
        now = 12_000;
        info.CompletedSize = 2600;         // from the older point (10 000 ms, 0 bytes): 2 s
        Assert.Equal(1300f, info.Speed, 3);
    }

    [Fact]
    public void Progress_FromAWorker_ReportsOnTheMainThread_AndANullHandlerIsRefused()
    {
        Assert.Equal("handler", Assert.Throws<ArgumentNullException>(() => new Progress(null!)).ParamName);
        int seenOn = -1;
        int value = 0;
        var progress = new Progress(v =>
        {
            value = v;
            seenOn = Environment.CurrentManagedThreadId;
        });
        // Summing the values, rather than keeping the last, catches a double raise: the event
        // fired twice would leave 14.
        int events = 0;
        progress.ProgressChanged += (_, v) => events += v;

        var worker = new System.Threading.Thread(() => progress.Report(7));
        worker.Start();
        // The worker has ended before the host is pumped, so the handler's thread id can match the
        // main thread only if the report was queued for it.
        worker.Join();
        HostPump.Until(host, () => value == 7);

        Assert.Equal(EngineRuntime.MainThread!.ManagedThreadId, seenOn);
        Assert.Equal(7, events);
    }

    [Fact]
    public void SingleFile_Downloads_ReportsProgress_AndLeavesNoTemporaryFile()
    {
        // Slows the transfer so that it lasts long enough for more than one progress report, which
        // the test asserts below.
        server.ThrottleBytes = 32768;
        var downloader = new WebRequestFileDownloader();
        int reports = 0;
        // The target goes in as a file URL but is read back by its plain path, so the downloader
        // has to turn one into the other.
        IProgressResult<ProgressInfo, FileInfo> result = downloader.DownloadFileAsync(server.Url + "/blob.bin", "file:///" + Local("copy.bin"), 10f);
        result.Callbackable().OnProgressCallback(_ => reports++);
        HostPump.Until(host, () => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Equal(payload, File.ReadAllBytes(Local("copy.bin")));
        Assert.False(File.Exists(Local("copy.bin") + ".tmp"));
        Assert.True(reports > 1);
        Assert.Equal(1, result.Progress.CompletedCount);
        Assert.Equal(payload.Length, result.Progress.TotalSize);
    }

    [Fact]
    public void SingleFile_CutMidway_LeavesTheTargetUntouched_AndThePartBesideIt()
    {
        Directory.CreateDirectory(Path.Combine(root, "local"));
        File.WriteAllText(Local("copy.bin"), "the good old file");
        // Cuts a single reply after 70,000 of the 200,000 bytes. The second attempt below
        // therefore gets the whole file without the server being reset.
        server.CutAfter("/blob.bin", 70_000, 1);

        IProgressResult<ProgressInfo, FileInfo> result = new WebRequestFileDownloader().DownloadFileAsync(server.Url + "/blob.bin", new FileInfo(Local("copy.bin")), 10f);
        HostPump.Until(host, () => result.IsDone);

        Assert.NotNull(result.Exception);
        Assert.Equal("the good old file", File.ReadAllText(Local("copy.bin")));
        Assert.True(File.Exists(Local("copy.bin") + ".tmp"));

        // The next attempt starts the part again and replaces the target only when whole.
        IProgressResult<ProgressInfo, FileInfo> again = new WebRequestFileDownloader().DownloadFileAsync(server.Url + "/blob.bin", new FileInfo(Local("copy.bin")), 10f);
        HostPump.Until(host, () => again.IsDone);
        Assert.Null(again.Exception);
        Assert.Equal(payload, File.ReadAllBytes(Local("copy.bin")));
    }

    [Fact]
    public void SingleFile_FromASlowServer_FailsWithATimeout()
    {
        // At 1,024 bytes a piece and 50 ms between pieces, the payload's 196 pieces need nearly
        // ten seconds, far beyond the 0.3 s allowed.
        server.ThrottleBytes = 1024;
        server.PauseMilliseconds = 50;
        IProgressResult<ProgressInfo, FileInfo> result = new WebRequestFileDownloader().DownloadFileAsync(server.Url + "/blob.bin", new FileInfo(Local("slow.bin")), 0.3f);
        HostPump.Until(host, () => result.IsDone);

        Assert.IsType<TimeoutException>(result.Exception);
        Assert.False(File.Exists(Local("slow.bin")));
    }

    [Fact]
    public void List_OfFiftyFiles_KeepsToMaxTaskCount_AndFetchesEveryFileWhole()
    {
        ResourceInfo[] infos = Enumerable.Range(0, 50).Select(i =>
        {
            // Sizes run from 4,000 to 8,753 bytes and each file has its own seed, so two files
            // swapped or mixed by parallel tasks would fail the comparison.
            byte[] bytes = new byte[4000 + (i * 97)];
            new Random(i).NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(root, "www", $"f{i}.bin"), bytes);
            return new ResourceInfo(server.Url + $"/f{i}.bin", Local($"f{i}.bin"));
        }).ToArray();
        server.ThrottleBytes = 2000;
        server.PauseMilliseconds = 5;
        var downloader = new WebRequestFileDownloader(4);

        IProgressResult<ProgressInfo, ResourceInfo[]> result = downloader.DownloadFileAsync(infos);
        HostPump.Until(host, () => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Same(infos, result.Result);
        // The downloader must reach its full 4 tasks, but the server's own peak is only bounded:
        // how many requests overlap there depends on timing.
        Assert.Equal(4, downloader.PeakTaskCount);
        Assert.InRange(server.PeakConcurrency, 1, 4);
        Assert.Equal(50, result.Progress.CompletedCount);
        Assert.Equal(result.Progress.TotalSize, result.Progress.CompletedSize);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(root, "www", $"f{i}.bin")), File.ReadAllBytes(Local($"f{i}.bin")));
            // The infos were built without a size, so FileSize must have been filled in on the
            // way, in the same array that comes back as the result.
            Assert.Equal(new FileInfo(Local($"f{i}.bin")).Length, infos[i].FileSize);
        }
    }

    [Fact]
    public void List_WhoseFilesAllExist_CompletesWithoutARequest()
    {
        // Neither name exists in the served folder, so a request would fail as well as show in the
        // server's list. The sizes 2 + 3 give the 5 bytes expected as completed.
        Directory.CreateDirectory(Path.Combine(root, "local"));
        File.WriteAllText(Local("a.txt"), "aa");
        File.WriteAllText(Local("b.txt"), "bbb");
        ResourceInfo[] infos = [new(server.Url + "/a.txt", Local("a.txt")), new(server.Url + "/b.txt", Local("b.txt"))];

        IProgressResult<ProgressInfo, ResourceInfo[]> result = new WebRequestFileDownloader().DownloadFileAsync(infos);
        HostPump.Until(host, () => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Empty(server.Requests);
        Assert.Equal(2, result.Progress.CompletedCount);
        Assert.Equal(5, result.Progress.CompletedSize);
    }

    [Fact]
    public void List_WithAServerError_FailsAndLogsWhichFileAndWhy()
    {
        using var log = new LogCapture();
        server.FailWith("/blob.bin", 500, 10);
        ResourceInfo[] infos = [new(server.Url + "/blob.bin", Local("blob.bin"), payload.Length)];

        IProgressResult<ProgressInfo, ResourceInfo[]> result = new WebRequestFileDownloader().DownloadFileAsync(infos);
        HostPump.Until(host, () => result.IsDone);

        Assert.Contains("500", result.Exception?.Message, StringComparison.Ordinal);
        // The text is matched as it is logged, with no space before "Reason:", and must appear
        // once for the failed file.
        Assert.Equal(1, log.Count(EngineLogLevel.Error, "Downloads file '" + Local("blob.bin") + "' failure from the address '" + server.Url + "/blob.bin'.Reason:"));
        Assert.False(File.Exists(Local("blob.bin")));
    }
}
