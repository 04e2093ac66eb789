using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Game.Player;

/// <summary>
/// Ties the observable properties of a player-data object to a preference store: each one is
/// loaded under its own name, then subscribed so that every reported change is written back at
/// once. Properties marked <see cref="UserManager.IgnoreSaveAttribute"/> are left alone.
/// </summary>
internal static class SavedItems
{
    private const BindingFlags PropertyFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly MethodInfo SubscribeListMethod =
        typeof(SavedItems).GetMethod(nameof(SubscribeList), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// The persisted properties of <paramref name="ownerType"/>: those holding an observable and
    /// not marked to be ignored, in declaration order.
    /// </summary>
    public static IReadOnlyList<PropertyInfo> PersistedProperties(Type ownerType)
    {
        ArgumentNullException.ThrowIfNull(ownerType);

        // Metadata tokens follow the source order, which reflection alone does not promise.
        return ownerType.GetProperties(PropertyFlags)
            .Where(p => typeof(IObservable).IsAssignableFrom(p.PropertyType)
                && p.GetIndexParameters().Length == 0
                && !p.IsDefined(typeof(UserManager.IgnoreSaveAttribute), inherit: true))
            .OrderBy(p => p.MetadataToken)
            .ToList();
    }

    /// <summary>
    /// Loads every persisted property of <paramref name="owner"/> from <paramref name="store"/>,
    /// then subscribes it. Nothing is written while loading. A property whose name is not stored
    /// keeps the observable it holds (its starting value). A stored value that cannot be read is
    /// logged with the property's name; that property keeps its starting value and is still
    /// subscribed, so its next change writes it afresh, and the other properties load as usual.
    /// </summary>
    public static void LoadAndSubscribe(object owner, Preferences store)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(store);
        foreach (PropertyInfo property in PersistedProperties(owner.GetType()))
        {
            string name = property.Name;
            var held = (IObservable?)property.GetValue(owner);
            Type itemType = held?.GetType() ?? property.PropertyType;
            IObservable item = held ?? Create(itemType);
            if (store.ContainsKey(name) && TryRead(store, name, itemType) is { } loaded)
            {
                item = loaded;
            }

            if (!ReferenceEquals(item, held))
            {
                property.SetValue(owner, item);
            }

            Subscribe(item, name, store);
        }
    }

    private static IObservable? TryRead(Preferences store, string name, Type itemType)
    {
        try
        {
            // A loaded item is a new observable: the held one keeps its starting value should
            // the stored one turn out unreadable.
            IObservable fresh = Create(itemType);
            object value = store.GetObject(name, fresh.RawType)
                ?? throw new FormatException("the stored entry is empty");
            fresh.InitValueWithoutCb(value);
            return fresh;
        }
        catch (Exception e)
        {
            Log.Error("The saved player data item \"" + name + "\" could not be read; it keeps its starting value and is written afresh on its next change:", e.Message);
            return null;
        }
    }

    private static IObservable Create(Type itemType) =>
        (IObservable)(Activator.CreateInstance(itemType)
            ?? throw new InvalidOperationException($"The player data item type {itemType.Name} could not be created."));

    private static void Subscribe(IObservable item, string name, Preferences store)
    {
        Type type = item.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ObservableList<>))
        {
            SubscribeListMethod.MakeGenericMethod(type.GetGenericArguments()[0]).Invoke(null, [item, name, store]);
            return;
        }

        item.AddRawListener(_ => store.SetObject(name, item.RawValue));
    }

    // A list reports removals and clearing before it changes; what is written is the contents it
    // has once the change is done, so the store never keeps an item the list no longer holds.
    private static void SubscribeList<T>(ObservableList<T> list, string name, Preferences store) =>
        list.AddListener((kind, _, index) => store.SetObject(name, ContentsAfter(list, kind, index)));

    private static List<T> ContentsAfter<T>(ObservableList<T> list, NotifyCollectionChangedAction kind, int index)
    {
        switch (kind)
        {
            case NotifyCollectionChangedAction.Reset:
                return [];
            case NotifyCollectionChangedAction.Remove:
                var after = new List<T>(list);
                after.RemoveAt(index);
                return after;
            default:
                return list;
        }
    }
}
