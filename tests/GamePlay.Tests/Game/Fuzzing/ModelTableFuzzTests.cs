using System;
using System.IO;
using System.Text.Json;
using Carom.Engine.Platform;
using GamePlay.Game.Data;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Fuzzing;

/// <summary>
/// The model table as the configuration manager hands it over: damaged text loads or throws a
/// <see cref="JsonException"/>, never anything else, and the lookups that follow never throw.
/// </summary>
public sealed class ModelTableFuzzTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void Load_DamagedTable_LoadsOrThrowsAJsonErrorAndLookupsStaySafe()
    {
        string text = File.ReadAllText(Path.Combine(Application.ContentPath, ModelData.TablePath));
        Fuzz.Check(Fuzz.Mutated(text), damaged =>
        {
            sandbox.Restart();
            try
            {
                ModelTable.Load(damaged);
            }
            catch (JsonException)
            {
                Assert.Null(ModelData.Data);
            }

            foreach (int level in new[] { 1, 2, 7, 400, int.MaxValue })
            {
                _ = ModelData.GetByLevel(level);
            }
        }, Fuzz.Iterations / 2);
    }
}
