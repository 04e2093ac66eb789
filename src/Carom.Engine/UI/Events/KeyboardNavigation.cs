using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.UI.Events;

/// <summary>
/// Where the keyboard focus goes next: the reading order for Tab, the nearest selectable in a
/// direction for the arrows. The focus only goes where a click could: to a selectable that the
/// pointer would hit at its centre, so nothing behind a modal blocker (an open drop-down's, a
/// dialog's), under a hidden window or scrolled out of view takes it.
/// </summary>
internal static class KeyboardNavigation
{
    /// <summary>
    /// The selectable after <paramref name="from"/> in reading order (top to bottom, then left
    /// to right, by the centres of their rectangles), wrapping round; before it when
    /// <paramref name="back"/>. From nothing (or from one that can't take the focus), the first
    /// (or, backwards, the last). Null when none can take the focus.
    /// </summary>
    public static Selectable? NextInReadingOrder(Selectable? from, bool back)
    {
        var order = new List<Selectable>();
        foreach (Selectable s in Selectable.AllEnabled)
        {
            if (ReferenceEquals(s, from) || (s.CanTakeKeyboardFocus && Reachable(s)))
            {
                order.Add(s);
            }
        }

        if (order.Count == 0)
        {
            return null;
        }

        order.Sort(static (a, b) =>
        {
            Vector2 ca = Centre(a), cb = Centre(b);
            int byRow = cb.Y.CompareTo(ca.Y);
            return byRow != 0 ? byRow : ca.X.CompareTo(cb.X);
        });
        int at = from is null ? -1 : order.IndexOf(from);
        int step = back ? -1 : 1;
        int start = at < 0 ? (back ? order.Count : -1) : at;
        for (int i = 1; i <= order.Count; i++)
        {
            Selectable candidate = order[(((start + (i * step)) % order.Count) + order.Count) % order.Count];
            if (!ReferenceEquals(candidate, from))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// The selectable whose centre lies most nearly in <paramref name="direction"/> from
    /// <paramref name="from"/>'s, favouring close ones: the largest cosine over distance among
    /// those ahead. Null when none lies ahead.
    /// </summary>
    public static Selectable? Nearest(Selectable from, Vector2 direction)
    {
        Vector2 origin = Centre(from);
        Selectable? best = null;
        float bestScore = 0f;
        foreach (Selectable s in Selectable.AllEnabled)
        {
            if (ReferenceEquals(s, from) || !s.CanTakeKeyboardFocus)
            {
                continue;
            }

            Vector2 offset = Centre(s) - origin;
            float ahead = Vector2.Dot(offset, direction);
            if (ahead <= 0f)
            {
                continue;
            }

            float score = ahead / offset.LengthSquared();
            if (score > bestScore && Reachable(s))
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    /// <summary>Whether a press at the centre of <paramref name="s"/> would reach it (its own graphic or one below it).</summary>
    private static bool Reachable(Selectable s)
    {
        Canvas? canvas = Canvas.RootCanvasOf(s.Transform);
        if (canvas is null)
        {
            return false;
        }

        Vector2 screen = canvas.Scaling.CanvasToScreen(Centre(s), Platform.Screen.Height);
        Graphic? hit = EventSystem.Raycast(screen, out _, out _);
        return hit is not null && ReferenceEquals(EventSystem.GetEventHandler<ISelectHandler>(hit.SceneObject), s.SceneObject);
    }

    private static Vector2 Centre(Selectable s) => s.Transform is RectTransform rt ? rt.WorldRect.Center : new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
}
