/*
 * Checks that a level layout is found by its number, read from an asset file under the content
 * folder, and reported when it is absent or malformed. The constructor points the process-wide
 * content path at a folder inside a sandbox, a test that needs an asset creates it with Write, and
 * LevelData.Get reads it back through a new PatchRes. Dispose undoes the shared state after each
 * test.
 */
using System;
using System.IO;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Platform;
using Carom.Framework.Assets.Patch;
using GamePlay.Game.Data;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Data;

public sealed class LevelDataTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();
    /// <summary>
    /// Field initializers run in textual order, so this saves the path in force once the sandbox
    /// exists, and Dispose puts that value back.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;
    private readonly string content;

    public LevelDataTests()
    {
        content = Path.Combine(sandbox.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Assets", "Res", "Level"));
        Application.ContentPath = content;
    }

    public void Dispose()
    {
        // Unloads while the content path and the sandbox folder are still in place; the sandbox
        // goes last.
        ContentLoader.UnloadAll();
        Application.ContentPath = previousContent;
        sandbox.Dispose();
    }

    [Theory]
    [InlineData(7, "Assets/Res/Level/7.asset")]
    [InlineData(0, "Assets/Res/Level/0.asset")]
    [InlineData(123, "Assets/Res/Level/123.asset")]
    public void GetSavePath_Level_FillsThePattern(int level, string expected)
    {
        Assert.Equal(expected, LevelData.GetSavePath(level));
    }

    [Fact]
    public void Get_LayoutAsset_ReadsPiecesInOrderWithUnitScaleByDefault()
    {
        // The second piece leaves out Angle and Scale, and so does its expected record, so the
        // comparison requires omitted fields to keep the defaults of Path2Transform.
        Write(3, """
            {
              "type": "LevelData",
              "fields": {
                "Level": 3,
                "ObjPathAndTransform": [
                  { "Path": "Assets/Res/Obstacle/Block.prefab", "Pos": [1, 0, -2.5], "Angle": [0, 45, 0], "Scale": [2, 1, 1] },
                  { "Path": "Assets/Res/Obstacle/Round.prefab", "Pos": [-4, 0, 6] }
                ]
              }
            }
            """);

        LevelData? layout = LevelData.Get(3, new PatchRes());

        Assert.NotNull(layout);
        Assert.Equal(3, layout.Level);
        Assert.Equal(
            [
                new Path2Transform { Path = "Assets/Res/Obstacle/Block.prefab", Pos = new Vector3(1, 0, -2.5f), Angle = new Vector3(0, 45, 0), Scale = new Vector3(2, 1, 1) },
                new Path2Transform { Path = "Assets/Res/Obstacle/Round.prefab", Pos = new Vector3(-4, 0, 6) },
            ],
            layout.ObjPathAndTransform);
    }

    [Fact]
    public void Get_AssetWithoutPieces_HasAnEmptyList()
    {
        Write(1, "{ \"type\": \"LevelData\" }");

        // With no "fields" object at all the list must be empty rather than null, so callers can
        // loop over it unchecked.
        Assert.Empty(LevelData.Get(1, new PatchRes())!.ObjPathAndTransform);
    }

    [Fact]
    public void Get_MissingLayout_LogsAndReturnsNull()
    {
        Assert.Null(LevelData.Get(9, new PatchRes()));
        Assert.Contains("Assets/Res/Level/9.asset", Assert.Single(sandbox.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Get_DamagedLayout_LogsWhereAndReturnsNull()
    {
        // Pos has two numbers where a Vector3 needs three; one bad piece makes the whole layout
        // null.
        Write(2, "{ \"type\": \"LevelData\", \"fields\": { \"ObjPathAndTransform\": [ { \"Pos\": [1, 2] } ] } }");

        Assert.Null(LevelData.Get(2, new PatchRes()));
        Assert.Contains("Assets/Res/Level/2.asset:", Assert.Single(sandbox.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// WriteAllText does not create folders, so this relies on the Level folder made in the
    /// constructor.
    /// </summary>
    private void Write(int level, string text) => File.WriteAllText(Path.Combine(content, LevelData.GetSavePath(level)), text);
}
