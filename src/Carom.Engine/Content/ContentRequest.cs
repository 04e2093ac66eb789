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

    /// <summary>Why there is no asset once done (missing, of another class, or broken); null on success.</summary>
    public string? LastError { get; private set; }

    /// <summary>True once done with an asset.</summary>
    public bool Succeeded => IsDone && Asset is not null;

    /// <summary>
    /// Gives back the reference the load took on its asset (once; later calls do nothing), so the
    /// asset is unloaded when nobody else holds it. Releasing a load that has not finished makes it
    /// give its asset back as soon as it does.
    /// </summary>
    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        if (IsDone && Asset is not null)
        {
            ContentLoader.Release(Asset);
        }
    }

    private bool released;

    internal void Complete(object? asset, Exception? error)
    {
        Asset = asset;
        Error = error;
        if (asset is null)
        {
            LastError = error?.Message ?? (ContentLoader.Exists(Key)
                ? $"The asset \"{Key}\" is not a {Type.Name}."
                : $"No asset has the key \"{Key}\".");
        }

        if (released && asset is not null)
        {
            ContentLoader.Release(asset);
        }

        Finish();
    }
}
