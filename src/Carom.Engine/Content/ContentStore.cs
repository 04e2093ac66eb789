using System;
using System.Collections.Generic;

namespace Carom.Engine.Content;

/// <summary>The loaded content of one engine run: assets by file path, and loads waiting for the next frame.</summary>
public sealed class ContentStore
{
    internal Dictionary<string, object> Loaded { get; } = new(StringComparer.Ordinal);

    internal List<ContentRequest> Pending { get; } = [];

    /// <summary>Loads not given back yet, by the same keys as <see cref="Loaded"/>.</summary>
    internal Dictionary<string, int> References { get; } = new(StringComparer.Ordinal);

    /// <summary>The package mounted over the content folder, or null.</summary>
    internal IContentSource? Package { get; set; }

    /// <summary>File paths being read right now, to catch a prefab that contains itself.</summary>
    internal HashSet<string> Reading { get; } = new(StringComparer.Ordinal);

    public int LoadedCount => Loaded.Count;
}
