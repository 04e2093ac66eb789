/*
 * Opens font files through FontFile and compares the mapping with an ordinary read of the same
 * file, first byte by byte, then through TrueTypeMetrics built from each. Two further tests write
 * small temporary files to pin down the failures: an empty file, a position past the end, and use
 * after disposal. The installed-face test is skipped where its font is absent.
 */
using System;
using System.IO;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// A font file is read from a read-only mapping, not copied into a managed array: what the
/// mapping shows must be the file's bytes, and the faces' metrics must not change with it.
/// </summary>
public sealed unsafe class FontFileTests
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Fallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    [SkippableTheory]
    [InlineData(Regular)]
    [InlineData(Fallback)]
    public void Open_InstalledFace_ShowsTheFilesBytesAndTheSameMetrics(string path)
    {
        Skip.IfNot(File.Exists(path), "the face is not installed here");
        byte[] copy = File.ReadAllBytes(path);
        using FontFile file = FontFile.Open(path);
        Assert.Equal(copy.Length, file.Length);
        Assert.True(file.GetSpan().SequenceEqual(copy));
        // The last byte is read through the raw pointer too, which shows that the pointer and the
        // length describe the same range.
        Assert.Equal(copy[^1], file.Pointer[file.Length - 1]);

        TrueTypeMetrics read = TrueTypeMetrics.Read(path);
        TrueTypeMetrics mapped = TrueTypeMetrics.Of(file.Memory);
        // The set mixes Latin, a blank, Chinese, a code point above U+FFFF and the unassigned
        // U+0378; a face may lack some of them, and both readers must then still agree.
        foreach (int cp in new[] { 'H', 'g', ' ', '€', '金', '：', 0x1F600, 0x0378 })
        {
            Assert.Equal(read.GlyphIndex(cp), mapped.GlyphIndex(cp));
            Assert.Equal(read.Advance(cp, 24), mapped.Advance(cp, 24));
            Assert.Equal(read.ImageWidth(cp, 96), mapped.ImageWidth(cp, 96));
            Assert.Equal(read.ImageBottom(cp, 13), mapped.ImageBottom(cp, 13));
        }
    }

    [Fact]
    public void Open_EmptyFile_FailsWithInvalidData()
    {
        string path = Path.Combine(Path.GetTempPath(), "carom-empty-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, []);
        try
        {
            Assert.Throws<InvalidDataException>(() => FontFile.Open(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Dispose_ThenRead_FailsAndDisposingAgainIsHarmless()
    {
        string path = Path.Combine(Path.GetTempPath(), "carom-small-file-" + Guid.NewGuid().ToString("N") + ".bin");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        try
        {
            FontFile file = FontFile.Open(path);
            Assert.Equal(5, file.Length);
            Assert.Equal(3, file.GetSpan()[2]);
            Assert.Throws<ArgumentOutOfRangeException>(() => file.Pin(6));
            ((IDisposable)file).Dispose();
            // Length is read because a lambda passed to Assert.Throws cannot return a span, which
            // cannot be boxed.
            Assert.Throws<ObjectDisposedException>(() => file.GetSpan().Length);
            ((IDisposable)file).Dispose();
        }
        finally
        {
            File.Delete(path);
        }
    }
}
