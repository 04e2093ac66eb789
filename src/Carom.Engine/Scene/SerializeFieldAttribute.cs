using System;

namespace Carom.Engine.Scene;

/// <summary>
/// Marks a non-public component field as part of the component's saved state: cloning a
/// template copies it and content files may set it. Public fields are saved unless marked
/// <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute;
