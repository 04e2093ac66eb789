using System;
using System.Reflection;
using System.Runtime.ExceptionServices;
using GamePlay.Game.Data;

namespace GamePlay.Tests.TestSupport;

/// <summary>Hands table text to the model table the way the configuration manager does: through its static "Load".</summary>
public static class ModelTable
{
    private static readonly MethodInfo LoadMethod =
        typeof(ModelData).GetMethod("Load", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)])
        ?? throw new InvalidOperationException("ModelData has no static Load(string).");

    public static void Load(string content)
    {
        try
        {
            LoadMethod.Invoke(null, [content]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>A table of <paramref name="count"/> records with IDs 0 to count - 1 and countdown 30 + ID.</summary>
    public static string Records(int count)
    {
        var parts = new string[count];
        for (int i = 0; i < count; i++)
        {
            parts[i] = $"\"{i}\": {{ \"ID\": {i}, \"ModelPath\": \"Assets/Res/Model/M{i}.prefab\", \"ModelHp\": 100, \"IsModelHigh\": {(i % 2 == 1 ? "true" : "false")}, \"LevelCD\": {30 + i}, \"IsDefaultLevel\": true, \"WallPath\": \"Assets/Res/Map/Wall.prefab\" }}";
        }

        return "{" + string.Join(",", parts) + "}";
    }
}
