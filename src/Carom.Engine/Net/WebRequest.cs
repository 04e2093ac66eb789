using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Carom.Engine.Loop;

namespace Carom.Engine.Net;

/// <summary>
/// One HTTP GET or HEAD over the shared <see cref="HttpClient"/>. Set the headers, the time-out
/// and the download handler, then <see cref="Send"/>; a routine can yield the request to wait for
/// it. The transfer runs on the thread pool; <see cref="DownloadedBytes"/> and the progress can be
/// read at any time, and the request finishes (<see cref="AsyncOperation.IsDone"/>, the result,
/// the error and the completion listeners) on the main thread, through the frame loop, so code on
/// the main thread never sees a half-finished request. Without a running engine it finishes on
/// the transfer's thread.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>The size of the blocks handed to the download handler.</summary>
    public const int BlockSize = 8192;

    // Blocks a main-thread handler may have waiting before the transfer pauses for the frame loop.
    private const int MainThreadBacklog = 256;

    // One client for the process: it pools connections, whichever runtime asks.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource abort = new();
    private long downloadedBytes;
    private long contentLength = -1;
    private int sent;
    private volatile bool aborted;
    private CancellationTokenRegistration cancellationRegistration;

    private WebRequest(string url, HttpMethod method, DownloadHandler? handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"\"{url}\" is not an http or https address.", nameof(url));
        }

        Url = url;
        Uri = uri;
        Method = method.Method;
        this.method = method;
        DownloadHandler = handler ?? new DownloadHandlerBuffer();
    }

    private readonly HttpMethod method;

    public string Url { get; }

    public Uri Uri { get; }

    /// <summary>"GET" or "HEAD".</summary>
    public string Method { get; }

    /// <summary>Where the body goes; a memory buffer unless another was given.</summary>
    public DownloadHandler DownloadHandler { get; }

    /// <summary>The whole request's time limit in seconds, headers and body together; 0 or less: none.</summary>
    public double Timeout { get; set; }

    /// <summary>The HTTP status code once the headers are in; 0 before and when no answer came.</summary>
    public long ResponseCode { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>What went wrong, once finished without success; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Body bytes received so far (any thread).</summary>
    public long DownloadedBytes => Interlocked.Read(ref downloadedBytes);

    /// <summary>The announced body length, or -1 when the server sent none (any thread).</summary>
    public long ContentLength => Interlocked.Read(ref contentLength);

    /// <summary>Received ÷ announced length; -1 while the length is unknown; 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            long length = ContentLength;
            return length <= 0 ? -1f : Math.Clamp((float)DownloadedBytes / length, 0f, 1f);
        }
    }

    public static WebRequest Get(string url, DownloadHandler? handler = null) => new(url, HttpMethod.Get, handler);

    public static WebRequest Head(string url) => new(url, HttpMethod.Head, null);

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        requestHeaders[name] = value;
    }

    /// <summary>A header of the answer (names compare without case), or null; complete once the request is done.</summary>
    public string? GetResponseHeader(string name)
    {
        lock (responseHeaders)
        {
            return responseHeaders.TryGetValue(name, out string? value) ? value : null;
        }
    }

    /// <summary>Every header of the answer.</summary>
    public IReadOnlyDictionary<string, string> GetResponseHeaders()
    {
        lock (responseHeaders)
        {
            return new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>Starts the transfer (once); <paramref name="cancellation"/> aborts it like <see cref="Abort"/>.</summary>
    public WebRequest Send(CancellationToken cancellation = default)
    {
        if (Interlocked.Exchange(ref sent, 1) != 0)
        {
            throw new InvalidOperationException("The request was already sent.");
        }

        if (cancellation.CanBeCanceled)
        {
            cancellationRegistration = cancellation.Register(Abort);
        }

        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops the transfer; the request finishes as a connection error "Request aborted".</summary>
    public void Abort()
    {
        aborted = true;
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        Abort();
        DownloadHandler.Dispose();
    }

    private void ThrowIfSent()
    {
        if (Volatile.Read(ref sent) != 0)
        {
            throw new InvalidOperationException("The request was already sent.");
        }
    }

    private async Task RunAsync()
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        if (Timeout > 0d)
        {
            limit.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        var mainThread = new MainThreadHandler(DownloadHandler);
        WebRequestResult result;
        string? error = null;
        long code = 0;
        try
        {
            using var message = new HttpRequestMessage(method, Uri);
            foreach (KeyValuePair<string, string> header in requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }
            }

            using HttpResponseMessage response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            lock (responseHeaders)
            {
                foreach (var header in response.Headers)
                {
                    responseHeaders[header.Key] = string.Join(", ", header.Value);
                }

                foreach (var header in response.Content.Headers)
                {
                    responseHeaders[header.Key] = string.Join(", ", header.Value);
                }
            }

            if (!response.IsSuccessStatusCode)
            {
                result = WebRequestResult.ProtocolError;
                error = "HTTP/" + response.Version + " " + code + " " + response.ReasonPhrase;
            }
            else
            {
                long? length = response.Content.Headers.ContentLength;
                if (length is { } announced)
                {
                    Interlocked.Exchange(ref contentLength, announced);
                }

                if (method == HttpMethod.Head)
                {
                    result = WebRequestResult.Success;
                }
                else
                {
                    if (length is { } l)
                    {
                        await mainThread.ContentLengthAsync(l, limit.Token).ConfigureAwait(false);
                    }

                    (result, error) = await ReadBodyAsync(response, mainThread, limit.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = aborted ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            result = WebRequestResult.ConnectionError;
            error = "Cannot connect to destination host: " + e.Message;
        }
        catch (IOException e)
        {
            result = WebRequestResult.ConnectionError;
            long length = ContentLength;
            error = "The connection broke after " + DownloadedBytes + (length >= 0 ? " of " + length : string.Empty) + " bytes: " + e.Message;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or InvalidOperationException)
        {
            result = WebRequestResult.DataProcessingError;
            error = "The data could not be stored: " + e.Message;
        }

        EngineRuntime? runtime = EngineRuntime.Current;
        if (runtime is not null && !runtime.HasQuit)
        {
            runtime.Post(() => Complete(result, error, code));
        }
        else
        {
            Complete(result, error, code);
        }
    }

    private async Task<(WebRequestResult, string?)> ReadBodyAsync(HttpResponseMessage response, MainThreadHandler handler, CancellationToken token)
    {
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Blocks queued for the main thread each need their own array; otherwise one is reused.
        bool queued = DownloadHandler.ReceivesOnMainThread;
        byte[] block = new byte[BlockSize];
        while (true)
        {
            if (queued)
            {
                block = new byte[BlockSize];
            }

            int read = await body.ReadAsync(block.AsMemory(0, BlockSize), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (!await handler.DataAsync(block, read, token).ConfigureAwait(false))
            {
                return (WebRequestResult.DataProcessingError, "The download handler refused the data.");
            }

            Interlocked.Add(ref downloadedBytes, read);
            long length = ContentLength;
            if (length > 0)
            {
                ReportProgress((float)DownloadedBytes / length);
            }
        }

        long announced = ContentLength;
        if (announced >= 0 && DownloadedBytes != announced)
        {
            return (WebRequestResult.ConnectionError, $"The connection ended after {DownloadedBytes} of {announced} bytes.");
        }

        await handler.CompleteAsync(token).ConfigureAwait(false);
        return (WebRequestResult.Success, null);
    }

    private void Complete(WebRequestResult result, string? error, long code)
    {
        ResponseCode = code;
        Result = result;
        Error = error;
        cancellationRegistration.Dispose();
        abort.Dispose();
        Finish();
    }

    /// <summary>Calls the handler on the transfer's thread, or hands the calls to the main thread with a bounded backlog.</summary>
    private sealed class MainThreadHandler(DownloadHandler handler)
    {
        private readonly SemaphoreSlim backlog = new(MainThreadBacklog);
        private volatile bool refused;
        private Exception? failure;

        private bool OnMainThread => handler.ReceivesOnMainThread && EngineRuntime.Current is { HasQuit: false };

        public Task ContentLengthAsync(long length, CancellationToken token) => Call(() => handler.ReceiveContentLength(length), token);

        public async Task<bool> DataAsync(byte[] block, int length, CancellationToken token)
        {
            if (!OnMainThread)
            {
                return handler.ReceiveData(block, length);
            }

            await Call(() =>
            {
                if (!refused && !handler.ReceiveData(block, length))
                {
                    refused = true;
                }
            }, token).ConfigureAwait(false);
            return !refused;
        }

        public async Task CompleteAsync(CancellationToken token)
        {
            await Call(handler.CompleteContent, token).ConfigureAwait(false);
            if (OnMainThread)
            {
                // Wait for every queued block and the completion itself to have run.
                for (int i = 0; i < MainThreadBacklog; i++)
                {
                    await backlog.WaitAsync(token).ConfigureAwait(false);
                }

                backlog.Release(MainThreadBacklog);
            }

            if (failure is not null)
            {
                throw new InvalidOperationException(failure.Message, failure);
            }

            if (refused)
            {
                throw new InvalidOperationException("The download handler refused the data.");
            }
        }

        private async Task Call(Action action, CancellationToken token)
        {
            if (!OnMainThread)
            {
                action();
                return;
            }

            await backlog.WaitAsync(token).ConfigureAwait(false);
            EngineRuntime.Current!.Post(() =>
            {
                try
                {
                    if (failure is null)
                    {
                        action();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    failure = e;
                    refused = true;
                }
                finally
                {
                    backlog.Release();
                }
            });
        }
    }
}
