using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>
/// A typed settings or data object stored as an ".asset" file: the file names the class and
/// gives its saved fields (public fields, and private ones marked <see cref="SerializeFieldAttribute"/>).
/// Derive from it for configuration assets and data tables; keep a constructor without arguments.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset()
        : base(string.Empty)
    {
    }

    /// <summary>The key the asset was loaded by.</summary>
    public string Key { get; internal set; } = string.Empty;
}
