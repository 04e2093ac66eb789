/*
 * Turns the callbacks a behaviour receives into lines of text, in the order they arrive. Update,
 * LateUpdate and FixedUpdate lines end in the frame count, so a test can check the frame as well
 * as the order. Recorders given one list interleave their lines in it, and the Trace routine
 * writes to the same list.
 */
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Support;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a list of its own; lines written before a shared list is set stay in the old one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void Update() => Journal.Add(Label + ".Update@" + Time.FrameCount);

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate@" + Time.FrameCount);

    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate@" + Time.FrameCount);

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    protected internal override void OnApplicationQuit() => Journal.Add(Label + ".Quit");

    /// <summary>
    /// The flag is written as .NET prints it, for example "r.Focus=True".
    /// </summary>
    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add(Label + ".Focus=" + hasFocus);

    protected internal override void OnApplicationPause(bool pauseStatus) => Journal.Add(Label + ".Pause=" + pauseStatus);

    /// <summary>A routine that notes each frame it runs in, yielding what it is given each time.</summary>
    public IEnumerator Trace(string name, params object?[] yields)
    {
        // An iterator's body waits for its first MoveNext, so this notes the frame where the
        // routine first runs, not where Trace was called.
        Journal.Add(name + ".begin@" + Time.FrameCount);
        foreach (object? y in yields)
        {
            yield return y;
            Journal.Add(name + ".resume@" + Time.FrameCount);
        }

        Journal.Add(name + ".end@" + Time.FrameCount);
    }
}
