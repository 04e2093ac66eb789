using GamePlay.Game.Data;

namespace GamePlay.Tests.TestSupport;

/// <summary>Model tables for tests, handed to the running game's table the way the configuration manager does.</summary>
public static class ModelTable
{
    public static void Load(string content) => ModelData.Load(content);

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
