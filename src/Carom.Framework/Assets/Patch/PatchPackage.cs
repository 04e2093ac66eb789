using System;
using System.Collections.Generic;
using System.IO;
using Carom.Engine.Content;
using Carom.Engine.Content.Packages;
using Carom.Engine.Net;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Assets.Patch;

/// <summary>
/// The content package behind <see cref="PatchRes"/>. Simulation reads the loose content folder.
/// Offline mounts the package shipped with the program. Host mounts the newest complete package
/// in the local cache (the shipped one when the cache has none) and can fetch a newer one from a
/// content server: the version file, that version's manifest, then the bundles the machine does
/// not hold yet. The cache is "ContentCache/{platform}" in the persistent data folder; its
/// manifest is replaced only after every bundle it names is in the cache, checked, so a killed
/// or failed update leaves the previous content whole. Main thread only.
/// </summary>
public sealed class PatchPackage
{
    /// <summary>The cache's own copy of the manifest it holds all bundles of.</summary>
    public const string CacheManifestFile = "manifest.json";

    /// <summary>The suffix of a bundle file while it downloads.</summary>
    public const string PartSuffix = ".part";

    private PackageManifest? remote;

    public PatchPackage(PatchPlayMode mode, string shippedFolder, string cacheFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(shippedFolder);
        ArgumentException.ThrowIfNullOrEmpty(cacheFolder);
        Mode = mode;
        ShippedFolder = shippedFolder;
        CacheFolder = cacheFolder;
    }

    public PatchPlayMode Mode { get; }

    public string ShippedFolder { get; }

    public string CacheFolder { get; }

    public string CacheBundleFolder => Path.Combine(CacheFolder, PackageManifest.BundleFolder);

    /// <summary>The content server's package address and the second one; empty when none.</summary>
    public string HostServer { get; set; } = string.Empty;

    public string FallbackHostServer { get; set; } = string.Empty;

    /// <summary>The package mounted now (null in simulation or when none could be read).</summary>
    public ContentPackage? Mounted { get; private set; }

    /// <summary>Why the package could not be mounted, or null.</summary>
    public string? MountError { get; private set; }

    /// <summary>The folder the local cache of a platform lives in.</summary>
    public static string CacheFolderFor(string platformFolder) =>
        Path.Combine(Application.PersistentDataPath, "ContentCache", platformFolder.Length == 0 ? "Unknown" : platformFolder);

    /// <summary>Deletes the local cache; the next host start downloads what it needs again.</summary>
    public static void WipeCache(string cacheFolder)
    {
        if (Directory.Exists(cacheFolder))
        {
            Directory.Delete(cacheFolder, recursive: true);
        }
    }

    /// <summary>
    /// Mounts the package of the play mode. In host mode it first tidies the cache: parts of
    /// interrupted downloads and bundles that fail their size or hash check are deleted.
    /// </summary>
    public PatchOperation Initialize()
    {
        MountError = null;
        if (Mode == PatchPlayMode.EditorSimulate)
        {
            ContentLoader.Package = null;
            return PatchOperation.Done();
        }

        try
        {
            ContentPackage? shipped = Directory.Exists(ShippedFolder) ? ContentPackage.Open(ShippedFolder) : null;
            if (Mode == PatchPlayMode.Offline)
            {
                Mount(shipped ?? throw new PackageException($"The offline play mode needs the content package in {ShippedFolder}, and there is none (build the program, or run \"carom pack\")."));
                return PatchOperation.Done();
            }

            TidyCache();
            PackageManifest? cached = ReadCacheManifest();
            if (cached is not null && (shipped is null || cached.Version >= shipped.Manifest.Version))
            {
                Mount(Package(cached));
            }
            else if (shipped is not null)
            {
                Mount(Package(shipped.Manifest));
            }
            else
            {
                ContentLoader.Package = null;
            }
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException)
        {
            MountError = e.Message;
            Log.Error("The content package could not be read:", e.Message);
        }

        return PatchOperation.Done();
    }

    /// <summary>Asks the content server for its version (the fallback server when the first fails).</summary>
    public PatchOperation RequestPackageVersion(double timeoutSeconds)
    {
        var operation = new PatchOperation();
        Fetch(PackageManifest.VersionFile, timeoutSeconds, operation, (bytes, _) => operation.Complete(null, PackageManifest.ParseVersion(System.Text.Encoding.UTF8.GetString(bytes))));
        return operation;
    }

    /// <summary>Fetches and checks the manifest of <paramref name="version"/>; the downloader then works from it.</summary>
    public PatchOperation UpdatePackageManifest(int version, double timeoutSeconds)
    {
        var operation = new PatchOperation();
        remote = null;
        Fetch(PackageManifest.FileName(version), timeoutSeconds, operation, (bytes, url) =>
        {
            PackageManifest manifest = PackageManifest.Parse(bytes);
            if (manifest.Version != version)
            {
                throw new PackageException($"{url} is version {manifest.Version}, not {version}.");
            }

            remote = manifest;
            operation.Complete(null);
        });
        return operation;
    }

