using System.Collections.Generic;
using System.Numerics;

namespace Carom.Engine.UI;

/// <summary>Where the keyboard focus goes next: the reading order for Tab, the nearest selectable in a direction for the arrows.</summary>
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
            if (s.CanTakeKeyboardFocus || ReferenceEquals(s, from))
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
            if (candidate.CanTakeKeyboardFocus && !ReferenceEquals(candidate, from))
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
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private static Vector2 Centre(Selectable s) => s.Transform is RectTransform rt ? rt.WorldRect.Center : new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
}
