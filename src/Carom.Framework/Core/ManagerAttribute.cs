using System;

namespace Carom.Framework.Core;

/// <summary>
/// Base of the attributes that put a class in a manager's registry. <see cref="IndexName"/> names
/// the attribute property whose value is the registry key.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public class ManagerAttribute(int intTag) : Attribute
{
    public int IntTag { get; set; } = intTag;

    /// <summary>The name of the property that yields the registry key; "IntTag" unless a kind says otherwise.</summary>
    public virtual string IndexName => nameof(IntTag);
}
