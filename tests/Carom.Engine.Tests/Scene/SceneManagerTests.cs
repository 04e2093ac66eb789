/*
 * Checks how SceneManager replaces, adds, queues and unloads scenes, by registering small builder
 * callbacks under keys and loading them on a headless host. A direct load takes effect within the
 * call, while an asynchronous one completes during a later host step. Objects made by a test
 * before loading stand for the previous scene, and their null comparison tells whether the load
 * destroyed them.
 */
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Scene;

public sealed class SceneManagerTests
{
    [Fact]
    public void LoadScene_Single_ReplacesSceneObjects_ButKeepsThoseKeptAcrossScenes()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneManager.Register("test/level", scene =>
        {
            var built = new SceneObject("built");
            // While a builder runs, adding a component does not wake it at once as it does in a
            // running scene. The label and journal set next are therefore in place when Awake
            // comes.
            var r = built.AddComponent<Recorder>();
            r.Label = "built";
            r.Journal = journal;
        });
        var doomed = new SceneObject("doomed");
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossScenes(kept);

        LoadedScene loaded = SceneManager.LoadScene("test/level");

        // No step is needed: the old scene's objects are already destroyed when LoadScene returns.
        Assert.True(doomed == null);
        Assert.False(kept == null);
        Assert.True(kept.KeptAcrossScenes);
        Assert.Same(loaded, SceneManager.ActiveScene);
        // The kept object survives but does not become a root of the new scene.
        Assert.Equal(["built"], loaded.GetRootObjects().ConvertAll(o => o.Name));
        Assert.NotNull(SceneObject.Find("built"));
        // The builder's objects wake once the whole scene exists.
        Assert.Equal(["built.Awake", "built.OnEnable"], journal);
    }

    [Fact]
    public void LoadSceneAsync_Additive_LoadsNextFrame_AndUnloadRemovesIt()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("test/extra", _ => new SceneObject("extra"));
        var first = new SceneObject("first");

        AsyncOperation operation = SceneManager.LoadSceneAsync("test/extra", LoadSceneMode.Additive);
        Assert.False(operation.IsDone);
        Assert.Null(SceneObject.Find("extra"));
        host.Step();

        Assert.True(operation.IsDone);
        Assert.NotNull(SceneObject.Find("extra"));
        Assert.False(first == null);
        // The two are the scene that was there from the start, holding "first", and the one just
        // added.
        Assert.Equal(2, SceneManager.LoadedScenes.Count);

        Assert.True(SceneManager.UnloadScene("test/extra"));
        Assert.Null(SceneObject.Find("extra"));
        Assert.False(first == null);
    }

    [Fact]
    public void LoadSceneAsync_ActivationHeldBack_WaitsAtNinetyPercentUntilAllowed_AndLaterLoadsQueueBehind()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("test/held", _ => new SceneObject("held"));
        SceneManager.Register("test/after", _ => new SceneObject("after"));
        var old = new SceneObject("old");

        SceneLoadOperation held = SceneManager.LoadSceneAsync("test/held", LoadSceneMode.Single);
        // Must be set before the next step, because a load that is free to activate completes in
        // it.
        held.AllowSceneActivation = false;
        AsyncOperation after = SceneManager.LoadSceneAsync("test/after", LoadSceneMode.Additive);
        host.RunFrames(5);

        Assert.False(held.IsDone);
        // The additive load requested later has nothing holding it back itself; it stays undone
        // because loads finish in the order they were requested.
        Assert.Equal(0.9f, held.Progress);
        Assert.False(after.IsDone);
        Assert.False(old == null);
        Assert.Null(SceneObject.Find("held"));
        Assert.Same(held, SceneManager.FindPendingLoad("test/held"));

        held.AllowSceneActivation = true;
        host.Step();

        Assert.True(held.IsDone);
        Assert.True(after.IsDone);
        Assert.True(old == null);
        Assert.NotNull(SceneObject.Find("held"));
        // This also proves the order within the one step. Had "after" been loaded first, the
        // single-mode load of "held" would have destroyed its object.
        Assert.NotNull(SceneObject.Find("after"));
        Assert.Null(SceneManager.FindPendingLoad("test/held"));
    }

    [Fact]
    public void LoadScene_UnknownKey_Throws()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<System.ArgumentException>(() => SceneManager.LoadScene("no/such/scene"));
        Assert.Contains("no/such/scene", e.Message, System.StringComparison.Ordinal);
    }
}
