using System;

namespace Carom.Engine.Scene;

/// <summary>How an object is hidden from listings and tools; flags combine.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSave = 4,
    NotEditable = 8,
    HideAndDontSave = HideInHierarchy | HideInInspector | DontSave | NotEditable,
}
