using System.Collections.Generic;
using Carom.Engine.Platform.Ads;

namespace Carom.Platform.Simulated.Ads;

/// <summary>
/// The mediation debugger: an overlay listing the SDK's state and every advert unit with its
/// state. Opening it on the desktop takes <see cref="AdsSettings.OpenDebuggerOnDesktop"/> or the
/// console command "AdsDebugger".
/// </summary>
public sealed class MediationDebugger
{
    private readonly MediationSdk sdk;

    internal MediationDebugger(MediationSdk sdk) => this.sdk = sdk;

    public bool IsShowing { get; private set; }

    /// <summary>Every unit the SDK was asked about, in the order it first was.</summary>
    public IReadOnlyList<AdUnitStatus> Units => sdk.Units;

    /// <summary>The lines the overlay shows: a header on the SDK, then one line per unit.</summary>
    public IReadOnlyList<string> Lines()
    {
        var lines = new List<string>
        {
            "Mediation debugger (sample network)",
            "SDK: " + (sdk.IsInitialized ? "initialised" : sdk.IsInitializing ? "initialising" : "not initialised")
                + ", key " + (AdsSettings.IsValidSdkKey(sdk.SdkKey) ? "set" : "missing or malformed"),
        };
        foreach (AdUnitStatus unit in sdk.Units)
        {
            lines.Add(unit.ToString());
        }

        if (sdk.Units.Count == 0)
        {
            lines.Add("no advert units yet");
        }

        return lines;
    }

    public void Show()
    {
        if (IsShowing)
        {
            return;
        }

        IsShowing = true;
        sdk.Presenter?.ShowDebugger(this);
    }

    public void Hide()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        sdk.Presenter?.HideDebugger(this);
    }

    /// <summary>Opens the debugger when closed, closes it when open; returns whether it is open now.</summary>
    public bool Toggle()
    {
        if (IsShowing)
        {
            Hide();
        }
        else
        {
            Show();
        }

        return IsShowing;
    }
}
