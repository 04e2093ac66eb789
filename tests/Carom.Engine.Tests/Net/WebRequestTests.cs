/*
 * Runs WebRequest against a local server that serves a temporary folder. Transfers go on in the
 * background, but a request finishes only while the host runs a frame, so the tests call Send and
 * then Pump, which steps the host until a condition holds. The handlers at the end record or
 * refuse the data they get. xUnit makes a new instance for each test, so the folder, server, host
 * and payload are never shared.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Net;

namespace Carom.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly TempDir files = new();
    private readonly LoopbackServer server;
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The "cut" case depends on this length, as its message must say "100000 of 300000".
    /// </summary>
    private readonly byte[] payload = new byte[300_000];

    public WebRequestTests()
    {
        // A fixed seed gives the same bytes on each run, so a failed comparison can be repeated.
        new Random(7).NextBytes(payload);
        File.WriteAllBytes(Path.Combine(files.Path, "blob.bin"), payload);
        File.WriteAllText(Path.Combine(files.Path, "hello.txt"), "hello");
        server = new LoopbackServer(files.Path);
    }

    /// <summary>
    /// Takes things down in order of use: the host with its requests first, then the server, and
    /// last the folder the server reads from.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        files.Dispose();
    }

    [Fact]
    public void Get_SendsHeaders_AndFinishesOnTheMainThreadThroughTheFrameLoop()
    {
        WebRequest request = WebRequest.Get(server.Url + "/hello.txt");
        request.SetRequestHeader("X-Test", "carom");
        int completedOn = -1;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        request.Send();

        // The transfer ends on the pool; the request only finishes when a frame runs.
        SpinWait.SpinUntil(() => server.Requests.Count > 0, 5000);
        // Leaves the transfer time to end after the server has seen the request. IsDone must still
        // be false, since no frame has run.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Pump(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello", ((DownloadHandlerBuffer)request.DownloadHandler).Text);
        Assert.Equal("5", request.GetResponseHeader("content-length"));
        Assert.Equal("carom", server.TestHeaders["/hello.txt"]);
        Assert.Equal(EngineRuntime.MainThread!.ManagedThreadId, completedOn);
        // A request can be sent only once, even after it succeeded.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void Head_GivesTheLengthWithoutTheBody()
    {
        WebRequest request = WebRequest.Head(server.Url + "/blob.bin").Send();
        Pump(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // The length comes from the response header, as a HEAD reply carries no body; that is why
        // the buffer below is empty.
        Assert.Equal(payload.Length, request.ContentLength);
        Assert.Empty(((DownloadHandlerBuffer)request.DownloadHandler).Data);
    }

    [Fact]
    public void DownloadToFile_StreamsTheBodyWithProgressOnTheWay()
    {
        // Slows the server down so that several frames pass during the download and one of them
        // can see a partial progress.
        server.ThrottleBytes = 16384;
        // Nothing in the test creates the "out" folder, so the file handler has to.
        string target = Path.Combine(files.Path, "out", "copy.bin");
        WebRequest request = WebRequest.Get(server.Url + "/blob.bin", new DownloadHandlerFile(target)).Send();
        // Lies outside the range checked below, so the test fails if no frame saw progress between
        // 0 and 1.
        float midway = -2f;
        Pump(() =>
        {
            // Read once into a local, because the value can change between two reads while the
            // transfer runs.
            float p = request.DownloadProgress;
            if (!request.IsDone && p > 0f && p < 1f)
            {
                midway = p;
            }

            return request.IsDone;
        });

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.InRange(midway, 0.0001f, 0.9999f);
        Assert.Equal(payload.Length, request.DownloadedBytes);
        Assert.Equal(payload, File.ReadAllBytes(target));
    }

    [Fact]
    public void MainThreadHandler_GetsEveryBlockOnTheMainThreadInOrder()
    {
        var handler = new MainThreadRecorder();
        WebRequest request = WebRequest.Get(server.Url + "/blob.bin", handler).Send();
        Pump(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(payload, handler.Bytes.ToArray());
        Assert.Equal(payload.Length, handler.AnnouncedLength);
        Assert.True(handler.Completed);
        Assert.False(handler.OffMainThread);
    }

    /// <summary>
    /// The last column is a part of the error text. It is empty for "cut", which any message
    /// satisfies; the exact byte counts are checked at the end of the test.
    /// </summary>
    public static TheoryData<string, WebRequestResult, string> Faults => new()
    {
        { "404", WebRequestResult.ProtocolError, "404" },
        { "500", WebRequestResult.ProtocolError, "500" },
        { "cut", WebRequestResult.ConnectionError, "" },
        { "slow", WebRequestResult.ConnectionError, "Request timeout" },
        { "abort", WebRequestResult.ConnectionError, "Request aborted" },
        { "cancel", WebRequestResult.ConnectionError, "Request aborted" },
        { "refused", WebRequestResult.ConnectionError, "Cannot connect" },
        { "refuse-data", WebRequestResult.DataProcessingError, "refused" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_EndInTheirResultWithAClearError(string fault, WebRequestResult result, string error)
    {
        string url = server.Url + "/blob.bin";
        // Stays null except for "refuse-data", so the other cases use the handler WebRequest picks
        // by default.
        DownloadHandler? handler = null;
        using var cancel = new CancellationTokenSource();
        switch (fault)
        {
            case "404":
                url = server.Url + "/missing.bin";
                break;
            case "500":
                server.FailWith("/blob.bin", 500, 1);
                break;
            case "cut":
                server.CutAfter("/blob.bin", 100_000, 1);
                break;
            case "slow" or "abort" or "cancel":
                // Stretches the transfer, so that it is still going when the timeout, the abort or
                // the cancellation strikes.
                server.ThrottleBytes = 1024;
                server.PauseMilliseconds = 50;
                break;
            case "refused":
                url = "http://127.0.0.1:" + ClosedPort() + "/blob.bin";
                break;
            case "refuse-data":
                handler = new Refusing();
                break;
        }

        WebRequest request = WebRequest.Get(url, handler);
        if (fault == "slow")
        {
            request.Timeout = 0.3;
        }

        request.Send(cancel.Token);
        if (fault == "abort")
        {
            // Waits for the first bytes, so the abort hits a running transfer and not one that has
            // yet to connect. The cancel case waits for the same reason, and both must end in the
            // same error.
            Pump(() => request.DownloadedBytes > 0);
            request.Abort();
        }
        else if (fault == "cancel")
        {
            Pump(() => request.DownloadedBytes > 0);
            cancel.Cancel();
        }

        Pump(() => request.IsDone);
        Assert.Equal(result, request.Result);
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
        if (fault == "cut")
        {
            Assert.Contains("100000 of 300000", request.Error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Two of these are well-formed addresses with another scheme. Get itself throws, so no request
    /// object exists that could be sent.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/x")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void Get_OfANonHttpAddress_IsRefusedAtOnce(string url) => Assert.Throws<ArgumentException>(() => WebRequest.Get(url));

    /// <summary>
    /// Port 0 lets the system choose a free port. Stopping the listener closes it again, so a
    /// connection to that number is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds runs no frame. The
    /// condition may do work of its own, as the progress test does when it notes the midway value.
    /// </summary>
    private void Pump(Func<bool> condition)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            // Turns a request that never ends into a failure after 15 s of real time.
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(15), "the request did not get there in time");
            host.Step();
            // Frames run as fast as the loop allows, so this short sleep leaves time to the
            // threads that carry the transfer.
            Thread.Sleep(1);
        }
    }

    private sealed class MainThreadRecorder : DownloadHandler
    {
        public MemoryStream Bytes { get; } = new();

        /// <summary>
        /// Starts at -1 to tell "never announced" from an announced length of 0.
        /// </summary>
        public long AnnouncedLength { get; private set; } = -1;

        public bool Completed { get; private set; }

        public bool OffMainThread { get; private set; }

        /// <summary>
        /// Asks for delivery inside the frame loop; the test relies on this for its thread check.
        /// </summary>
        public override bool ReceivesOnMainThread => true;

        public override void ReceiveContentLength(long contentLength)
        {
            Check();
            AnnouncedLength = contentLength;
        }

        public override bool ReceiveData(byte[] data, int length)
        {
            Check();
            // Only the first length bytes of the array belong to this block.
            Bytes.Write(data, 0, length);
            return true;
        }

        public override void CompleteContent()
        {
            Check();
            Completed = true;
        }

        /// <summary>
        /// Once set, the flag stays set, so a single call on a wrong thread is still visible at the
        /// end.
        /// </summary>
        private void Check() => OffMainThread |= !EngineRuntime.IsMainThread;
    }

    private sealed class Refusing : DownloadHandler
    {
        /// <summary>
        /// Answering false rejects the block, which ends the request as a DataProcessingError.
        /// </summary>
        public override bool ReceiveData(byte[] data, int length) => false;
    }
}
