using System;
using Carom.Engine.Platform.Ads;

namespace Carom.Platform.Simulated.Ads;

/// <summary>
/// A full-screen advert on screen: a sample advert that counts down. An interstitial may be
/// closed at any time; a rewarded video only once its countdown is over, which is also when it
/// pays. Closing and clicking are what the player does; the overlay calls them. Main thread only.
/// </summary>
public sealed class AdPresentation : IAdvertOnScreen
{
    private readonly Action<AdPresentation> closed;
    private readonly Action<AdPresentation> clicked;

    internal AdPresentation(AdInfo info, float seconds, double shownAt, Action<AdPresentation> closed, Action<AdPresentation> clicked)
    {
        Info = info;
        Duration = seconds;
        ShownAt = shownAt;
        Remaining = seconds;
        this.closed = closed;
        this.clicked = clicked;
    }

    public AdInfo Info { get; }

    public AdFormat Format => Info.Format;

    /// <summary>Length of the countdown in seconds.</summary>
    public float Duration { get; }

    /// <summary>Seconds left on the countdown, never below zero.</summary>
    public float Remaining { get; private set; }

    /// <summary>The countdown as the overlay shows it: whole seconds, rounded up.</summary>
    public int RemainingWholeSeconds => (int)MathF.Ceiling(Remaining);

    public bool IsCountdownOver => Remaining <= 0f;

    /// <summary>Whether the close button works now: always for an interstitial, after the countdown for a rewarded video.</summary>
    public bool CanClose => !IsClosed && (Format != AdFormat.Rewarded || IsCountdownOver);

    public bool IsClosed { get; private set; }

    /// <summary>True once a rewarded video has paid its reward.</summary>
    public bool RewardGranted { get; internal set; }

    /// <summary>Times the player clicked the advert.</summary>
    public int Clicks { get; private set; }

    internal double ShownAt { get; }

    /// <summary>Closes the advert when <see cref="CanClose"/>; returns whether it closed.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        IsClosed = true;
        closed(this);
        return true;
    }

    /// <summary>The player clicked the advert itself.</summary>
    public void Click()
    {
        if (IsClosed)
        {
            return;
        }

        Clicks++;
        clicked(this);
    }

    /// <summary>Moves the countdown to <paramref name="now"/>; true when the countdown ended in this call.</summary>
    internal bool AdvanceTo(double now)
    {
        if (IsClosed || IsCountdownOver)
        {
            return false;
        }

        Remaining = (float)Math.Max(0d, Duration - (now - ShownAt));
        return IsCountdownOver;
    }
}
