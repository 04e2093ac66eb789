/*
 * Declares the classes that the content tests' files name, with fields covering numbers, text,
 * vectors, enums, lists, nested values and references to objects and assets. The loader fills the
 * fields by name, and the tests read them back.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Content;

// Component, data and value classes the content tests' files name.
public enum Mood
{
    /// <summary>
    /// The loader's error for an unknown mood lists these names in this order, and a test compares
    /// that text.
    /// </summary>
    Calm,
    Angry,
}

[Serializable]
public sealed class Stats
{
    public int Hp;
    public List<string> Tags = [];
}

public sealed class Sample : Behaviour
{
    public float Speed;
    public int Count;
    public long Big;
    public bool Flag;
    public string? Title;
    public Vector3 Offset;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so a file that leaves out "turn"
    /// needs this start value.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Mood Mood;
    public List<int> Numbers = [];
    public string[] Words = [];
    public Stats? Stats;
    public SceneObject? Child;
    public Transform? ChildTransform;
    public Marker? ChildMarker;
    public SceneObject? Other;
    public SampleData? Data;
    public TextAsset? Notes;

    [SerializeField]
    private int secret;

    public int Secret => secret;

    /// <summary>
    /// Tells a template, which stays at 0, from a woken instance, which reaches 1.
    /// </summary>
    public int AwakeCount { get; private set; }

    protected internal override void Awake() => AwakeCount++;
}

public sealed class Marker : Behaviour
{
    public string Label = string.Empty;
}

public sealed class SampleData : DataAsset
{
    public int Level;
    public List<Vector3> Points = [];
}
