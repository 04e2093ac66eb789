using System;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// The font every text label uses. Headless runs keep <see cref="HeadlessFontMetrics"/>; the
/// window's backend installs its TTF-backed font when it opens. Main thread only.
/// </summary>
public static class Fonts
{
    // The window's font, one per process: the backend installs it when the window opens, before
    // any runtime, and every runtime of the process draws with it.
    private static IFontMetrics metrics = HeadlessFontMetrics.Instance;

    /// <summary>Raised after <see cref="Metrics"/> changed, so labels rebuild their layout.</summary>
    public static event Action? Changed;

    public static IFontMetrics Metrics
    {
        get => metrics;
        set
        {
            IFontMetrics next = value ?? HeadlessFontMetrics.Instance;
            if (!ReferenceEquals(next, metrics))
            {
                metrics = next;
                Revision++;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Counts changes of <see cref="Metrics"/>; labels compare it to know when to lay out again.</summary>
    public static int Revision { get; private set; }
}
