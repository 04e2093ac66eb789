using System.Collections.Generic;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Tests.TestSupport;

/// <summary>
/// Makes default engine-settings stores that also record every value written, as the text it had
/// at the moment of writing (a list written and changed later is recorded as it was).
/// </summary>
public sealed class RecordingFactory : IFactory
{
    private readonly DefaultSerializer serializer = new();

    public List<(string Key, string Text)> Writes { get; } = [];

    public Preferences Create(string? name) => new Recording(this, name);

    private sealed class Recording(RecordingFactory owner, string? name)
        : KeyValuePreferences(name, owner.serializer, new DefaultEncryptor())
    {
        public override void SetObject(string key, object? value)
        {
            owner.Writes.Add((key, value is null ? string.Empty : owner.serializer.Serialize(value)));
            base.SetObject(key, value);
        }
    }
}
