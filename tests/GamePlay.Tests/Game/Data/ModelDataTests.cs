/*
 * Covers loading the model table into the static ModelData.Data and looking records up by id and
 * by level. ModelTable.Load parses the text, and GetById, GetModelId and GetByLevel then read the
 * stored table. Unreadable text shows up as a JsonException, while content mistakes and missed
 * lookups show up as errors logged in the sandbox. The table belongs to one engine run: each test
 * starts without one, a second load changes nothing, and a restart clears it.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Carom.Engine.Platform;
using Carom.Framework.Core;
using GamePlay.Game.Data;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Data;

public sealed class ModelDataTests : IDisposable
{
    // A fresh engine runtime, which has no model table loaded yet.
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void Load_RecordObject_ReadsEveryProperty()
    {
        // The line comment and the comma after the last record are deliberate: strict JSON forbids
        // both, and the reader must accept them.
        ModelTable.Load("""
            {
              // a hand-placed, tall model
              "0": { "ID": 0, "ModelPath": "", "ModelHp": 665, "IsModelHigh": true, "LevelCD": 45,
                     "IsDefaultLevel": false, "WallPath": "Assets/Res/Map/WallHigh.prefab" },
            }
            """);

        Assert.Equal(
            new ModelData { ID = 0, ModelPath = string.Empty, ModelHp = 665, IsModelHigh = true, LevelCD = 45, IsDefaultLevel = false, WallPath = "Assets/Res/Map/WallHigh.prefab" },
            ModelData.GetById(0));
        Assert.Single(ModelData.Data!);
        Assert.Empty(sandbox.Errors);
    }

    [Fact]
    public void Load_SecondTime_KeepsTheFirstTable()
    {
        ModelTable.Load(ModelTable.Records(3));
        // The second text holds five records, so a count of three shows that it neither replaced
        // nor extended the first table.
        ModelTable.Load(ModelTable.Records(5));

        Assert.Equal(3, ModelData.Data!.Count);
    }

    /// <summary>
    /// The cases are cut-off text, a wrong root type, a non-integer key, a wrong value type, a null
    /// table and a null record. The last two are valid JSON, so deserializing alone does not reject
    /// them.
    /// </summary>
    [Theory]
    [InlineData("{ \"0\": { \"ID\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"zero\": { \"ID\": 0 } }")]
    [InlineData("{ \"0\": { \"LevelCD\": \"sixty\" } }")]
    [InlineData("null")]
    [InlineData("{ \"0\": null }")]
    public void Load_TextTheReaderRejects_ThrowsAndLeavesTheTableUnset(string content)
    {
        Assert.ThrowsAny<JsonException>(() => ModelTable.Load(content));

        Assert.Null(ModelData.Data);
    }

    [Fact]
    public void Load_IdsNotMatchingKeysOrWithGaps_LoadsButLogsContentErrors()
    {
        // Key 1 holding ID 4 gives one error. Key 5 gives the other, because three records should
        // have the keys 0 to 2. Both are only logged, and all three records stay loaded.
        ModelTable.Load("{ \"0\": { \"ID\": 0 }, \"1\": { \"ID\": 4 }, \"5\": { \"ID\": 5 } }");

        Assert.Equal(3, ModelData.Data!.Count);
        Assert.Equal(2, sandbox.Errors.Count);
        Assert.Contains(sandbox.Errors, e => e.Contains("ID 4 under the key 1", StringComparison.Ordinal));
        Assert.Contains(sandbox.Errors, e => e.Contains("holds 5", StringComparison.Ordinal));
    }

    [Fact]
    public void GetById_MissingId_LogsTheErrorAndReturnsNull()
    {
        ModelTable.Load(ModelTable.Records(3));

        Assert.Null(ModelData.GetById(7));
        // The expected text says that no ModelData with id 7 was found; Assert.Single also
        // requires it to be the only error.
        Assert.Contains("找不到id为7的ModelData", Assert.Single(sandbox.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void GetById_BeforeLoading_LogsTheErrorAndReturnsNull()
    {
        Assert.Null(ModelData.GetById(0));
        Assert.Contains("找不到id为0的ModelData", Assert.Single(sandbox.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The result always lies from 0 to the record count minus one. For example, 23 with 10 records
    /// gives 3, and 2,147,483,647 with 12 gives 7. For -3 with 10 records the C# remainder is -3,
    /// so it has to be wrapped up to 7.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(10, 23, 3)]
    [InlineData(10, 1, 1)]
    [InlineData(10, 9, 9)]
    [InlineData(10, 0, 0)]
    [InlineData(12, 2_147_483_647, 7)]
    [InlineData(10, -3, 7)]
    [InlineData(1, 55, 0)]
    public void GetModelId_Level_IsTheLevelModuloTheRecordCount(int records, int level, int expected)
    {
        ModelTable.Load(ModelTable.Records(records));

        Assert.Equal(expected, ModelData.GetModelId(level));
        Assert.Equal(expected, ModelData.GetByLevel(level)!.ID);
    }

    /// <summary>
    /// Covers both a table that was never loaded and one loaded with no records. An integer
    /// remainder by a count of zero would throw, so the level comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetModelId_NoRecords_IsTheLevelItself(bool loadEmptyTable)
    {
        if (loadEmptyTable)
        {
            ModelTable.Load("{}");
        }

        Assert.Equal(13, ModelData.GetModelId(13));
    }

    [Fact]
    public void NewEngineRun_ForgetsTheTable()
    {
        ModelTable.Load(ModelTable.Records(3));

        // The restart happens inside the same process, where a static field would otherwise keep
        // its value.
        sandbox.Restart();

        Assert.Null(ModelData.Data);
    }

    [Fact]
    public void ShippedTable_LoadsWithIdsFromZeroAndUsableRecords()
    {
        // Ties the path in the class's Config attribute to the constant used to read the file
        // below, so that the two cannot drift apart.
        Assert.Equal(ModelData.TablePath, ((ConfigAttribute)Attribute.GetCustomAttribute(typeof(ModelData), typeof(ConfigAttribute))!).Path);
        ModelTable.Load(File.ReadAllText(Path.Combine(Application.ContentPath, ModelData.TablePath)));

        var table = ModelData.Data!;
        Assert.True(table.Count >= 12);
        // The ids must run from 0 without gaps, because GetModelId can return any number below the
        // count and a gap would make that level's lookup fail.
        Assert.Equal(Enumerable.Range(0, table.Count), table.Keys.Order());
        Assert.All(table, pair =>
        {
            ModelData record = pair.Value;
            Assert.Equal(pair.Key, record.ID);
            Assert.InRange(record.LevelCD, 10, 600);
            Assert.StartsWith("Assets/Res/", record.WallPath, StringComparison.Ordinal);
            // Reads as "if IsDefaultLevel, then ModelPath must be an asset path"; other records
            // may leave it empty.
            Assert.True(!record.IsDefaultLevel || record.ModelPath.StartsWith("Assets/Res/", StringComparison.Ordinal), $"record {record.ID} needs a model path");
        });
        Assert.Contains(table.Values, r => r.IsDefaultLevel);
        Assert.Contains(table.Values, r => !r.IsDefaultLevel);
        Assert.Empty(sandbox.Errors);
    }
}
