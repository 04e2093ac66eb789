/*
 * Wires the "pack" command line to ContentPacker: Create declares the options and an action that
 * hands their parsed values to Run, which checks the version, packs, prints totals taken from the
 * returned manifest and gives the exit code.
 */
using System;
using System.CommandLine;
using System.IO;
using Carom.Engine.Content.Packages;
using Carom.Engine.Platform;

namespace Carom.Startup;

/// <summary>
/// "carom pack": turns a content folder into a content package (bundles, manifest, version file)
/// for the offline play mode or for a content server.
/// </summary>
public static class PackCommand
{
    public static Command Create()
    {
        var content = new Option<string?>("--content") { Description = "The content folder to pack (default: the content beside the program).", HelpName = "DIR" };
        var output = new Option<string>("--out") { Description = "The package folder to write, e.g. www/CDN/Linux/v1.0 for a server.", HelpName = "DIR", Required = true };
        var version = new Option<int>("--version") { Description = "The package version number the server announces (default 1).", HelpName = "N", DefaultValueFactory = _ => 1 };
        var command = new Command("pack", "Pack the content into a content package: bundles, a manifest and a version file.") { content, output, version };
        // The default folder is looked up when the command runs, not when it is built; --out is
        // required, so parsing fails before this action if it is missing.
        command.SetAction(result => Run(result.GetValue(content) ?? Application.ContentPath, result.GetValue(output)!, result.GetValue(version)));
        return command;
    }

    /// <summary>
    /// Returns 0 when packed, 2 for a negative version and 1 when packing fails; other exception
    /// types pass through to the caller.
    /// </summary>
    public static int Run(string content, string output, int version)
    {
        // Checked before packing, so -1 writes nothing; 0 is accepted.
        if (version < 0)
        {
            Console.Error.WriteLine("carom pack: --version must be 0 or more.");
            return 2;
        }

        try
        {
            PackageManifest manifest = ContentPacker.Pack(content, output, version);
            int entries = 0;
            // A long, since bundles together can exceed the 2 GiB an int holds.
            long bytes = 0;
            foreach (PackageBundle bundle in manifest.Bundles)
            {
                entries += bundle.Entries.Count;
                bytes += bundle.Size;
            }

            Console.WriteLine($"carom pack: {entries} files in {manifest.Bundles.Count} bundles ({bytes} bytes), version {version}, written to {Path.GetFullPath(output)}");
            return 0;
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("carom pack: " + e.Message);
            return 1;
        }
    }
}
