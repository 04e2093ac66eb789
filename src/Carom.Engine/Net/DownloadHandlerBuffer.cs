using System;
using System.IO;
using System.Text;

namespace Carom.Engine.Net;

/// <summary>Keeps the whole body in memory: for small answers such as a version file or a manifest.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private readonly MemoryStream buffer = new();

    /// <summary>The body received so far.</summary>
    public byte[] Data
    {
        get
        {
            lock (buffer)
            {
                return buffer.ToArray();
            }
        }
    }

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    public override bool ReceiveData(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (buffer)
        {
            buffer.Write(data, 0, length);
        }

        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            buffer.Dispose();
        }
    }
}
