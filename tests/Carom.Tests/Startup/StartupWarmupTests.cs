/*
 * Looks component classes up on the test thread while the warm-up task runs, then awaits the task
 * and asks for an unknown name, which must give null and a message that contains the name.
 */
using System;
using System.Threading.Tasks;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Framework.Core;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class StartupWarmupTests
{
    [Fact]
    public async Task Start_WhileTheMainThreadLooksClassesUp_BothFindTheSameClasses()
    {
        // The warm-up and start-up's own first look-ups run at once: neither may see a half-built index.
        Task warm = StartupWarmup.Start();
        // Repeating the look-ups raises the chance that some of them overlap the warm-up; a single
        // pass could finish before the task has begun.
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(typeof(Launch), ContentTypes.Find(nameof(Launch), typeof(Component), out string? problem));
            Assert.Null(problem);
            Assert.Equal(typeof(Canvas), ContentTypes.Find("Canvas", typeof(Component), out _));
        }

        await warm.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(warm.IsCompletedSuccessfully);
        Assert.Null(ContentTypes.Find("NoSuchComponentAnywhere", typeof(Component), out string? missing));
        Assert.Contains("NoSuchComponentAnywhere", missing, StringComparison.Ordinal);
    }
}
