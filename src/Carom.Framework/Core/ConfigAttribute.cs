using System;

namespace Carom.Framework.Core;

/// <summary>Marks a configuration table: its JSON text at <see cref="Path"/> is handed to the class's static "Load" at start-up.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ConfigAttribute(string path) : ManagerAttribute(0)
{
    public string Path { get; set; } = path;

    public override string IndexName => nameof(Path);
}
