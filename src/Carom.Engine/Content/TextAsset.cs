using System.Text;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>A text or raw file of the content (".json", ".txt", ".bytes" and the like).</summary>
public sealed class TextAsset : EngineObject
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
        : base(name)
    {
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}
