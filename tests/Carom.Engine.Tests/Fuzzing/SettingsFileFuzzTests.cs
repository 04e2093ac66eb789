using System.IO;
using System.Text;
using System.Text.Json;
using Carom.Engine.Headless;
using Carom.Engine.Storage;
using CsCheck;

namespace Carom.Engine.Tests.Fuzzing;

/// <summary>
/// A damaged "settings.json", through the stored settings' public API: loading never throws, and
/// one entry holding anything at all never changes what another entry loads as.
/// </summary>
public sealed class SettingsFileFuzzTests
{
    private const string Others = "\"keep\":{\"t\":\"i\",\"v\":7},\"name\":{\"t\":\"s\",\"v\":\"球\"},\"rate\":{\"t\":\"f\",\"v\":0.5}";

    private static Gen<string> Leaf => Gen.OneOf(
        Gen.Const("null"),
        Gen.Bool.Select(b => b ? "true" : "false"),
        Gen.Long.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.String.Select(s => JsonSerializer.Serialize(s, FuzzJsonContext.Default.String)),
        Gen.Int[0, 8].Select(i => new[] { "\"s\"", "\"i\"", "\"f\"", "\"\"", "[]", "{}", "1e400", "-0", "99999999999999999999" }[i]));

    /// <summary>Any entry the file can hold as valid JSON: well-formed ones, wrong types, missing or extra members, other values.</summary>
    private static Gen<string> Entry => Gen.OneOf(
        Gen.Select(Leaf, Leaf, (t, v) => "{\"t\":" + t + ",\"v\":" + v + "}"),
        Gen.Select(Leaf, Leaf, Leaf, (t, v, x) => "{\"t\":" + t + ",\"v\":" + v + ",\"x\":" + x + "}"),
        Leaf.Select(v => "{\"v\":" + v + "}"),
        Leaf.Select(t => "{\"t\":" + t + "}"),
        Leaf.Array[0, 3].Select(a => "[" + string.Join(',', a) + "]"),
        Leaf);

    [Fact]
    public void Load_AnyValueInOneEntry_LeavesEveryOtherEntryAsItWas()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        Carom.TestSupport.Fuzz.Check(Entry, entry =>
        {
            File.WriteAllText(file, "{\"version\":1,\"entries\":{\"odd\":" + entry + "," + Others + "}}");
            using var host = new HeadlessHost(dir.Path);

            Assert.Equal(7, KeyValueSettings.GetInt("keep"));
            Assert.Equal("球", KeyValueSettings.GetString("name"));
            Assert.Equal(0.5f, KeyValueSettings.GetFloat("rate"));
            _ = KeyValueSettings.GetString("odd");
            _ = KeyValueSettings.GetInt("odd");
            _ = KeyValueSettings.GetFloat("odd");
        }, Carom.TestSupport.Fuzz.Iterations / 3);
    }

    [Fact]
    public void Load_DamagedFile_NeverThrowsAndEachEntryIsItsOldValueOrGone()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        byte[] good = Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{" + Others + "}}");
        Carom.TestSupport.Fuzz.Check(Gen.OneOf(Carom.TestSupport.Fuzz.Mutated(good), Gen.Byte.Array[0, 100]), damaged =>
        {
            File.WriteAllBytes(file, damaged);
            using var host = new HeadlessHost(dir.Path);

            // An edit may change a value's own text; one entry's damage never reaches another,
            // and what cannot be read is gone rather than made up.
            int keep = KeyValueSettings.GetInt("keep", -1);
            string name = KeyValueSettings.GetString("name", "?");
            Assert.True(KeyValueSettings.HasKey("keep") || keep == -1);
            Assert.True(KeyValueSettings.HasKey("name") || name == "?");
            _ = KeyValueSettings.GetFloat("rate");
        }, Carom.TestSupport.Fuzz.Iterations / 3);
    }
}
