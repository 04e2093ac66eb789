using System;
using System.Collections.Generic;
using System.Reflection;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>The state of reading one content file: its name for errors and the references to resolve once its objects exist.</summary>
internal sealed class ContentReadContext(string file)
{
    public string File { get; } = file;

    /// <summary>The object that "ref" paths start from.</summary>
    public SceneObject? Root { get; set; }

    /// <summary>Roots of a scene file: a "ref" path starts with the root object's name there.</summary>
    public List<SceneObject>? SceneRoots { get; set; }

    public List<PendingReference> References { get; } = [];

    public ContentException Error(ContentNode node, string problem) => new(File, node.Line, node.Column, problem);

    /// <summary>A field that points at an object of the same file, set once the whole tree is built.</summary>
    internal sealed record PendingReference(ContentNode Node, object Target, FieldInfo? Field, Action<object?>? Setter, Type Wanted, string Path, string? ComponentName);
}
