using System;
using Carom.Framework.Core;

namespace Carom.Framework.UI.Core;

/// <summary>Marks a window class and names the asset its interface is instantiated from.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class UIAttribute(string path) : ManagerAttribute(-1)
{
    /// <summary>The content key of the window's interface asset, for example "Assets/Res/UI/Window_Main.prefab".</summary>
    public string Path { get; } = path;
}
