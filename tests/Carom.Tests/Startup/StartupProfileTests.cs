/*
 * Checks that a shipped startup profile is copied into the data folder only when that folder has
 * none, with two temporary folders standing for the data and program folders.
 */
using System.IO;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class StartupProfileTests
{
    [Theory]
    // data folder's own profile, shipped profile -> copied, what the data folder then holds
    [InlineData(null, "shipped", true, "shipped")]
    [InlineData("own", "shipped", false, "own")]
    [InlineData("own", null, false, "own")]
    [InlineData(null, null, false, null)]
    public void Seed_DataFolderAndShippedProfiles_CopiesOnlyIntoAFolderWithoutOne(string? own, string? shipped, bool copied, string? expected)
    {
        using var data = new TempDir();
        using var program = new TempDir();
        string ownFile = Path.Combine(data.Path, StartupProfile.FileName);
        if (own is not null)
        {
            File.WriteAllText(ownFile, own);
        }

        if (shipped is not null)
        {
            File.WriteAllText(Path.Combine(program.Path, StartupProfile.FileName), shipped);
        }

        // The result says whether a copy was made, so it is false both when the data folder's own
        // profile is kept and when there is nothing to ship.
        Assert.Equal(copied, StartupProfile.Seed(data.Path, program.Path));
        Assert.Equal(expected, File.Exists(ownFile) ? File.ReadAllText(ownFile) : null);
    }
}
