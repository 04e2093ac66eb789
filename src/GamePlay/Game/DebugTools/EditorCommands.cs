using System;
using System.Collections.Generic;
using Carom.Engine.Commands;
using Carom.Engine.Scene;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// The console's way to run a <see cref="ChangeChildName"/> by hand, as an editor would: each
/// command names the scene object that carries the component, and the renaming ones may give a
/// new prefix ("ChangeChildNameSun Namer Block"). Results list the names given. Registered when
/// the first such component wakes; registering again replaces them.
/// </summary>
public static class EditorCommands
{
    public const string NoSun = "ChangeChildNameNoSun";
    public const string Sun = "ChangeChildNameSun";
    public const string Count = "GetChildCount";
    public const string LogNames = "LogChildName";

    public static void Register()
    {
        CommandRegistry.Register(NoSun, "重命名全部子节点 (对象名 [前缀])", (string target, string preName = "") => Rename(target, preName, static c => c.ChangeChildNameNoSun()));
        CommandRegistry.Register(Sun, "重命名直接子节点 (对象名 [前缀])", (string target, string preName = "") => Rename(target, preName, static c => c.ChangeChildNameSun()));
        CommandRegistry.Register(Count, "统计直接子节点 (对象名)", (string target) =>
        {
            ChangeChildName namer = Find(target);
            namer.GetChildCount();
            return namer.ChildCount;
        });
        CommandRegistry.Register(LogNames, "输出已命名节点 (对象名)", (string target) =>
        {
            ChangeChildName namer = Find(target);
            namer.LogChildName();
            return Names(namer);
        });
    }

    private static string Rename(string target, string preName, Action<ChangeChildName> run)
    {
        ChangeChildName namer = Find(target);
        if (preName.Length > 0)
        {
            namer.PreName = preName;
        }

        run(namer);
        return Names(namer);
    }

    private static ChangeChildName Find(string target)
    {
        SceneObject obj = SceneObject.Find(target) ?? throw new InvalidOperationException($"No scene object is named \"{target}\".");
        return obj.GetComponent<ChangeChildName>() ?? throw new InvalidOperationException($"\"{target}\" has no {nameof(ChangeChildName)}.");
    }

    private static string Names(ChangeChildName namer)
    {
        var names = new List<string>(namer.Named.Count);
        foreach (Transform node in namer.Named)
        {
            names.Add(node.SceneObject.Name);
        }

        return names.Count == 0 ? "(none)" : string.Join(", ", names);
    }
}
