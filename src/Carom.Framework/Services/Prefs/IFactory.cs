namespace Carom.Framework.Services.Prefs;

/// <summary>Decides which back end, serializer and encryptor a new preference store gets.</summary>
public interface IFactory
{
    /// <summary>A new store named <paramref name="name"/>; an empty or missing name gives the global store's name.</summary>
    Preferences Create(string? name);
}
