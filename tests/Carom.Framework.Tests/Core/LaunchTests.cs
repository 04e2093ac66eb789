/*
 * Boots the framework from scenes in a content sandbox and checks the state that Launch leaves
 * behind, then checks the platform paths, the memory thresholds and the configuration cache beside
 * it. The two start-up tests load a scene, let the sandbox host run frames, and read the static
 * results Launch.Finished and Launch.LastWalk. Memory size, platform and the log event are static,
 * so a test that changes one puts it back in a finally block. The class belongs to the global
 * state collection because of that shared state.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Commands;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class LaunchTests
{
    [Fact]
    public void StartUp_FromTheRealLaunchScene_CreatesManagersInOrderAndFinishes()
    {
        using var content = new ContentSandbox();
        var messages = new List<string>();
        EngineLog.LineWritten += Collect;
        // 4608 MB divided by 1024 is 4.5 GB. That gives the logged "内存:4.5" and, being at least 4
        // and below 5, the width scale 0.5 checked further down.
        SystemInfo.OverrideMemorySize(4608);
        try
        {
            SceneManager.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(content.Host.RunUntil(() => Launch.Finished, 30));

            // Only the first three managers are compared, so further managers may follow them, but
            // these three must come first and in this order.
            Assert.Equal([typeof(ConfigManager), typeof(DomainManager), typeof(UIManager)], Launch.LastWalk!.Managers.ConvertAll(m => m.GetType())[..3]);
            Assert.Same(SceneObject.Find(UIManager.RootName)!.GetComponent<Canvas>(), UIManager.Ins.Canvas);
            Assert.True(UIManager.Ins.Canvas!.SceneObject.KeptAcrossScenes);
            Assert.NotNull(EventSystem.Current);
            Assert.IsType<PatchRes>(Res.Default);
            Assert.True(Vibration.IsInitialized);
            Assert.Equal(120, Application.TargetFrameRate);
            Assert.Contains("内存:4.5", messages);
            Assert.Equal(0.5f, RenderScale.WidthScale);
            // The command runs after the start-up scale was checked, so 0.8 can only come from the
            // command and not from the memory rule.
            Assert.True(CommandRegistry.Execute("分辨率 0.8").Success);
            Assert.Equal(0.8f, RenderScale.HeightScale);
        }
        finally
        {
            SystemInfo.OverrideMemorySize(null);
            EngineLog.LineWritten -= Collect;
        }

        void Collect(EngineLogLevel level, string text, object? context) => messages.Add(text);
    }

    [Fact]
    public void StartUp_WithoutUIRoot_EndsBeforeTheClassWalk()
    {
        using var content = new ContentSandbox();
        // The scene holds the Launch component and nothing else, so the search for the UI root has
        // to fail.
        content.Write("Assets/Scenes/NoRoot.scene", """{ "objects": [ { "name": "Launch", "components": [ { "type": "Launch" } ] } ] }""");

        SceneManager.LoadScene("Assets/Scenes/NoRoot.scene");
        // A fixed number of frames is run because there is no finishing condition to wait for.
        // LastWalk staying null then shows that start-up ended before the walk, not during it.
        content.Host.RunFrames(10);

        Assert.False(Launch.Finished);
        Assert.Null(Launch.LastWalk);
        Assert.Contains(content.Host.LoggedErrors, e => e.Contains("UIRoot", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each threshold belongs to the higher step: 3.9 gives 0.4, exactly 4 gives 0.5, 4.99 still
    /// gives 0.5, and exactly 5 gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 0.4f)]
    [InlineData(4f, 0.5f)]
    [InlineData(4.99f, 0.5f)]
    [InlineData(5f, 0.8f)]
    public void RenderScaleFor_UsesTheMemoryThresholds(float gigabytes, float expected) => Assert.Equal(expected, Launch.RenderScaleFor(gigabytes));

    /// <summary>
    /// Editor and player of one desktop system share a folder name. A platform value outside the
    /// table gives an empty string and does not throw.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.OSXEditor, "OSX")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.WindowsEditor, "Windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.LinuxEditor, "Linux")]
    [InlineData((RuntimePlatform)12, "")]
    public void GetPlatformPath_FollowsTheFolderTable(RuntimePlatform platform, string folder) => Assert.Equal(folder, FApplication.GetPlatformPath(platform));

    [Fact]
    public void Paths_OnAndroid_PersistentIsPrefixedAndStreamingIsNot()
    {
        Application.SetPlatformOverride(RuntimePlatform.Android);
        try
        {
            Assert.StartsWith("file:///", FApplication.persistentDataPath, StringComparison.Ordinal);
            Assert.False(FApplication.streamingAssetsPath.StartsWith("file:///", StringComparison.Ordinal));
            Assert.True(FApplication.IsMobile);
            Assert.False(FApplication.IsPC);
        }
        finally
        {
            Application.SetPlatformOverride(null);
        }
    }

    /// <summary>
    /// The second Load must return the very same object, so a change made through one reference is
    /// seen by the other holders. The values come from the sandbox content.
    /// </summary>
    [Fact]
    public void ConfigBase_LoadsTheSameAssetOnce()
    {
        using var content = new ContentSandbox();
        FrameworkRuntimeConfig? first = ConfigBase.Load<FrameworkRuntimeConfig>();
        Assert.NotNull(first);
        Assert.Same(first, ConfigBase.Load<FrameworkRuntimeConfig>());
        Assert.Equal("GamePlay", first.GameDllName);
        Assert.Equal("v1.0", first.GameVersion);
        Assert.Equal("Game@hotfix", first.HotfixConfig.DllName);
    }
}
