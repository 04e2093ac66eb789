using System;
using Carom.Engine.Loop;

namespace Carom.Engine.Content;

/// <summary>An asynchronous content load: finishes on a later frame with the asset, or with null and the error.</summary>
public sealed class ContentRequest : AsyncOperation
{
    internal ContentRequest(string key, Type type)
    {
        Key = key;
        Type = type;
    }

    public string Key { get; }

    /// <summary>The class asked for.</summary>
    public Type Type { get; }

    /// <summary>The loaded asset once done; null when missing, of another class, or broken.</summary>
    public object? Asset { get; private set; }

    /// <summary>Why the asset could not be read (a malformed file), or null.</summary>
    public Exception? Error { get; private set; }

    internal void Complete(object? asset, Exception? error)
    {
        Asset = asset;
        Error = error;
        Finish();
    }
}
