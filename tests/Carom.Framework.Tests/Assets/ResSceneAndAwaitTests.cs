/*
 * Checks scene loading through both Res backends and the awaiting of engine requests. The scene
 * tests register a factory under a key, put an old object in the current scene and then run frames
 * until the load swaps one for the other. The await tests pass an async local function to
 * HostPump, which runs it together with the host, and then look at what the await returned.
 */
using System.Threading.Tasks;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.Async.Tasks;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class ResSceneAndAwaitTests
{
    private const string SceneKey = "Scenes/ResSceneLoadTests.scene";

    private static Res Backend(string kind) => kind == "patch" ? new PatchRes() : new ResourcesRes();

    /// <summary>
    /// The completion value differs by backend: resources gives the scene's bare name, without
    /// "Scenes/" and ".scene", and patch gives null.
    /// </summary>
    [Theory]
    [InlineData("resources", "ResSceneLoadTests")]
    [InlineData("patch", null)]
    public void LoadScene_Single_ReplacesTheSceneAndCompletesWithTheBackendsValue(string kind, string? expected)
    {
        using var content = new ContentSandbox();
        SceneManager.Register(SceneKey, _ => new SceneObject("fresh"));
        // It has to exist before the load starts, because its destruction is the proof that Single
        // mode replaced the scene.
        var old = new SceneObject("old");

        IProgressResult<float, string> load = Backend(kind).LoadScene(SceneKey, LoadSceneMode.Single, true);
        Assert.True(content.Host.RunUntil(() => load.IsDone, 10));

        Assert.Null(load.Exception);
        Assert.Equal(expected, load.Result);
        Assert.Equal(1f, load.Progress);
        // The variable still holds a reference, so this can be true only through SceneObject's own
        // equality, which treats a destroyed object as null. Assert.Null would check the bare
        // reference and fail.
        Assert.True(old == null);
        Assert.NotNull(SceneObject.Find("fresh"));
    }

    [Theory]
    [InlineData("resources")]
    [InlineData("patch")]
    public void LoadScene_ActivationHeldBack_WaitsAtNinetyPercentUntilTheEngineLoadIsAllowed(string kind)
    {
        using var content = new ContentSandbox();
        SceneManager.Register(SceneKey, _ => new SceneObject("fresh"));
        var old = new SceneObject("old");

        IProgressResult<float, string> load = Backend(kind).LoadScene(SceneKey, LoadSceneMode.Single, false);
        content.Host.RunFrames(10);

        Assert.False(load.IsDone);
        // Progress stops at 0.9 while activation is held back, and the old scene stays in place
        // until then.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(old == null);
        Assert.Null(SceneObject.Find("fresh"));

        // The result has no switch for activation, so the pending engine load is looked up by its
        // key and released there.
        SceneManager.FindPendingLoad(SceneKey)!.AllowSceneActivation = true;
        Assert.True(content.Host.RunUntil(() => load.IsDone, 10));
        Assert.True(old == null);
        Assert.NotNull(SceneObject.Find("fresh"));
    }

    [Fact]
    public void Await_ContentRequest_GivesTheLoadedAsset()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Awaited.txt", "hello");
        object? asset = null;
        async Task Flow()
        {
            asset = await ContentLoader.LoadAsync<TextAsset>("Assets/Awaited.txt");
        }

        HostPump.Run(content.Host, Flow);

        Assert.Equal("hello", Assert.IsType<TextAsset>(asset).Text);
    }

    [Fact]
    public void Await_WebRequest_GivesTheFinishedRequest()
    {
        using var content = new ContentSandbox();
        Carom.Engine.Net.WebRequest request = Carom.Engine.Net.WebRequest.Get("http://127.0.0.1:9/nothing");
        object? got = null;
        async Task Flow()
        {
            got = await request;
        }

        request.Send();
        // Aborting straight after sending makes the outcome independent of the network: the
        // request ends, but not with Success.
        request.Abort();
        HostPump.Run(content.Host, Flow);

        // Awaiting gives back the request object itself, so the caller reads the outcome from its
        // Result.
        Assert.Same(request, got);
        Assert.True(request.IsDone);
        Assert.NotEqual(Carom.Engine.Net.WebRequestResult.Success, request.Result);
    }
}
