namespace Carom.Framework.Core;

/// <summary>A context that carries the name of one player; it has no parent.</summary>
public class PlayerContext : Context
{
    /// <summary>A context for the player named <paramref name="username"/>.</summary>
    public PlayerContext(string username)
        : base(null)
    {
        Username = username;
    }

    /// <summary>The player's name, as given at creation.</summary>
    public string Username { get; }
}