    /// <summary>A downloader of the bundles of the updated manifest that this machine lacks; without an update, of nothing.</summary>
    public PatchDownloader CreateDownloader(int maxConcurrent, int retries, double timeoutSeconds)
    {
        var missing = new List<PackageBundle>();
        if (remote is not null)
        {
            ContentPackage lookup = Package(remote);
            foreach (PackageBundle bundle in remote.Bundles)
            {
                if (lookup.FindBundle(bundle) is not { } path || !ContentPackage.Matches(path, bundle))
                {
                    missing.Add(bundle);
                }
            }
        }

        PackageManifest? update = remote;
        return new PatchDownloader(missing, Servers(), CacheBundleFolder, maxConcurrent, retries, timeoutSeconds, () =>
        {
            if (update is not null)
            {
                Commit(update);
            }
        });
    }

    /// <summary>Makes <paramref name="manifest"/> the cache's (all its bundles are in place) and mounts it.</summary>
    private void Commit(PackageManifest manifest)
    {
        ContentPackage package = Package(manifest);
        if (package.FindBroken() is { Count: > 0 } broken)
        {
            throw new PackageException($"The bundle \"{broken[0].Name}\" is still missing or damaged after the download.");
        }

        ContentPacker.WriteAtomically(Path.Combine(CacheFolder, CacheManifestFile), manifest.ToJson());
        Mount(package);
    }

    private ContentPackage Package(PackageManifest manifest) =>
        new(manifest, [CacheBundleFolder, Path.Combine(ShippedFolder, PackageManifest.BundleFolder)]);

    private void Mount(ContentPackage package)
    {
        Mounted = package;
        ContentLoader.Package = package;
    }

    private PackageManifest? ReadCacheManifest()
    {
        string path = Path.Combine(CacheFolder, CacheManifestFile);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            PackageManifest manifest = PackageManifest.Parse(File.ReadAllBytes(path));
            if (Package(manifest).FindBroken() is { Count: > 0 } broken)
            {
                Log.Warning("The content cache lacks the bundle", broken[0].Name, "of its manifest; the shipped content is used until the next update.");
                return null;
            }

            return manifest;
        }
        catch (PackageException e)
        {
            Log.Warning("The content cache's manifest is unusable and is ignored:", e.Message);
            return null;
        }
    }

    private void TidyCache()
    {
        string folder = CacheBundleFolder;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (string file in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(file);
            var info = new FileInfo(file);
            if (info.LinkTarget is not null || !name.EndsWith(".bundle", StringComparison.Ordinal))
            {
                // Parts of interrupted downloads, and anything that is not a plain bundle file.
                File.Delete(file);
            }
        }
    }

    private List<string> Servers()
    {
        var servers = new List<string>(2);
        if (HostServer.Length > 0)
        {
            servers.Add(HostServer.TrimEnd('/'));
        }

        if (FallbackHostServer.Length > 0 && !string.Equals(FallbackHostServer, HostServer, StringComparison.Ordinal))
        {
            servers.Add(FallbackHostServer.TrimEnd('/'));
        }

        return servers;
    }

    /// <summary>GETs <paramref name="file"/> from the first server, then the fallback; hands the body to <paramref name="use"/>, whose failure fails the operation.</summary>
    private void Fetch(string file, double timeoutSeconds, PatchOperation operation, Action<byte[], string> use)
    {
        List<string> servers = Servers();
        if (servers.Count == 0)
        {
            operation.Complete("No content server is set: give one with --content-server URL or in the content settings.");
            return;
        }

        var errors = new List<string>();
        void Try(int index)
        {
            string url = servers[index] + "/" + file;
            WebRequest request;
            try
            {
                request = WebRequest.Get(url);
            }
            catch (ArgumentException e)
            {
                Next(index, url, e.Message);
                return;
            }

            request.Timeout = timeoutSeconds;
            request.Completed += _ =>
            {
                using (request)
                {
                    if (request.Result != WebRequestResult.Success)
                    {
                        Next(index, url, request.Error ?? "unknown error");
                        return;
                    }

                    try
                    {
                        use(((DownloadHandlerBuffer)request.DownloadHandler).Data, url);
                    }
                    catch (PackageException e)
                    {
                        Next(index, url, e.Message);
                    }
                }
            };
            request.Send();
        }

        void Next(int index, string url, string error)
        {
            errors.Add(url + ": " + error);
            if (index + 1 < servers.Count)
            {
                Try(index + 1);
            }
            else
            {
                string fallback = servers.Count > 1 ? string.Empty : " (no fallback server is set)";
                operation.Complete("Fetching " + file + " failed" + fallback + ": " + string.Join("; ", errors));
            }
        }

        Try(0);
    }
}
