using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Serialization;
using Carom.Engine.Loop;
using Carom.Framework.Core;
using Carom.Framework.Services.Logging;

namespace GamePlay.Game.Data;

/// <summary>
/// One level model of the model table: the walls to load, the countdown, and whether the
/// obstacles are a ready-made model or a hand-placed layout. The table is loaded once at
/// start-up and never replaced; levels map onto it cyclically (<see cref="GetModelId"/>).
/// </summary>
[Config(TablePath)]
public sealed record ModelData
{
    /// <summary>The table's content key.</summary>
    public const string TablePath = "Assets/Res/Config/ModelData.json";

    // The setters are the assembly's (the reader's, and tests'): included for the JSON reader,
    // which sets the members a record's text holds one by one on a new record, so that a member
    // the text leaves out keeps its starting value (a path stays empty, never null).

    /// <summary>The record's ID, equal to its key in the table.</summary>
    [JsonInclude]
    public int ID { get; internal set; }

    /// <summary>Asset path of the ready-made obstacle model, used when <see cref="IsDefaultLevel"/> is true.</summary>
    [JsonInclude]
    public string ModelPath { get; internal set; } = string.Empty;

    /// <summary>Stored with the record; no game rule reads it.</summary>
    [JsonInclude]
    public int ModelHp { get; internal set; }

    /// <summary>The model is a tall, stacked one.</summary>
    [JsonInclude]
    public bool IsModelHigh { get; internal set; }

    /// <summary>The level's countdown in seconds.</summary>
    [JsonInclude]
    public int LevelCD { get; internal set; }

    /// <summary>True: the obstacles are the model at <see cref="ModelPath"/>; false: they come from the level layout of this ID.</summary>
    [JsonInclude]
    public bool IsDefaultLevel { get; internal set; }

    /// <summary>Asset path of the walls that enclose the field for this model.</summary>
    [JsonInclude]
    public string WallPath { get; internal set; } = string.Empty;

    /// <summary>The running game's table by ID; null until it has been loaded (a new engine runtime loads its own).</summary>
    public static IReadOnlyDictionary<int, ModelData>? Data
    {
        get
        {
            Loaded loaded = EngineRuntime.Services.Get<Loaded>();
            lock (loaded)
            {
                return loaded.Table;
            }
        }
    }

    /// <summary>
    /// The record under <paramref name="id"/>, or null (with the error logged) when the table has
    /// none or is not loaded.
    /// </summary>
    public static ModelData? GetById(int id)
    {
        IReadOnlyDictionary<int, ModelData>? table = Data;
        if (table is not null && table.TryGetValue(id, out ModelData? record))
        {
            return record;
        }

        string text = string.Format(CultureInfo.InvariantCulture, "找不到id为{0}的ModelData", id);
        if (table is null)
        {
            Log.Error(text, "(the model table is not loaded)");
        }
        else
        {
            Log.Error(text);
        }

        return null;
    }

    /// <summary>
    /// The model ID of <paramref name="level"/>: the level modulo the number of records, always
    /// from 0 to that number minus one; the level itself while the table is empty or not loaded.
    /// </summary>
    public static int GetModelId(int level)
    {
        int count = Data?.Count ?? 0;
        if (count == 0)
        {
            return level;
        }

        int id = level % count;
        return id < 0 ? id + count : id;
    }

    /// <summary>The record of <paramref name="level"/> by the level-to-model rule; null as <see cref="GetById"/>.</summary>
    public static ModelData? GetByLevel(int level) => GetById(GetModelId(level));

    /// <summary>
    /// Called once per engine runtime by the configuration manager (or by a test) with the table's JSON text: an object mapping
    /// each decimal ID to its record. A table already loaded is kept. Text the reader rejects
    /// throws its <see cref="JsonException"/> and leaves the table unset. A record whose ID is
    /// not its key, or IDs that do not run from 0 without gaps, are logged as content errors.
    /// </summary>
    public static void Load(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Loaded loaded = EngineRuntime.Services.Get<Loaded>();
        lock (loaded)
        {
            if (loaded.Table is not null)
            {
                return;
            }

            Dictionary<int, ModelData> table = JsonSerializer.Deserialize(content, ModelDataJsonContext.Default.DictionaryInt32ModelData)
                ?? throw new JsonException("The model table \"" + TablePath + "\" is null instead of an object of records.");
            if (table.Values.Any(r => r is null))
            {
                throw new JsonException("The model table \"" + TablePath + "\" holds a null record.");
            }

            Check(table);
            loaded.Table = table;
        }
    }

    private static void Check(Dictionary<int, ModelData> table)
    {
        foreach ((int key, ModelData record) in table)
        {
            if (record.ID != key)
            {
                Log.Error("The model table \"" + TablePath + "\" holds the record with ID " + record.ID + " under the key " + key + ".");
            }

            if (key < 0 || key >= table.Count)
            {
                Log.Error("The model table \"" + TablePath + "\" has " + table.Count + " records, so its IDs should run from 0 to " + (table.Count - 1) + ", but it holds " + key + ": some levels will find no model.");
            }
        }
    }

    // The table one engine runtime loaded; a new runtime stands for a fresh process, which loads its tables anew.
    private sealed class Loaded
    {
        public IReadOnlyDictionary<int, ModelData>? Table;
    }
}
