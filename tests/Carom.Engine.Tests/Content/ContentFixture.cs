/*
 * Runs a headless engine over a temporary content folder and declares the component, data and
 * value classes that content files can name. The constructor points the static
 * Application.ContentPath into the temporary folder, Write and WriteBytes put files there under
 * content keys, and Dispose puts the old path back. That path is shared by the whole process, so
 * two fixtures alive at once would redirect each other's reads and writes.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Content;

/// <summary>A fresh engine whose content folder is a temporary directory the test writes files into.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly TempDir dir = new();
    /// <summary>
    /// Captured by a field initializer, which runs before the constructor body overwrites the
    /// static path; read any later, it would hold the temporary folder.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;

    public ContentFixture()
    {
        Host = new HeadlessHost(Path.Combine(dir.Path, "data"));
        Application.ContentPath = Path.Combine(dir.Path, "content");
    }

    public HeadlessHost Host { get; }

    public void Write(string key, string text)
    {
        // A key may contain folders, so the parent is created first; CreateDirectory does nothing
        // if it exists, and a second write to the same key replaces the text.
        string path = Path.Combine(Application.ContentPath, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteBytes(string key, byte[] bytes)
    {
        string path = Path.Combine(Application.ContentPath, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        // The host stops while its data folder still exists, and the directory is deleted last.
        Host.Dispose();
        Application.ContentPath = previousContent;
        dir.Dispose();
    }
}

public enum Mood
{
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
