using System;
using System.IO;
using Carom.Engine.Platform;

namespace Carom.Engine.Content;

/// <summary>
/// The built-in resources: files under "Resources/" of the content folder, addressed by their
/// path without extension ("Config/FrameworkRuntimeConfig"). Loads go through
/// <see cref="ContentLoader"/>, so they are cached and read the same way.
/// </summary>
public static class BuiltInResources
{
    /// <summary>The folder of the built-in resources inside the content folder.</summary>
    public const string Folder = "Resources";

    /// <summary>The folder of the configuration assets among the built-in resources.</summary>
    public const string ConfigFolder = "Config/";

    // When several files share a name, the first extension here wins.
    private static readonly string[] Preferred = [".asset", ".prefab", ".json", ".txt", ".bytes", ".png", ".wav", ".ogg"];

    /// <summary>The content key of a resource path ("Resources/Config/X.asset"), or null when there is no such file.</summary>
    public static string? KeyOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? baseKey = ContentLoader.ResolvePath(Folder + "/" + path) is null ? null : Folder + "/" + path;
        if (baseKey is null)
        {
            return null;
        }

        string file = Path.Combine(Application.ContentPath, baseKey);
        string? directory = Path.GetDirectoryName(file);
        if (directory is null || !Directory.Exists(directory))
        {
            return null;
        }

        foreach (string extension in Preferred)
        {
            if (File.Exists(file + extension))
            {
                return baseKey + extension;
            }
        }

        string name = Path.GetFileName(file);
        foreach (string candidate in Directory.EnumerateFiles(directory, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) == name)
            {
                return baseKey + Path.GetExtension(candidate);
            }
        }

        return null;
    }

    public static T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    /// <summary>
    /// The resource at <paramref name="path"/> as a <paramref name="type"/>, or null when missing or of another kind.
    /// A damaged configuration asset (under "Config/") is a <see cref="FatalError"/>: the program does
    /// not run on settings it could not read; the error is still thrown to the caller.
    /// </summary>
    public static object? Load(string path, Type type)
    {
        if (KeyOf(path) is not { } key)
        {
            return null;
        }

        try
        {
            return ContentLoader.Load(key, type);
        }
        catch (ContentException e) when (path.StartsWith(ConfigFolder, StringComparison.Ordinal))
        {
            FatalError.Report(FatalError.Describe(key, e));
            throw;
        }
    }

    /// <summary>Starts a load finishing on the next frame; a missing resource finishes with no asset.</summary>
    public static ContentRequest LoadAsync(string path, Type type) => ContentLoader.LoadAsync(KeyOf(path) ?? Folder + "/" + path, type);

    public static bool Unload(string path) => KeyOf(path) is { } key && ContentLoader.Unload(key);
}
