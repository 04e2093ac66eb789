using System;
using System.Collections.Generic;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// The comparison behind the interface layer's check: which pixels of two RGBA buffers count as
/// different, and the box round them; and which settings of the environment turn the check on.
/// </summary>
public sealed class UILayerCheckTests
{
    private const int W = 5;
    private const int H = 4;

    /// <summary>Pixels (x, y, channel, by how much) changed in the second buffer, and the count and box expected.</summary>
    public static TheoryData<string, int[], int, int[]> Differences() => new()
    {
        { "identical", [], 0, [] },
        { "within the tolerance in every channel", [1, 1, 0, 2, 1, 1, 1, -2, 1, 1, 2, 2, 1, 1, 3, 2], 0, [] },
        { "one step past the tolerance", [3, 2, 1, 3], 1, [3, 2, 1, 1] },
        { "alpha alone", [0, 0, 3, 40], 1, [0, 0, 1, 1] },
        { "two channels of one pixel count once", [2, 1, 0, 9, 2, 1, 2, -9], 1, [2, 1, 1, 1] },
        { "opposite corners", [0, 0, 0, 50, 4, 3, 2, 50], 2, [0, 0, 5, 4] },
        { "last pixel only", [4, 3, 3, -100], 1, [4, 3, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Compare_CountsPixelsBeyondTheTolerance_AndBoxesThem(string name, int[] changes, int count, int[] box)
    {
        byte[] a = Buffer();
        byte[] b = (byte[])a.Clone();
        for (int i = 0; i < changes.Length; i += 4)
        {
            int p = (((changes[i + 1] * W) + changes[i]) * 4) + changes[i + 2];
            b[p] = (byte)(b[p] + changes[i + 3]);
        }

        PixelRect expected = box.Length == 0 ? default : new PixelRect(box[0], box[1], box[2], box[3]);
        (int, PixelRect) forth = UILayerCheck.Compare(a, b, W, H, UILayerCheck.Tolerance);
        (int, PixelRect) back = UILayerCheck.Compare(b, a, W, H, UILayerCheck.Tolerance);
        Assert.True((count, expected) == forth, $"{name}: {forth}");
        Assert.True((count, expected) == back, $"{name}, the other way round: {back}");
    }

    [Fact]
    public void Compare_BufferShorterThanTheSize_Throws()
    {
        byte[] a = Buffer();
        Assert.Throws<ArgumentException>(() => UILayerCheck.Compare(a, a.AsSpan(4), W, H, UILayerCheck.Tolerance));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("0", 0)]
    [InlineData("-3", 0)]
    [InlineData("often", 0)]
    [InlineData("1", 1)]
    [InlineData("30", 30)]
    public void FromEnvironment_OnlyAWholeNumberAboveZero_TurnsTheCheckOn(string? value, int every)
    {
        var environment = new Dictionary<string, string?> { [UILayerCheck.Variable] = value };
        using UILayerCheck? check = UILayerCheck.FromEnvironment(name => environment.GetValueOrDefault(name));
        Assert.Equal(every, check?.Every ?? 0);
    }

    /// <summary>Mid-grey pixels with varied channels, none near 0 or 255, so that a change either way stays in range.</summary>
    private static byte[] Buffer()
    {
        byte[] pixels = new byte[W * H * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(110 + (i % 7));
        }

        return pixels;
    }
}
