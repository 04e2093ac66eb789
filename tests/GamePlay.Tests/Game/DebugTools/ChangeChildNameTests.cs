/*
 * Checks the debug tool that renames the nodes below a root with a prefix and a running number,
 * both through direct calls and through console commands. Tree builds the same small hierarchy for
 * each test, and Names reads the names back depth first, so an expected list shows which nodes
 * were renamed and in what order. A HeadlessHost is created before any scene object and disposed
 * at the end of the test.
 */
using System.Collections.Generic;
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using GamePlay.Game.DebugTools;

namespace GamePlay.Tests.Game.DebugTools;

public sealed class ChangeChildNameTests
{
    /// <summary>Root with a(a1, a2 inactive), b (inactive), c(c1); the namer on its own object "Namer".</summary>
    private static ChangeChildName Tree(string preName = "Block")
    {
        var root = new SceneObject("Root");
        SceneObject a = Child(root, "a");
        Child(a, "a1");
        // Inactive nodes sit at two depths, here and at b, so a walk that skipped them would give
        // different numbers.
        Child(a, "a2").SetActive(false);
        Child(root, "b").SetActive(false);
        Child(Child(root, "c"), "c1");
        // The namer sits outside Root, so it is neither renamed nor counted.
        ChangeChildName namer = new SceneObject("Namer").AddComponent<ChangeChildName>();
        namer.Root = root.Transform;
        namer.PreName = preName;
        return namer;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Adds a node's name before going down into it, which gives a, a1, a2, b, c, c1 for the
    /// untouched tree. The root's own name is left out, so tests check it separately.
    /// </summary>
    private static List<string> Names(Transform root)
    {
        var names = new List<string>();
        void Walk(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                names.Add(t.GetChild(i).SceneObject.Name);
                Walk(t.GetChild(i));
            }
        }

        Walk(root);
        return names;
    }

    [Fact]
    public void ChangeChildNameSun_ThreeDirectChildren_AreBlock1Block2Block3AndGrandchildrenKeepTheirNames()
    {
        using var host = new HeadlessHost();
        ChangeChildName namer = Tree();

        namer.ChangeChildNameSun();

        // Inactive b still takes number 2, and the grandchildren listed between the direct
        // children use up no number.
        Assert.Equal(["Block1", "a1", "a2", "Block2", "Block3", "c1"], Names(namer.Root!));
        Assert.Equal("Root", namer.Root!.SceneObject.Name);
        Assert.Equal(3, namer.Named.Count);
    }

    [Fact]
    public void ChangeChildNameNoSun_NumbersEveryNodeDepthFirstWithInactiveOnesAndSkipsTheRoot()
    {
        using var host = new HeadlessHost();
        ChangeChildName namer = Tree("P");

        namer.ChangeChildNameNoSun();

        // One counter runs through all depths: a is 1, a1 is 2, a2 is 3, b is 4, c is 5 and c1 is
        // 6.
        Assert.Equal(["P1", "P2", "P3", "P4", "P5", "P6"], Names(namer.Root!));
        Assert.Equal(["P1", "P2", "P3", "P4", "P5", "P6"], new List<Transform>(namer.Named).ConvertAll(t => t.SceneObject.Name));
        Assert.Equal("Root", namer.Root!.SceneObject.Name);
    }

    [Fact]
    public void GetChildCountAndLogChildName_CountDirectChildrenAndLogTheLastRunsNamesInOrder()
    {
        using var host = new HeadlessHost();
        ChangeChildName namer = Tree();
        var logged = new List<string>();
        void OnLine(EngineLogLevel level, string text, object? context) => logged.Add(text);
        // Renames before the handler is attached, so lines logged by the renaming itself cannot
        // end up in the list.
        namer.ChangeChildNameSun();
        // LineWritten is a static event, so the handler must come off even when a call throws, or
        // it would go on receiving lines from later tests.
        EngineLog.LineWritten += OnLine;
        try
        {
            namer.GetChildCount();
            namer.LogChildName();
        }
        finally
        {
            EngineLog.LineWritten -= OnLine;
        }

        // ChildCount is text, and it counts the three direct children, not all six nodes.
        Assert.Equal("3", namer.ChildCount);
        Assert.Equal(["Block1", "Block2", "Block3"], logged);
    }

    /// <summary>
    /// The first argument names the object that carries the namer and an optional second one
    /// replaces the prefix; without it the "Block" set by Tree applies. The last two cases keep
    /// apart an unknown object and an object that lacks the component.
    /// </summary>
    [Theory]
    [InlineData("ChangeChildNameSun Namer", true, "Block1, Block2, Block3")]
    [InlineData("ChangeChildNameSun Namer Row", true, "Row1, Row2, Row3")]
    [InlineData("ChangeChildNameNoSun Namer", true, "Block1, Block2, Block3, Block4, Block5, Block6")]
    [InlineData("GetChildCount Namer", true, "3")]
    [InlineData("ChangeChildNameSun Nobody", false, "ChangeChildNameSun failed: No scene object is named \"Nobody\".")]
    [InlineData("GetChildCount Root", false, "GetChildCount failed: \"Root\" has no ChangeChildName.")]
    public void ConsoleCommands_OnANamedObject_RunItsOperation(string line, bool success, string message)
    {
        using var host = new HeadlessHost();
        Tree();
        host.Step();

        ConsoleResult result = CommandRegistry.Execute(line);

        Assert.Equal((success, message), (result.Success, result.Message));
    }
}
