/*
 * Runs each text through two readers. A reflection-based JsonSerializer call sets the expectation,
 * then ModelTable.Load reads the same text and its outcome is looked up in the static
 * ModelData.Data. A text ends in one of three ways: both throw, only Load refuses it because the
 * table or a record is null, or both give equal records. The test framework creates a new instance
 * and sandbox for each case, so the table starts unset, which the null checks rely on.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using GamePlay.Game.Data;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Data;

/// <summary>
/// The model table reads without reflection exactly as it read with it: the shipped table and odd
/// texts give the same records, or fail with the same error, as the reflection-based reader with
/// the options the table was always read with.
/// </summary>
public sealed class ModelDataJsonTests : IDisposable
{
    /// <summary>
    /// Property names stay case-sensitive because no option relaxes that, so "id" does not fill ID.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// No expected results are listed, since the reflection reader decides each one at run time.
    /// The texts probe name case, unknown members, escapes, duplicates, unusual integer keys and
    /// number limits: 2147483647 fits an int, 2147483648 does not.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Assets", "Res", "Config", "ModelData.json")),
        "{}",
        "{ \"0\": {} }",
        "{ \"0\": { \"id\": 3, \"modelPath\": \"x\", \"LEVELCD\": 9 } }",
        "{ \"0\": { \"ID\": 0, \"Unknown\": { \"deep\": [1, { \"x\": null }] }, \"LevelCD\": 5 } }",
        "{ \"0\": { \"ID\": 0, \"ModelPath\": null, \"WallPath\": \"\\u7403/\\ud83d\\ude00.prefab\" } }",
        "{ \"0\": { \"ID\": 0, \"ModelHp\": 2147483647, \"LevelCD\": -2147483648 } }",
        "{ \"0\": { \"ModelHp\": 2147483648 } }",
        "{ \"0\": { \"ModelHp\": 1.0 } }",
        "{ \"0\": { \"ModelHp\": 1e3 } }",
        "{ \"0\": { \"IsModelHigh\": 1 } }",
        "{ \"0\": { \"IsModelHigh\": \"true\" } }",
        "{ \"0\": { \"ID\": 0 }, \"0\": { \"ID\": 1 } }",
        "{ \"0\": { \"ID\": 0, \"ID\": 2 } }",
        "{ \"-1\": { \"ID\": -1 }, \"01\": { \"ID\": 1 } }",
        "{ \" 1\": { \"ID\": 1 } }",
        "{ \"+1\": { \"ID\": 1 } }",
        "{ \"1.0\": { \"ID\": 1 } }",
        "{ \"2147483648\": { \"ID\": 1 } }",
        "/* head */ { \"0\": { \"ID\": 0, /* inside */ }, // line\n }",
        "{ \"0\": { \"ID\": 0 },, }",
        "{ \"0\": [] }",
        "{ \"0\": null }",
        "[]",
        "null",
        string.Empty,
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Load_ReadsWhatTheReflectionBasedReaderRead_OrFailsWithItsError(string content)
    {
        Dictionary<int, ModelData>? expected;
        try
        {
            expected = JsonSerializer.Deserialize<Dictionary<int, ModelData>>(content, Reflection);
        }
        catch (JsonException e)
        {
            // JsonException messages carry the JSON path and position, so equal messages also mean
            // that both readers stopped at the same place.
            JsonException refused = Assert.ThrowsAny<JsonException>(() => ModelTable.Load(content));
            Assert.Equal(e.Message, refused.Message);
            Assert.Null(ModelData.Data);
            return;
        }

        // The serializer accepts "null" and a null record without throwing, but Load must refuse
        // both. There is no reference message to compare here.
        if (expected is null || expected.Values.Any(r => r is null))
        {
            Assert.ThrowsAny<JsonException>(() => ModelTable.Load(content));
            Assert.Null(ModelData.Data);
            return;
        }

        ModelTable.Load(content);

        // The same records in the same order: the order decides which content errors are logged first.
        Assert.Equal(expected.ToList(), ModelData.Data!.ToList());
    }
}
