/*
 * Covers the two Res backends, PatchRes and ResourcesRes: how they are created and configured, and
 * how they load, instantiate, cancel and release assets. Each test that touches content opens a
 * ContentSandbox first, writes the files it needs, starts the operation and then runs host frames
 * until the result is done. Results do not advance by themselves, so assertions come after the
 * pumping unless the test is about a result that is complete at once. Reference counts and the
 * Handles dictionary show what a Res still owns.
 */
using System.Numerics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Assets;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the platform override, launch options and scene objects are static state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResTests
{
    /// <summary>
    /// Position, rotation and scale all differ from the identity values, so a test can tell a
    /// placement that was overwritten from one that was kept.
    /// </summary>
    private const string Prefab = """
        { "name": "Piece", "transform": { "position": [5, 5, 5], "rotation": [0, 30, 0], "scale": [3, 3, 3] },
          "components": [ { "type": "PieceMarker" } ] }
        """;

    [Fact]
    public void Default_IsOneObject_CreateMakesANewOneEachTime()
    {
        using var content = new ContentSandbox();
        Assert.Same(Res.Default, Res.Default);
        Assert.IsType<ResourcesRes>(Res.Default);
        Assert.NotSame(Res.Create(), Res.Create());
    }

    /// <summary>
    /// The folder name is not the enum name: WindowsPlayer becomes "Windows" and LinuxPlayer
    /// "Linux". The host is put in front unchanged, so an empty one leaves a URL that starts with a
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example", RuntimePlatform.Android, "http://cdn.example/CDN/Android/v1.0")]
    [InlineData("", RuntimePlatform.WindowsPlayer, "/CDN/Windows/v1.0")]
    [InlineData("h", RuntimePlatform.LinuxPlayer, "h/CDN/Linux/v1.0")]
    public void DownloadUrl_JoinsHostCdnPlatformFolderAndVersion(string host, RuntimePlatform platform, string expected)
    {
        using var content = new ContentSandbox();
        Application.SetPlatformOverride(platform);
        try
        {
            var res = new PatchRes { HostServerURL = host, FallbackHostServerURL = host };
            Assert.Equal(expected, res.DownloadUrl);
            Assert.Equal(expected, res.FallbackDownloadUrl);
        }
        finally
        {
            // The override is static and would leak into later tests if an assertion failed before
            // it was cleared.
            Application.SetPlatformOverride(null);
        }
    }

    /// <summary>
    /// With no options at all the mode is EditorSimulate. A server given without a mode switches it
    /// to Host, but an explicit mode wins, so Offline stays Offline even with a server.
    /// </summary>
    [Theory]
    [InlineData(null, null, PatchPlayMode.EditorSimulate, "")]
    [InlineData(null, "http://cdn", PatchPlayMode.Host, "http://cdn")]
    [InlineData(PatchPlayMode.Offline, "http://cdn", PatchPlayMode.Offline, "http://cdn")]
    public void PatchSettings_LaunchOptionsWinOverTheAsset_AndAServerMeansHost(PatchPlayMode? mode, string? server, PatchPlayMode expectedMode, string expectedServer)
    {
        using var content = new ContentSandbox();
        // The first row leaves Launch null instead of passing empty options, so it tests the
        // settings with no launch options present.
        PatchSettings.Launch = mode is null && server is null ? null : new PatchLaunchOptions(mode, server, null);
        try
        {
            Assert.Equal(expectedMode, PatchSettings.Current.PlayMode);
            Assert.Equal(expectedServer, PatchSettings.Current.HostServerURL);
        }
        finally
        {
            PatchSettings.Launch = null;
        }
    }

    [Fact]
    public void DownloadProgress_Text_IsDownloadedSlashTotalTwoSpacesSpeed()
    {
        // The fraction 0.7 does not appear in the text; only the three strings do.
        Assert.Equal("1.5KB/3.0MB  .5KB", new DownloadProgress("1.5KB", "3.0MB", ".5KB", 0.7f).ToString());
    }

    [Fact]
    public void ResourcesRes_NothingToDownload_ResultsAreAlreadyComplete()
    {
        using var content = new ContentSandbox();
        var res = new ResourcesRes();
        // No frame is run in this test, so each result must already be complete when the call
        // returns.
        Assert.True(res.Init().IsDone);
        IProgressResult<float, string> size = res.CheckDownloadSize();
        Assert.True(size.IsDone);
        // The size is null here, while PatchRes in simulation mode reports an empty string, so
        // callers must handle both.
        Assert.Null(size.Result);
        Assert.True(res.DownloadAssets().IsDone);
    }

    [Fact]
    public void InstantiateAsync_UnderParentInLocalSpace_SitsAtTheParentsOriginWithIdentityPlacement()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", Prefab);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var res = new PatchRes();

        // The prefab's own placement is dropped: position (5, 5, 5), the 30 degree turn and scale
        // 3 become local zero, identity and one. The instance therefore ends up at the parent's
        // world position, (10, 0, 0).
        IProgressResult<float, SceneObject> result = res.InstantiateAsync("Assets/Piece.prefab", parent.Transform, false);
        Assert.True(content.Host.RunUntil(() => result.IsDone, 10));

        SceneObject instance = result.Result;
        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), instance.Transform.Position);
        Assert.Equal(Quaternion.Identity, instance.Transform.LocalRotation);
        Assert.Equal(Vector3.One, instance.Transform.LocalScale);
        Assert.True(instance.ActiveInHierarchy);
    }

    [Fact]
    public void InstantiateAsync_AtPositionAndRotation_SetsThemLocally()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", Prefab);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 1, 0);
        var res = new PatchRes();

        IProgressResult<float, PieceMarker> result = res.InstantiateAsync<PieceMarker>("Assets/Piece.prefab", new Vector3(2, 0, 0), Quaternion.Identity, parent.Transform);
        Assert.True(content.Host.RunUntil(() => result.IsDone, 10));

        // The position is taken as local: (2, 0, 0) under a parent at (0, 1, 0) gives (2, 1, 0) in
        // the world. Unlike the overload without a position, this one leaves the prefab's scale of
        // 3 alone.
        Assert.Equal(new Vector3(2, 1, 0), result.Result.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 3), result.Result.Transform.LocalScale);
    }

    [Fact]
    public void TypedInstantiateAsync_CancelledBeforeTheLoadFinishes_DestroysTheLateInstance()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", Prefab);
        var res = new PatchRes();

        IProgressResult<float, PieceMarker> result = res.InstantiateAsync<PieceMarker>("Assets/Piece.prefab", null, false);
        // No frame has run yet, so the cancel comes before the load can finish. The five frames
        // after it give a late instance the chance to appear.
        Assert.True(result.Cancel());
        content.Host.RunFrames(5);

        Assert.True(result.IsCancelled);
        // The search also returns the loaded prefab's template, which is not an instance and has
        // to be filtered out. Inactive objects are included so that a hidden leftover would be
        // found too.
        Assert.Empty(SceneObject.FindAllComponents<PieceMarker>(includeInactive: true).FindAll(p => !p.SceneObject.IsTemplate));
    }

    [Fact]
    public void InstantiateAsync_OfAMissingBuiltInResource_CompletesWithNoInstance()
    {
        using var content = new ContentSandbox();
        IProgressResult<float, SceneObject> result = new ResourcesRes().InstantiateAsync("Nope", null, false);
        Assert.True(content.Host.RunUntil(() => result.IsDone, 10));
        // A missing built-in resource counts as a normal completion with null, whereas PatchRes
        // reports a missing key as an exception. Callers of this backend have to check the result
        // itself.
        Assert.Null(result.Result);
        Assert.Null(result.Exception);
    }

    /// <summary>
    /// The first key does not exist. The second names an asset of another type, and as the test
    /// writes no files, it has to be in the content already available to the sandbox.
    /// </summary>
    [Theory]
    [InlineData("Assets/Nope.prefab", "No asset has the key \"Assets/Nope.prefab\".")]
    [InlineData("Assets/Res/Config/ModelData.json", "The asset \"Assets/Res/Config/ModelData.json\" is not a SceneObject.")]
    public void PatchRes_LoadOfAMissingOrMistypedAsset_FailsWithTheHandlesErrorText(string key, string error)
    {
        using var content = new ContentSandbox();
        var res = new PatchRes();
        IProgressResult<float, SceneObject> load = res.LoadAssetAsync<SceneObject>(key);
        IProgressResult<float, SceneObject> instance = res.InstantiateAsync(key, null, false);
        Assert.True(content.Host.RunUntil(() => load.IsDone && instance.IsDone, 10));

        Assert.Equal(error, load.Exception?.Message);
        // InstantiateAsync passes on the load's error text unchanged, so both calls report the
        // same message.
        Assert.Equal(error, instance.Exception?.Message);
        Assert.Null(instance.Result);
    }

    [Fact]
    public void Release_GivesBackOnlyItsOwnReference_TheAssetStaysLoadedWhileAnotherHolderHasIt()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", Prefab);
        var window = new PatchRes();
        var shared = new PatchRes();
        IProgressResult<float, SceneObject> mine = window.LoadAssetAsync<SceneObject>("Assets/Piece.prefab");
        IProgressResult<float, SceneObject> theirs = shared.LoadAssetAsync<SceneObject>("Assets/Piece.prefab");
        Assert.True(content.Host.RunUntil(() => mine.IsDone && theirs.IsDone, 10));
        // Both holders get the same object, so destroying it for one would break the other.
        Assert.Same(mine.Result, theirs.Result);

        window.Release();
        // The repeated Release must do nothing. If it gave back a second reference, the count
        // would fall from 1 to 0 and the other holder would lose its asset.
        window.Release();
        Assert.False(theirs.Result.IsDestroyed);
        Assert.Equal(1, Carom.Engine.Content.ContentLoader.ReferenceCount("Assets/Piece.prefab"));

        shared.Release();
        // The asset is destroyed only when the last reference goes, here with the second holder's
        // Release.
        Assert.True(theirs.Result.IsDestroyed);
        Assert.Equal(0, Carom.Engine.Content.ContentLoader.ReferenceCount("Assets/Piece.prefab"));
    }

    [Fact]
    public void PatchRes_InSimulationMode_HasNothingToDownload()
    {
        using var content = new ContentSandbox();
        var res = new PatchRes();
        Carom.Framework.Async.Result.IAsyncResult init = res.Init();
        // Unlike ResourcesRes, PatchRes is given frames to finish Init, even when there is nothing
        // to fetch.
        Assert.True(content.Host.RunUntil(() => init.IsDone, 10));
        Assert.Equal(PatchPlayMode.EditorSimulate, res.PlayMode);

        IProgressResult<float, string> size = res.CheckDownloadSize();
        IProgressResult<DownloadProgress> download = res.DownloadAssets();
        Assert.True(content.Host.RunUntil(() => size.IsDone && download.IsDone, 10));
        Assert.Equal(string.Empty, size.Result);
        // With nothing to download the operation completes without a progress value, so a null
        // result is not a failure.
        Assert.Null(download.Result);
        Assert.Null(download.Exception);
    }

    [Fact]
    public void PatchRes_LoadingAKeyTwice_KeepsTheSecondHandle_AndReleaseCancelsRunningLoads()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", Prefab);
        var res = new PatchRes();
        IProgressResult<float, SceneObject> first = res.LoadAssetAsync<SceneObject>("Assets/Piece.prefab");
        // One frame lets the first load put its handle into Handles, so it can be compared after
        // the second load.
        content.Host.Step();
        var firstHandle = res.Handles["Assets/Piece.prefab"];
        IProgressResult<float, SceneObject> second = res.LoadAssetAsync<SceneObject>("Assets/Piece.prefab");
        content.Host.Step();
        // Handles has one entry per key: the second load replaces the first handle instead of
        // adding to it, yet both results still complete.
        Assert.Single(res.Handles);
        Assert.NotSame(firstHandle, res.Handles["Assets/Piece.prefab"]);
        Assert.True(content.Host.RunUntil(() => first.IsDone && second.IsDone, 10));

        // Release follows before any frame runs, so this load is still running and it does not
        // matter that the file was never written.
        IProgressResult<float, SceneObject> running = res.LoadAssetAsync<SceneObject>("Assets/Other.prefab");
        res.Release();
        content.Host.RunFrames(3);

        Assert.True(running.IsCancelled);
        // Release cancels only what is still running; a load that has finished keeps its outcome.
        Assert.False(first.IsCancelled);
        Assert.Empty(res.Handles);
    }

    /// <summary>
    /// Units step by 1024 and KB is the smallest: 512 / 1024 = 0.5 is printed as ".5KB", and
    /// 1610612736 / 1024³ = 1.5 as "1.5GB". Zero still keeps its decimal, as ".0KB".
    /// </summary>
    [Theory]
    [InlineData(1536L, "1.5KB")]
    [InlineData(512L, ".5KB")]
    [InlineData(1048576L, "1.0MB")]
    [InlineData(1610612736L, "1.5GB")]
    [InlineData(0L, ".0KB")]
    public void FormatBytes_OneDecimalNoLeadingZero(long bytes, string expected) => Assert.Equal(expected, PatchRes.FormatBytes(bytes));
}

/// <summary>
/// The Prefab text names this type as a string, so renaming the class means changing that text too.
/// </summary>
public sealed class PieceMarker : Behaviour;
