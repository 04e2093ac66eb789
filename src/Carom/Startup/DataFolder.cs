using System;
using System.IO;
using Carom.Engine.Platform;

namespace Carom.Startup;

/// <summary>
/// Checks, before anything runs, that the data folder (the one given with --data-dir, or the
/// default one) can hold the saves: it exists or can be made, and a file can be written in it.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// Null when the folder <paramref name="dataDir"/> (null: the default) is usable and now exists;
    /// otherwise one line naming the folder and what is wrong with it.
    /// </summary>
    public static string? Problem(string? dataDir)
    {
        string what = dataDir is null ? "the data folder" : "--data-dir";
        string path = dataDir ?? string.Empty;
        try
        {
            if (dataDir is not null)
            {
                path = Path.GetFullPath(dataDir);
                Application.SetPersistentDataPath(path);
            }

            if (FileInTheWay(path.Length > 0 ? path : null) is { } file)
            {
                return file == path
                    ? $"{what} \"{Shorten(path)}\" is a file, not a folder."
                    : $"{what} \"{Shorten(path)}\" lies inside \"{Shorten(file)}\", which is a file, not a folder.";
            }

            path = Application.PersistentDataPath;
            Probe(path);
            return null;
        }
        catch (PathTooLongException)
        {
            return $"{what} \"{Shorten(dataDir ?? path)}\" is too long a name for this system.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string reason = e is UnauthorizedAccessException ? "permission denied" : FatalError.OneLine(e.Message).TrimEnd('.');
            string hint = dataDir is null ? " (choose another with --data-dir DIR)" : string.Empty;
            return $"{what} \"{Shorten(path.Length > 0 ? path : dataDir ?? string.Empty)}\" can't hold the saves: {reason}{hint}.";
        }
    }

    /// <summary>The folder itself or the nearest of its parents that exists, when that one is a file; null otherwise.</summary>
    private static string? FileInTheWay(string? path)
    {
        for (string? at = path; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return at;
            }

            if (Directory.Exists(at))
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>Writes and deletes a small file, the way a save would be written.</summary>
    private static void Probe(string folder)
    {
        string probe = Path.Combine(folder, ".carom-write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
            stream.WriteByte(0);
        }
    }

    // A name of thousands of characters would drown the line it is reported on.
    private static string Shorten(string name) => name.Length <= 120 ? name : name[..60] + "…" + name[^40..];
}
