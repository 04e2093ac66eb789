namespace Carom.Engine.Content;

/// <summary>
/// Content files by key from somewhere other than the content folder: a content package. Only
/// the main thread reads it.
/// </summary>
public interface IContentSource
{
    /// <summary>True when the source holds a file under <paramref name="key"/>.</summary>
    bool Contains(string key);

    /// <summary>The bytes of the file under <paramref name="key"/>; a file that fails its check throws a <see cref="ContentException"/>.</summary>
    byte[] ReadAllBytes(string key);
}
