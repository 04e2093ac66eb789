namespace Carom.Engine.Platform.Ads;

/// <summary>A full-screen advert the SDK shows: whether it is still up, and the player's close.</summary>
public interface IAdvertOnScreen
{
    /// <summary>Whether the advert was closed (it then no longer covers anything).</summary>
    bool IsClosed { get; }

    /// <summary>Closes the advert when it may be closed now (a rewarded video only once its countdown is over); returns whether it closed.</summary>
    bool Close();
}
