using System;

namespace Carom.Framework.UI.Core;

/// <summary>
/// Marks a field or property of a view that is filled, when the view gets its interface, from the
/// descendant at <see cref="Path"/> under the view's root ("Panel/ButtonGroup/Confirm"): the
/// descendant's scene object for a scene-object member, else its component of the member's type.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class TransformPathAttribute(string path) : Attribute
{
    /// <summary>The descendant's path relative to the view's root, names joined by "/".</summary>
    public string Path { get; } = path;
}
