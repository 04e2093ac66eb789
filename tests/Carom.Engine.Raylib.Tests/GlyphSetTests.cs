using System;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Runtime.Loader;

namespace Carom.Engine.Raylib.Tests;

public sealed class GlyphSetTests
{
    // Compiled into this module's literals, and nowhere in the content fixture below.
    private const string LiteralOnly = "§ 关卡";

    // A table packed into a string (control characters in it): not a text, so its characters stay out.
    private const string PackedTable = "\u0001\u4F60\u0002";

    [Fact]
    public void Gather_ContentAndLiterals_HoldTheirCharactersAndNothingElse()
    {
        string folder = Path.Combine(Path.GetTempPath(), "carom-glyphs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Sub"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "Shop.prefab"), "{ \"text\": \"金币 …\",\n \"arrow\": \"\\u2192\", \"bad\": \"\\u12\" }\r\n");
            File.WriteAllText(Path.Combine(folder, "Sub", "Note.asset"), "Ünïcode\tand ASCII");

            // Not text: a zero byte among the bytes of a character that must not get in.
            File.WriteAllBytes(Path.Combine(folder, "Sub", "Picture.png"), [0x89, 0x50, 0x00, 0xE4, 0xBD, 0xA0]);

            int[] set = GlyphSet.Gather(folder, [typeof(GlyphSetTests).Assembly]);

            Assert.Equal(set.Order(), set);
            Assert.Equal(set.Length, new System.Collections.Generic.HashSet<int>(set).Count);
            for (int c = 0x20; c < 0x7F; c++)
            {
                Assert.Contains(c, set);
            }

            foreach (char c in "金币…→Üï§关卡")
            {
                Assert.True(Array.IndexOf(set, c) >= 0, $"U+{(int)c:X4} is missing");
            }

            foreach (int c in new[] { '你', '\n', '\r', '\t', 0x7F, 0xFEFF })
            {
                Assert.True(Array.IndexOf(set, c) < 0, $"U+{c:X4} should not be there");
            }

            Assert.Contains(LiteralOnly[0], set);
            Assert.DoesNotContain(PackedTable[1], set);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Gather_NoContentFolder_IsTheAsciiRangeAndTheLiterals()
    {
        int[] set = GlyphSet.Gather(Path.Combine(Path.GetTempPath(), "carom-no-such-folder-" + Guid.NewGuid().ToString("N")), []);
        Assert.Equal(0x7F - 0x20, set.Length);
        Assert.Equal(0x20, set[0]);
        Assert.Equal(0x7E, set[^1]);
    }

    [Fact]
    public void Gather_ModuleWithoutFile_TakesItsLiteralsFromTheWrittenList()
    {
        string folder = Path.Combine(Path.GetTempPath(), "carom-glyphs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var context = new AssemblyLoadContext("glyphs-without-file", isCollectible: true);
        try
        {
            // The same module loaded from its bytes has no file, as every module of an executable compiled ahead of time.
            Assembly module = typeof(GlyphSetTests).Assembly;
            Assembly fileless = context.LoadFromStream(new MemoryStream(File.ReadAllBytes(module.Location)));
            Assert.Equal(string.Empty, fileless.Location);
            string list = Path.Combine(folder, GlyphSet.LiteralsFileName);
            GlyphSet.WriteLiterals(list, [module]);

            int[] fromFile = GlyphSet.Gather(null, [module]);
            Assert.Equal(fromFile, GlyphSet.Gather(null, [fileless], list));
            Assert.Contains(LiteralOnly[^1], fromFile);

            // Without its list the module adds nothing, and nothing fails.
            Assert.Equal(GlyphSet.Gather(null, []), GlyphSet.Gather(null, [fileless], Path.Combine(folder, "missing.txt")));

            // A damaged line is passed over; the others still count.
            File.WriteAllText(list, "zz\n5173\n\n0001\n");
            int[] damaged = GlyphSet.Gather(null, [fileless], list);
            Assert.Contains(0x5173, damaged);
            Assert.DoesNotContain(1, damaged);
            Assert.Equal(0x7F - 0x20 + 1, damaged.Length);

            Assert.Throws<InvalidOperationException>(() => GlyphSet.WriteLiterals(list, [fileless]));
        }
        finally
        {
            context.Unload();
            Directory.Delete(folder, recursive: true);
        }
    }
}
