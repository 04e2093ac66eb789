using System;

namespace Carom.Framework.Services.Messaging;

/// <summary>One subscription: the subscriber, the tag it answers and the callback run on a post.</summary>
public readonly struct MessageEvent
{
    /// <summary>A subscription of <paramref name="instance"/> to <paramref name="tag"/>.</summary>
    public MessageEvent(Action<object, object?[]> action, string tag, object instance)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(instance);
        Action = action;
        Tag = tag;
        Instance = instance;
    }

    /// <summary>Called on a post with the subscriber and the posted parameters.</summary>
    public Action<object, object?[]> Action { get; }

    /// <summary>The tag the subscription answers.</summary>
    public string Tag { get; }

    /// <summary>The subscriber; subscriptions are looked up by its identity.</summary>
    public object Instance { get; }
}
