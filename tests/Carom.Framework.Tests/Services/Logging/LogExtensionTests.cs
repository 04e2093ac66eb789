/*
 * Checks the logging methods that can be called on an object: the tag taken from it, the calling
 * method named in the line, and the object handed on as context. Apart from the tag test, they
 * open a LogSandbox, set the Log switches they need, log, and read back the captured lines. The
 * small private classes at the end supply the different kinds of LOG_TAG.
 */
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Services.Logging;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Logging;

[Collection(GlobalStateCollection.Name)]
public sealed class LogExtensionTests
{
    /// <summary>
    /// A public LOG_TAG counts whether it is an instance field, a constant or inherited. A private
    /// or null one falls back to the class name.
    /// </summary>
    public static TheoryData<object, string> TagCases => new()
    {
        { new Untagged(), nameof(Untagged) },
        { new InstanceTagged(), "instance-tag" },
        { new ConstTagged(), "const-tag" },
        { new InheritsTag(), "instance-tag" },
        { new PrivateTag(), nameof(PrivateTag) },
        { new NullTag(), nameof(NullTag) },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void GetLogTag_PublicLogTagFieldOrShortClassName(object obj, string expected)
    {
        Assert.Equal(expected, LogExtension.GetLogTag(obj));
    }

    [Fact]
    public void Msg_FromAMethod_LineNamesTagAndCallingMethod()
    {
        using var sandbox = new LogSandbox();
        // The method name comes from the call stack, so without this switch the line has no
        // prefix.
        Log.EnableStack = true;

        new InstanceTagged().Msg("a", 1);
        new Untagged().Error("b");

        Assert.Equal(
            [
                (EngineLogLevel.Message, "> instance-tag::" + nameof(Msg_FromAMethod_LineNamesTagAndCallingMethod) + "()--->a\t1\t"),
                (EngineLogLevel.Error, "> Untagged::" + nameof(Msg_FromAMethod_LineNamesTagAndCallingMethod) + "()--->b\t"),
            ],
            sandbox.Lines.Select(l => (l.Level, l.Text)));
    }

    [Fact]
    public void Warning_EnableStackOff_NoMethodSoNoTagEither()
    {
        using var sandbox = new LogSandbox();

        new InstanceTagged().Warning("w");

        // With no caller name the whole prefix goes, although this object does have a tag.
        Assert.Equal(string.Empty, LogExtension.GetLogCallerMethod());
        var line = Assert.Single(sandbox.Lines);
        Assert.Equal((EngineLogLevel.Warning, "> w\t"), (line.Level, line.Text));
    }

    [Fact]
    public void Msg_OnSceneObject_PassesItAsContext_PlainObjectPassesNone()
    {
        using var host = new HeadlessHost();
        using var sandbox = new LogSandbox();
        var go = new SceneObject("ball");

        go.Msg("x");
        new Untagged().Msg("y");

        // The captured context must be the scene object itself; a plain object gives null.
        Assert.Same(go, sandbox.Lines[0].Context);
        Assert.Null(sandbox.Lines[1].Context);
    }

    [Fact]
    public void Assert_FileOn_WritesMarkerLineOnlyWhenFalse()
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;

        // The true condition leaves no trace, and the false one goes to the file but not to the
        // console.
        new Untagged().Assert(true, "fine");
        new Untagged().Assert(false, "broken");

        Assert.Empty(sandbox.Lines);
        Assert.Equal(["[A]broken"], sandbox.ReadLogFileLines());
    }

    private sealed class Untagged;

    private class InstanceTagged
    {
        public string LOG_TAG = "instance-tag";
    }

    private sealed class InheritsTag : InstanceTagged;

    private sealed class ConstTagged
    {
        public const string LOG_TAG = "const-tag";
    }

    private sealed class PrivateTag
    {
        private readonly string LOG_TAG = "hidden";

        public override string ToString() => LOG_TAG;
    }

    private sealed class NullTag
    {
        public string? LOG_TAG = null;

        public override string ToString() => LOG_TAG ?? string.Empty;
    }
}
