using System;
using System.Collections.Concurrent;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;

namespace Carom.TestSupport;

/// <summary>
/// A static HTTP server on a free loopback port, serving the files of <see cref="Root"/>, with
/// faults a test can arm per path: error statuses for the first N requests, a connection cut
/// after some bytes, slow sending, and a changed byte. Counts requests and the most that ran at
/// once.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private int running;
    private int peak;

    public LoopbackServer(string root)
    {
        Root = root;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                Url = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                candidate.Close();
            }
        }

        _ = Task.Run(AcceptLoop);
    }

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string Url { get; }

    public string Root { get; }

    /// <summary>Every path asked for, in order of arrival.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The value of the "X-Test" header of the last request of each path.</summary>
    public ConcurrentDictionary<string, string> TestHeaders { get; } = new(StringComparer.Ordinal);

    /// <summary>The most requests served at the same time.</summary>
    public int PeakConcurrency => Volatile.Read(ref peak);

    /// <summary>Bytes sent per pause for every file (0: no pauses); see <see cref="PauseMilliseconds"/>.</summary>
    public int ThrottleBytes { get; set; }

    public int PauseMilliseconds { get; set; } = 10;

    /// <summary>How long every answer waits before its headers (milliseconds).</summary>
    public int HeaderDelayMilliseconds { get; set; }

    /// <summary>Answers the first <paramref name="times"/> requests for paths ending in <paramref name="suffix"/> with <paramref name="status"/>.</summary>
    public void FailWith(string suffix, int status, int times) => faults[suffix] = new Fault { Status = status, Times = times };

    /// <summary>Cuts the connection after <paramref name="bytes"/> body bytes for the first <paramref name="times"/> requests.</summary>
    public void CutAfter(string suffix, int bytes, int times) => faults[suffix] = new Fault { CutAfter = bytes, Times = times };

    /// <summary>Changes one byte of the body for the first <paramref name="times"/> requests.</summary>
    public void Corrupt(string suffix, int times) => faults[suffix] = new Fault { Corrupt = true, Times = times };

    public int CountRequests(string suffix)
    {
        int n = 0;
        foreach (string path in Requests)
        {
            if (path.EndsWith(suffix, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            listener.Abort();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Serve(context));
        }
    }

    private Fault? Take(string path)
    {
        foreach ((string suffix, Fault fault) in faults)
        {
            if (path.EndsWith(suffix, StringComparison.Ordinal) && Interlocked.Decrement(ref fault.Times) >= 0)
            {
                return fault;
            }
        }

        return null;
    }

    private async Task Serve(HttpListenerContext context)
    {
        int now = Interlocked.Increment(ref running);
        int seen;
        while (now > (seen = Volatile.Read(ref peak)) && Interlocked.CompareExchange(ref peak, now, seen) != seen)
        {
        }

        HttpListenerResponse response = context.Response;
        try
        {
            string path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath);
            Requests.Enqueue(path);
            if (context.Request.Headers["X-Test"] is { } header)
            {
                TestHeaders[path] = header;
            }

            if (HeaderDelayMilliseconds > 0)
            {
                await Task.Delay(HeaderDelayMilliseconds, stop.Token).ConfigureAwait(false);
            }

            Fault? fault = Take(path);
            string file = Path.Combine(Root, path.TrimStart('/'));
            if (fault?.Status is { } status)
            {
                response.StatusCode = status;
                response.Close();
                return;
            }

            if (path.Contains("..", StringComparison.Ordinal) || !File.Exists(file))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }

            byte[] body = await File.ReadAllBytesAsync(file, stop.Token).ConfigureAwait(false);
            if (fault?.Corrupt == true && body.Length > 0)
            {
                body = (byte[])body.Clone();
                body[body.Length / 2] ^= 0x5A;
            }

            response.ContentLength64 = body.Length;
            if (context.Request.HttpMethod == "HEAD")
            {
                response.Close();
                return;
            }

            int limit = fault?.CutAfter ?? body.Length;
            int step = ThrottleBytes > 0 ? ThrottleBytes : 65536;
            Stream output = response.OutputStream;
            for (int sent = 0; sent < Math.Min(limit, body.Length); sent += step)
            {
                await output.WriteAsync(body.AsMemory(sent, Math.Min(step, Math.Min(limit, body.Length) - sent)), stop.Token).ConfigureAwait(false);
                await output.FlushAsync(stop.Token).ConfigureAwait(false);
                if (ThrottleBytes > 0)
                {
                    await Task.Delay(PauseMilliseconds, stop.Token).ConfigureAwait(false);
                }
            }

            if (limit < body.Length)
            {
                response.Abort();
                return;
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            try
            {
                response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    private sealed class Fault
    {
        public int Times;

        public int? Status { get; init; }

        public int? CutAfter { get; init; }

        public bool Corrupt { get; init; }
    }
}
