using System;

namespace Carom.Engine.Net;

/// <summary>
/// Where the body of a web request goes. The engine calls <see cref="ReceiveContentLength"/> once
/// the headers are in (when the server sent a length), <see cref="ReceiveData"/> for each block
/// in order and <see cref="CompleteContent"/> once the whole body arrived; after a failure only
/// <see cref="Dispose()"/> follows. A handler whose <see cref="ReceivesOnMainThread"/> is true gets
/// these calls on the main thread through the frame loop; otherwise on the transfer's thread.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>True to receive the calls on the main thread.</summary>
    public virtual bool ReceivesOnMainThread => false;

    /// <summary>Called once the server announced the body's length in bytes.</summary>
    public virtual void ReceiveContentLength(long contentLength)
    {
    }

    /// <summary>Stores one block; false refuses the data and ends the request as a data error.</summary>
    public abstract bool ReceiveData(byte[] data, int length);

    /// <summary>Called once after the last block.</summary>
    public virtual void CompleteContent()
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
