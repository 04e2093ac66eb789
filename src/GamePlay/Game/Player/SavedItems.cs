using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Carom.Engine.Storage;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using Carom.Framework.Services.Prefs;

namespace GamePlay.Game.Player;

/// <summary>
/// Ties the observable properties of a player-data object to a preference store: each one is
/// loaded under its own name, then subscribed. A change only marks its item as changed (O(1), no
/// allocation); the item's current value is serialised and written to the store once, when the
/// engine writes its settings (at most a second after the first change, or at once on quit, a
/// lost focus or <see cref="Commit"/>), however often it changed meanwhile. Properties marked
/// <see cref="UserManager.IgnoreSaveAttribute"/> are left alone. Main thread only.
/// </summary>
internal sealed class SavedItems
{
    private const BindingFlags PropertyFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Preferences store;
    private readonly List<(string Name, Action Write)> items = [];
    private readonly List<bool> changed = [];
    private bool anyChanged;

    private SavedItems(Preferences store)
    {
        this.store = store;
    }

    /// <summary>
    /// The persisted properties of <paramref name="ownerType"/>: those holding an observable and
    /// not marked to be ignored, in declaration order.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public static IReadOnlyList<PropertyInfo> PersistedProperties(Type ownerType)
    {
        ArgumentNullException.ThrowIfNull(ownerType);

        var properties = ownerType.GetProperties(PropertyFlags)
            .Where(p => typeof(IObservable).IsAssignableFrom(p.PropertyType)
                && p.GetIndexParameters().Length == 0
                && !p.IsDefined(typeof(UserManager.IgnoreSaveAttribute), inherit: true))
            .ToList();
        DeclarationOrder.Sort(properties);
        return properties;
    }

    /// <summary>
    /// Loads every persisted property of <paramref name="owner"/> from <paramref name="store"/>,
    /// then subscribes it. Nothing is written while loading. A property whose name is not stored
    /// keeps the observable it holds (its starting value). A stored value that cannot be read is
    /// logged with the property's name; that property keeps its starting value and is still
    /// subscribed, so its next change writes it afresh, and the other properties load as usual.
    /// </summary>
    public static SavedItems LoadAndSubscribe(object owner, Preferences store)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(store);
        var saved = new SavedItems(store);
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

            saved.Subscribe(name, item);
        }

        KeyValueSettings.AddCommitHandler(saved.Commit);
        return saved;
    }

    /// <summary>True while an item changed since the last <see cref="Commit"/>.</summary>
    public bool HasChanges => anyChanged;

    /// <summary>
    /// Writes every item that changed since the last commit to the store, each once, with its
    /// current value. An item that cannot be written is logged and written again on its next
    /// change; the others are written.
    /// </summary>
    public void Commit()
    {
        if (!anyChanged)
        {
            return;
        }

        anyChanged = false;
        for (int i = 0; i < items.Count; i++)
        {
            if (!changed[i])
            {
                continue;
            }

            changed[i] = false;
            (string name, Action write) = items[i];
            try
            {
                write();
            }
            catch (Exception e)
            {
                Log.Error("The player data item \"" + name + "\" could not be saved; it is tried again on its next change:", e.Message);
            }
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

            // Its next change replaces the stored value: the file as it was is kept beside it.
            KeyValueSettings.KeepCopyAside("the player data item \"" + name + "\" could not be read");
            return null;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static IObservable Create(Type itemType) =>
        (IObservable)(Activator.CreateInstance(itemType)
            ?? throw new InvalidOperationException($"The player data item type {itemType.Name} could not be created."));

    private void Subscribe(string name, IObservable item)
    {
        int index = items.Count;
        changed.Add(false);

        // A property is listened to and written with its own type: the raw listener and the raw
        // value would box the value of every change and every save (the money changes on every
        // hit and is saved once a second).
        if (item is IObservableProperty property)
        {
            property.Accept(new PropertySubscriber(this, name, index));
            return;
        }

        // A list passes itself, boxing nothing. It tells its whole-list listeners of removals and
        // clearing before it changes; the value is only read at commit time, once the change is
        // done, so the store never keeps an item the list no longer holds.
        items.Add((name, () => store.SetObject(name, item.RawValue)));
        item.AddRawListener(_ => MarkChanged(index));
    }

    private void MarkChanged(int index)
    {
        if (changed[index])
        {
            return;
        }

        changed[index] = true;
        if (!anyChanged)
        {
            anyChanged = true;
            KeyValueSettings.MarkPending();
        }
    }

    // Subscribes one observable property with its own type argument.
    private sealed class PropertySubscriber(SavedItems owner, string name, int index) : IObservablePropertyVisitor
    {
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
        public void Visit<T>(ObservableProperty<T> property)
        {
            // The stored value is the raw one: a property type that gives another keeps it.
            Preferences store = owner.store;
            bool ownRaw = property.GetType().GetProperty(nameof(IObservable.RawValue))!.DeclaringType != typeof(ObservableProperty<T>);
            owner.items.Add((name, ownRaw ? () => store.SetObject(name, property.RawValue) : () => store.SetObject<T>(name, property.Value)));
            property.AddListenerWithoutCall(_ => owner.MarkChanged(index));
        }
    }
}
