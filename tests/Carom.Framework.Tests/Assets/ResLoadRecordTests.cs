/*
 * Loads one key over and over through a single Res and compares the managed heap before and after,
 * so any record the Res kept per finished load would show up as growth. A first round of 2,000
 * loads absorbs the one-off allocations, then the baseline is taken and 30,000 more loads follow.
 * Both backends run the same steps, and a final Release has to bring the content's reference count
 * back to zero.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Content;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Assets;

/// <summary>A resource object used for a long time keeps no record of every load it ever made.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResLoadRecordTests
{
    [Theory]
    [InlineData("patch", "Assets/Texts/a.txt")]
    [InlineData("resources", "Texts/a")]
    public void ManyFinishedLoads_OfOneKey_DoNotGrowTheHeap(string kind, string key)
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Texts/a.txt", "a");
        content.Write("Resources/Texts/a.txt", "a");
        Executors.Create(true, true);
        Res res = kind == "patch" ? new PatchRes() : new ResourcesRes();
        Load(res, key, content, 2000);
        long warm = HeapAfterFullCollection();

        Load(res, key, content, 30000);
        long end = HeapAfterFullCollection();

        // The limit works out at about 33 bytes per load, so even one small object kept for each
        // load would exceed it.
        Assert.True(end - warm < 1_000_000, $"30,000 finished loads kept {end - warm} bytes");
        res.Release();
        // The loader counts by full path, while the resources key "Texts/a" has neither the folder
        // nor the extension, so that row needs its path spelled out.
        Assert.Equal(0, ContentLoader.ReferenceCount(key.StartsWith("Assets/", StringComparison.Ordinal) ? key : "Resources/Texts/a.txt"));
    }

    private static void Load(Res res, string key, ContentSandbox content, int count)
    {
        // Counts are rounded up to whole batches of 500: 2000 gives 4 batches, and 750 would load
        // 1000.
        for (int done = 0; done < count; done += 500)
        {
            var batch = new List<IProgressResult<float, TextAsset>>(500);
            for (int i = 0; i < 500; i++)
            {
                batch.Add(res.LoadAssetAsync<TextAsset>(key));
            }

            Assert.True(content.Host.RunUntil(() => batch.TrueForAll(r => r.IsDone), 20));
            Assert.All(batch, r => Assert.Equal("a", r.Result!.Text));
        }
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that were only waiting for their finalizers during
        // the first.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }
}
