using System;
using System.IO;

namespace Carom.Engine.Content.Packages;

/// <summary>
/// Turns names read from a manifest or a server into files inside one folder, refusing every
/// name that could reach outside it: empty names or segments, "." and "..", absolute paths,
/// drive letters, back slashes, control characters, and any existing link on the way.
/// </summary>
public static class PackagePaths
{
    /// <summary>Why <paramref name="name"/> is not a plain relative name ("a/b.bundle"), or null when it is.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }

        if (name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal))
        {
            return "the name holds a back slash or a drive letter";
        }

        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return "the name is an absolute path";
        }

        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                return "the name holds a control character";
            }
        }

        foreach (string part in name.Split('/'))
        {
            if (part.Length == 0 || part is "." or "..")
            {
                return "the name has an empty, \".\" or \"..\" segment";
            }
        }

        return null;
    }

    /// <summary>
    /// The full path of <paramref name="name"/> inside <paramref name="root"/>; throws a
    /// <see cref="PackageException"/> naming <paramref name="what"/> when the name is not plain or
    /// when a folder or file on the way is a link.
    /// </summary>
    public static string Resolve(string root, string name, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (Problem(name) is { } problem)
        {
            throw new PackageException($"Refused {what} \"{name}\": {problem}; it would leave the folder {root}.");
        }

        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new PackageException($"Refused {what} \"{name}\": it would leave the folder {root}.");
        }

        string current = fullRoot;
        foreach (string part in name.Split('/'))
        {
            current = Path.Combine(current, part);
            var info = new FileInfo(current);
            if (info.Exists || Directory.Exists(current))
            {
                FileSystemInfo entry = info.Exists ? info : new DirectoryInfo(current);
                if (entry.LinkTarget is not null)
                {
                    throw new PackageException($"Refused {what} \"{name}\": {current} is a link, which could lead outside {root}.");
                }
            }
        }

        return full;
    }
}
