using System.Collections.Generic;

namespace Carom.Framework.Observable;

/// <summary>
/// A map sorted by key from each key to a non-empty list of values; a value may occur several
/// times in one list. All other sorted-map operations are those of <see cref="SortedDictionary{TKey, TValue}"/>.
/// </summary>
public class MultiMap<TKey, TValue> : SortedDictionary<TKey, List<TValue>>
    where TKey : notnull
{
    /// <summary>
    /// The one empty list that every lookup of an absent key returns. It is shared: callers must
    /// not add to it.
    /// </summary>
    public List<TValue> Empty { get; } = [];

    /// <summary>The live list of <paramref name="t"/>, or the shared <see cref="Empty"/> list when absent.</summary>
    public new List<TValue> this[TKey t]
    {
        get => TryGetValue(t, out List<TValue>? values) ? values : Empty;
        set => base[t] = value;
    }

    /// <summary>Appends <paramref name="k"/> to the list of <paramref name="t"/>, creating it when <paramref name="t"/> is new.</summary>
    public void Add(TKey t, TValue k)
    {
        if (!TryGetValue(t, out List<TValue>? values))
        {
            values = [];
            base[t] = values;
        }

        values.Add(k);
    }

    /// <summary>
    /// Removes the first <paramref name="k"/> from the list of <paramref name="t"/>, and <paramref name="t"/>
    /// itself when its list becomes empty. False when either is absent.
    /// </summary>
    public bool Remove(TKey t, TValue k)
    {
        if (!TryGetValue(t, out List<TValue>? values) || !values.Remove(k))
        {
            return false;
        }

        if (values.Count == 0)
        {
            Remove(t);
        }

        return true;
    }

    /// <summary>A new array with the values of <paramref name="t"/>; empty when absent.</summary>
    public TValue[] GetAll(TKey t) => TryGetValue(t, out List<TValue>? values) ? values.ToArray() : [];

    /// <summary>The first value of <paramref name="t"/>, or the default when absent.</summary>
    public TValue? GetOne(TKey t) => TryGetValue(t, out List<TValue>? values) && values.Count > 0 ? values[0] : default;

    /// <summary>Whether the list of <paramref name="t"/> holds <paramref name="k"/>.</summary>
    public bool Contains(TKey t, TValue k) => TryGetValue(t, out List<TValue>? values) && values.Contains(k);
}
