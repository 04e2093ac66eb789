using System;
using System.IO;
using Carom.Engine.Headless;
using Carom.Engine.Storage;

namespace Carom.Engine.Raylib.Tests;

public sealed class WindowGeometryTests
{
    private static readonly (int X, int Y, int Width, int Height)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    public static TheoryData<WindowGeometry, WindowGeometry> Fits => new()
    {
        // On the first monitor and within it: kept as it is, full screen too.
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { new(100, 50, 540, 960, true), new(100, 50, 540, 960, true) },

        // On the second monitor, taller than it: as tall as that monitor.
        { new(2000, 10, 540, 2000, false), new(2000, 10, 540, 1024, false) },

        // Smaller than the game lays out in: the minimum.
        { new(10, 10, 100, 100, false), new(10, 10, WindowGeometry.MinWidth, WindowGeometry.MinHeight, false) },

        // On a monitor unplugged since: centred on the first one.
        { new(5000, 3000, 540, 960, false), new(690, 60, 540, 960, false) },

        // Above every monitor's top edge: centred on the first one, title bar reachable.
        { new(100, -500, 540, 960, false), new(690, 60, 540, 960, false) },

        // Partly off the left edge, its top edge still on the monitor: kept there.
        { new(-30, 100, 540, 960, false), new(-30, 100, 540, 960, false) },

        // Only a sliver left on the last monitor: too little to grab, so centred on the first.
        { new(3190, 100, 540, 960, false), new(690, 60, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void FitTo_KeepsTheWindowOnAMonitorThatIsThere(WindowGeometry saved, WindowGeometry expected) =>
        Assert.Equal(expected, saved.FitTo(TwoMonitors));

    [Fact]
    public void FitTo_NoMonitorsKnown_OnlyKeepsTheMinimumSize() =>
        Assert.Equal(new WindowGeometry(-40, -40, WindowGeometry.MinWidth, 900, false), new WindowGeometry(-40, -40, 10, 900, false).FitTo([]));

    [Theory]
    [InlineData(1f, 1080, 540, 960)]
    [InlineData(2f, 2160, 1080, 1920)]
    [InlineData(1.5f, 1600, 810, 1440)]
    [InlineData(1.5f, 1440, 729, 1296)]
    [InlineData(2f, 1200, 608, 1080)]
    [InlineData(2f, 1000, 540, 960)]
    [InlineData(1f, 480, 540, 960)]
    [InlineData(0f, 1080, 540, 960)]
    [InlineData(float.NaN, 0, 540, 960)]
    public void DefaultSize_ScalesUpWithTheMonitorWithinItsHeight(float scale, int monitorHeight, int width, int height)
    {
        (int w, int h) = WindowGeometry.DefaultSize(540, 960, scale, monitorHeight);

        // Within a pixel: the shape is kept and rounding goes either way.
        Assert.InRange(w, width - 1, width + 1);
        Assert.InRange(h, height - 1, height + 1);
    }

    [Fact]
    public void SaveThenLoad_AfterARestart_GivesTheSameGeometry()
    {
        string dir = Path.Combine(Path.GetTempPath(), "carom-geometry-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(dir))
            {
                Assert.Null(WindowGeometry.Load());
                new WindowGeometry(-20, 35, 600, 1000, true).Save();
            }

            using (new HeadlessHost(dir))
            {
                Assert.Equal(new WindowGeometry(-20, 35, 600, 1000, true), WindowGeometry.Load());

                // Half a geometry (a hand-edited file) is none.
                KeyValueSettings.DeleteKey(WindowGeometry.KeyPrefix + "Height");
                Assert.Null(WindowGeometry.Load());
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
