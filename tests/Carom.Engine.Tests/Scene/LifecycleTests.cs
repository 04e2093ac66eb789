/*
 * Steps a headless host frame by frame and checks which lifecycle callbacks behaviours get, in
 * what order and on which frame. Most tests attach a Recorder that writes its callbacks into a
 * journal list, cause one change, step the host and compare the journal with the expected entries.
 * The number after @ in an entry is the frame, counted from 1 at the host's first step. Many tests
 * clear the journal after their setup, so the comparison covers just what follows. The nested
 * Spawner, Killer and Thrower act from inside their own Update, to cause changes in the middle of
 * a frame.
 */
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    [Fact]
    public void AddComponent_OnActiveObject_AwakesAndEnablesAtOnceAndStartsBeforeFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;

        // Awake and OnEnable ran inside AddComponent, before the journal was attached.
        Assert.Empty(journal);
        Assert.True(r.IsActiveAndEnabled);

        host.Step(0.02f);

        // The fixed step of frame 1 came before Start, so it skipped the unstarted behaviour.
        Assert.Equal(["r.Start", "r.Update@1", "r.LateUpdate@1"], journal);
    }

    [Fact]
    public void Frame_RunsPhasesInOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder("r", journal);
        // Frame 1 gets Start out of the way. Without it the fixed step of the measured frame would
        // skip the behaviour, and FixedUpdate would be missing from the list below.
        host.Step(0.02f);
        // Each argument after the label is one wait, and null waits for the next frame's update.
        // "frame" has two waits, so frame 2 shows its first resume and no end; "end" and "fixed"
        // have one wait each, so they resume and end within frame 2.
        r.StartRoutine(r.Trace("frame", null, null));
        r.StartRoutine(r.Trace("end", new WaitForEndOfFrame()));
        r.StartRoutine(r.Trace("fixed", new WaitForFixedUpdate()));
        journal.Clear();

        host.Step(0.02f);

        Assert.Equal(
            ["r.FixedUpdate@2", "fixed.resume@2", "fixed.end@2", "r.Update@2", "frame.resume@2", "r.LateUpdate@2", "end.resume@2", "end.end@2"],
            journal);
    }

    [Fact]
    public void Start_OfBehaviourAddedDuringUpdate_RunsNextFrameBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Journal = journal;
        // The spawner's Update creates the child during frame 1. The child wakes inside SetActive,
        // but its Start and first Update are held over to frame 2.
        host.Step();
        Assert.Equal(["child.Awake", "child.OnEnable"], journal);

        host.Step();
        // Fixed-step entries are filtered out, so the check does not depend on how many fixed
        // steps a default step runs.
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update@2", "child.LateUpdate@2"], Without(journal, "FixedUpdate"));
    }

    [Fact]
    public void Destroy_DuringUpdate_ObjectStaysUntilEndOfFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var target = NewRecorder("t", journal);
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Target = target.SceneObject;
        killer.Journal = journal;
        host.Step();

        // Killer writes this entry right after its Destroy call, so finding it shows that the
        // target still counted as alive within that Update. The LateUpdate entry then shows that
        // it lived through the rest of the frame.
        Assert.Contains("killer.saw-target-alive-after-destroy", journal);
        Assert.Contains("t.LateUpdate@1", journal);
        SceneObject targetObject = target.SceneObject;
        Assert.True(targetObject == null);
        Assert.False(targetObject);
        // The local is never reassigned, so this holds only because the == operator treats a
        // destroyed component as null. A test with "is null" would still see the old reference.
        Assert.True(target == null);
        // Just the last two entries are compared, because destruction must come after everything
        // else the target did in the frame.
        Assert.Equal(["t.OnDisable", "t.OnDestroy"], journal[^2..]);

        journal.Clear();
        host.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("t.", System.StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyImmediate_DestroysSubtreeNow_DisablingAllBeforeAnyOnDestroy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = NewRecorder("p", journal);
        var child = NewRecorder("c", journal);
        child.Transform.SetParent(parent.Transform);
        journal.Clear();

        SceneObject.DestroyImmediate(parent.SceneObject);

        // No frame is stepped in between. Disabling goes from parent to child and destroying from
        // child to parent, so a parent's OnDestroy runs when its children are already gone.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy"], journal);
        Assert.True(child.SceneObject == null);
        Assert.Equal(0, EngineRuntime.LiveObjectCount);
    }

    [Fact]
    public void SetActive_False_OnParent_StopsUpdatesAndRoutinesOfSubtree_AndReactivationDoesNotAwakeAgain()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = NewRecorder("c", journal);
        child.Transform.SetParent(parent.Transform);
        host.Step();
        Routine routine = child.StartRoutine(child.Trace("loop", null, null, null, null));
        journal.Clear();

        parent.SetActive(false);
        // Deactivating the parent leaves the child's own flag alone. ActiveSelf stays true, and
        // that is why reactivating the parent is enough to bring the child back.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        // The routine is ended, not paused: it had four waits left, yet no "loop" entry appears
        // after the reactivation below.
        Assert.True(routine.IsDone);
        // These are frames 2 to 4, so the step after reactivation is frame 5, the number expected
        // in the last check.
        host.RunFrames(3);
        Assert.Equal(["c.OnDisable"], journal);

        journal.Clear();
        parent.SetActive(true);
        host.Step();
        Assert.Equal(["c.OnEnable", "c.Update@5", "c.LateUpdate@5"], Without(journal, "FixedUpdate"));
    }

    [Fact]
    public void Enabled_False_StopsUpdatesButKeepsRoutinesRunning()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder("r", journal);
        host.Step();
        r.StartRoutine(r.Trace("k", null, null));
        journal.Clear();

        r.Enabled = false;
        host.RunFrames(2);

        // Disabling the behaviour differs from deactivating its object: updates stop, but the
        // routine takes its two waits in frames 2 and 3 and ends in frame 3.
        Assert.Equal(["r.OnDisable", "k.resume@2", "k.resume@3", "k.end@3"], journal);
    }

    [Fact]
    public void InactiveObject_AddComponent_DefersAwakeUntilActivated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("off");
        // The object must be inactive before the component is added. Awake then waits, which
        // leaves time to attach the journal and see Awake recorded.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        host.Step();
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
    }

    [Fact]
    public void Quit_RunsQuitCallbacksOnceAndStopsTheLoop()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        NewRecorder("r", journal);
        host.Step();
        journal.Clear();

        Carom.Engine.Platform.Application.Quit();
        // Quit only asks for the end. This step still runs frame 2 in full, then the quit
        // callbacks and the destruction, and returns false; the second step adds nothing to the
        // journal.
        Assert.False(host.Step());
        Assert.False(host.Step());
        // Quitting ends the process: every object is destroyed after the quit callbacks.
        Assert.Equal(["r.Update@2", "r.LateUpdate@2", "r.Quit", "r.OnDisable", "r.OnDestroy"], Without(journal, "FixedUpdate"));
    }

    [Fact]
    public void FocusAndPause_ChangesReachBehaviours()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        NewRecorder("r", journal);
        host.Step();
        journal.Clear();

        host.Backend.HasFocus = false;
        host.Backend.IsMinimized = true;
        host.Step();

        // Both changes are reported at the start of the next step, focus before pause. The entries
        // after these two are the frame's ordinary callbacks and are left unchecked.
        Assert.Equal(["r.Focus=False", "r.Pause=True"], journal.GetRange(0, 2));
    }

    [Fact]
    public void ThrowingUpdate_IsLoggedAndOtherBehavioursStillRun()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        new SceneObject("bad").AddComponent<Thrower>();
        NewRecorder("good", journal);
        host.Step();

        Assert.Contains("good.Update@1", journal);
        Assert.Contains(host.LoggedErrors, e => e.Contains("boom", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// The object is active, so Awake and OnEnable run inside AddComponent, before the label and
    /// journal are set. The given journal therefore never shows those first two callbacks.
    /// </summary>
    private static Recorder NewRecorder(string label, List<string> journal)
    {
        var obj = new SceneObject(label);
        var r = obj.AddComponent<Recorder>();
        r.Label = label;
        r.Journal = journal;
        return r;
    }

    /// <summary>
    /// Returns a new list and leaves the journal as it was. An entry is dropped if the text occurs
    /// anywhere in it, label included.
    /// </summary>
    private static List<string> Without(List<string> journal, string kind) => journal.FindAll(e => !e.Contains(kind, System.StringComparison.Ordinal));

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// Limits the spawner to one child; without it each later frame would add another and the
        /// journal would grow.
        /// </summary>
        private bool spawned;

        protected internal override void Update()
        {
            if (spawned)
            {
                return;
            }

            spawned = true;
            var child = new SceneObject("child");
            // The child is switched off while it is set up, so that its Awake and OnEnable run at
            // SetActive(true), with the label and journal already in place.
            child.SetActive(false);
            var r = child.AddComponent<Recorder>();
            r.Label = "child";
            r.Journal = Journal;
            child.SetActive(true);
        }
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Target { get; set; }

        public List<string> Journal { get; set; } = [];

        protected internal override void Update()
        {
            SceneObject.Destroy(Target);
            // Runs in the same Update as the Destroy call, so it sees whether destruction is put
            // off. The null check goes through the engine's own equality, which would report a
            // destroyed object as null.
            if (Target != null && Target.ActiveInHierarchy)
            {
                Journal.Add("killer.saw-target-alive-after-destroy");
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new System.InvalidOperationException("boom");
    }
}
