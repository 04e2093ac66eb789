using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// Renames the nodes under <see cref="Root"/> in bulk while levels and models are authored:
/// <see cref="PreName"/> followed by a running number from 1. Run by hand, from the console
/// (<see cref="EditorCommands"/>) on the object that carries it.
/// </summary>
public sealed class ChangeChildName : Behaviour
{
    /// <summary>The node whose children are renamed.</summary>
    public Transform? Root;

    /// <summary>The prefix of every new name.</summary>
    public string PreName = string.Empty;

    /// <summary>The number of direct children of <see cref="Root"/> at the last <see cref="GetChildCount"/>, in decimal.</summary>
    public string ChildCount = string.Empty;

    private readonly List<Transform> childList = [];

    /// <summary>The nodes named by the last run, in naming order.</summary>
    public IReadOnlyList<Transform> Named => childList;

    /// <summary>Names every node under <see cref="Root"/> at any depth, inactive ones included, in depth-first order (the root itself skipped): the i-th becomes <see cref="PreName"/> followed by i.</summary>
    public void ChangeChildNameNoSun()
    {
        childList.Clear();
        if (Root is null)
        {
            return;
        }

        var stack = new Stack<Transform>();
        PushChildren(stack, Root);
        while (stack.Count > 0)
        {
            Transform node = stack.Pop();
            childList.Add(node);
            node.SceneObject.Name = Numbered(childList.Count);
            PushChildren(stack, node);
        }
    }

    /// <summary>Names the direct children of <see cref="Root"/>: the child at index i becomes <see cref="PreName"/> followed by i + 1.</summary>
    public void ChangeChildNameSun()
    {
        childList.Clear();
        if (Root is null)
        {
            return;
        }

        for (int i = 0; i < Root.ChildCount; i++)
        {
            Transform child = Root.GetChild(i);
            child.SceneObject.Name = Numbered(i + 1);
            childList.Add(child);
        }
    }

    /// <summary>Sets <see cref="ChildCount"/> to the number of direct children of <see cref="Root"/> (0 without a root).</summary>
    public void GetChildCount() => ChildCount = (Root?.ChildCount ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the name of every node named by the last run to the engine log, in order.</summary>
    public void LogChildName()
    {
        foreach (Transform node in childList)
        {
            EngineLog.Message(node.SceneObject.Name, node.SceneObject);
        }
    }

    protected override void Awake() => EditorCommands.Register();

    private static void PushChildren(Stack<Transform> stack, Transform node)
    {
        // Pushed last to first, so the first child comes off first.
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            stack.Push(node.GetChild(i));
        }
    }

    private string Numbered(int i) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", PreName, i);
}
