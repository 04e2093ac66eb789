using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Carom.Framework.Services.Logging;
using Carom.Framework.Util.Pooling;

namespace Carom.Framework.Services.Messaging;

/// <summary>
/// A publish-subscribe hub keyed by text tags. Subscribers are objects, recorded by identity, that
/// subscribe through <see cref="SubscriberAttribute"/> on their methods or explicitly with a tag
/// and a callback; <see cref="Post"/> calls every subscriber of a tag at once, in subscription
/// order. The hub holds its subscribers alive until they unregister. Main thread only.
/// </summary>
public class Message
{
    // Posts copy their subscribers into pooled lists: a subscriber may post again from inside
    // its callback, so one shared buffer would not do.
    private readonly Pool<List<MessageEvent>> _listPool = new(() => new List<MessageEvent>(8), 1, onFree: static list => list.Clear());

    private readonly Dictionary<string, List<MessageEvent>> _subscribeTag2Methods = new(StringComparer.Ordinal);
    private readonly Dictionary<object, List<MessageEvent>> _subscribeInstance2Methods = new(ReferenceEqualityComparer.Instance);

    /// <summary>The running game's hub, created on first use; a new engine runtime starts with a new one.</summary>
    public static Message DefaultEvent => Carom.Engine.Loop.EngineRuntime.Services.Get<Shared>().Hub;

    /// <summary>
    /// Subscribes <paramref name="val"/> to the tags of each of its methods (public or not) that
    /// carries <see cref="SubscriberAttribute"/>. An object the hub already knows, by any earlier
    /// registration, is refused with an error log ("已注册") and keeps its subscriptions unchanged.
    /// </summary>
    public void Register<T>(T val)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(val);
        if (_subscribeInstance2Methods.ContainsKey(val))
        {
            Log.Error(val.GetType().FullName + "已注册");
            return;
        }

        foreach (SubscriberTemplate template in GetTemplates(val.GetType()))
        {
            Register(new MessageEvent(template.Action, template.Tag, val));
        }
    }

    /// <summary>Subscribes <paramref name="val"/> to <paramref name="tag"/>; the posted parameters are ignored.</summary>
    public void Register<T>(T val, string tag, Action method)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(method);
        Register(new MessageEvent((_, _) => method(), tag, val));
    }

    /// <summary>
    /// Subscribes <paramref name="val"/> to <paramref name="tag"/>; <paramref name="method"/> gets
    /// parameter 0 as <typeparamref name="T1"/> (null passes as null). A parameter of another type,
    /// or a missing one, fails inside the callback and is logged by the post.
    /// </summary>
    public void Register<T, T1>(T val, string tag, Action<T1> method)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(method);
        Register(new MessageEvent((_, p) => method((T1)p[0]!), tag, val));
    }

    /// <summary>As <see cref="Register{T, T1}"/>, with parameters 0 and 1.</summary>
    public void Register<T, T1, T2>(T val, string tag, Action<T1, T2> method)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(method);
        Register(new MessageEvent((_, p) => method((T1)p[0]!, (T2)p[1]!), tag, val));
    }

    /// <summary>As <see cref="Register{T, T1}"/>, with parameters 0, 1 and 2.</summary>
    public void Register<T, T1, T2, T3>(T val, string tag, Action<T1, T2, T3> method)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(method);
        Register(new MessageEvent((_, p) => method((T1)p[0]!, (T2)p[1]!, (T3)p[2]!), tag, val));
    }

    /// <summary>
    /// Adds the subscription to its subscriber's and its tag's lists. There is no duplicate check:
    /// the same subscriber and tag twice make two subscriptions.
    /// </summary>
    public void Register(MessageEvent messageEvent)
    {
        // A default-constructed event has none of the three.
        if (messageEvent.Instance is null || messageEvent.Tag is null || messageEvent.Action is null)
        {
            throw new ArgumentException("A subscription needs a subscriber, a tag and a callback.", nameof(messageEvent));
        }

        GetOrAdd(_subscribeInstance2Methods, messageEvent.Instance).Add(messageEvent);
        GetOrAdd(_subscribeTag2Methods, messageEvent.Tag).Add(messageEvent);
    }

    /// <summary>
    /// Calls every subscriber of <paramref name="tag"/> with <paramref name="parameters"/>, in
    /// subscription order, before returning. The subscribers are taken when the post starts: one
    /// added during the post is not called in it, one removed during it still is. A failing
    /// subscriber is logged ("执行方法出错") and the post goes on.
    /// </summary>
    public void Post(string tag, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!_subscribeTag2Methods.TryGetValue(tag, out List<MessageEvent>? subscribers) || subscribers.Count == 0)
        {
            return;
        }

        parameters ??= [];
        List<MessageEvent> snapshot = _listPool.Allocate();
        try
        {
            for (int i = 0; i < subscribers.Count; i++)
            {
                if (string.Equals(subscribers[i].Tag, tag, StringComparison.Ordinal))
                {
                    snapshot.Add(subscribers[i]);
                }
            }

            for (int i = 0; i < snapshot.Count; i++)
            {
                MessageEvent subscription = snapshot[i];
                try
                {
                    subscription.Action(subscription.Instance, parameters);
                }
                catch (Exception e)
                {
                    // Any failure of one subscriber is logged so that the others still run.
                    Log.Error("执行方法出错", subscription.Instance.GetType().Name, tag, e);
                }
            }
        }
        finally
        {
            _listPool.Free(snapshot);
        }
    }

    /// <summary>
    /// Removes the first subscription of <paramref name="instance"/> to <paramref name="tag"/>;
    /// unknown tags and instances are ignored. Lists left empty are dropped.
    /// </summary>
    public void UnregisterOneMethod(string tag, object instance)
    {
        if (_subscribeTag2Methods.TryGetValue(tag, out List<MessageEvent>? byTag))
        {
            int index = byTag.FindIndex(e => ReferenceEquals(e.Instance, instance));
            if (index >= 0)
            {
                byTag.RemoveAt(index);
            }

            if (byTag.Count == 0)
            {
                _subscribeTag2Methods.Remove(tag);
            }
        }

        if (_subscribeInstance2Methods.TryGetValue(instance, out List<MessageEvent>? byInstance))
        {
            int index = byInstance.FindIndex(e => string.Equals(e.Tag, tag, StringComparison.Ordinal));
            if (index >= 0)
            {
                byInstance.RemoveAt(index);
            }

            if (byInstance.Count == 0)
            {
                _subscribeInstance2Methods.Remove(instance);
            }
        }
    }

    /// <summary>Removes every subscription of <paramref name="val"/>; the hub then knows nothing of it.</summary>
    public void Unregister<T>(T val)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(val);
        if (!_subscribeInstance2Methods.TryGetValue(val, out List<MessageEvent>? own))
        {
            return;
        }

        List<MessageEvent> copy = _listPool.Allocate();
        try
        {
            copy.AddRange(own);
            for (int i = 0; i < copy.Count; i++)
            {
                UnregisterOneMethod(copy[i].Tag, val);
            }
        }
        finally
        {
            _listPool.Free(copy);
        }
    }

    /// <summary>Drops every subscription of this hub and the running game's shared cache of attribute subscriptions.</summary>
    public void Clear()
    {
        _subscribeInstance2Methods.Clear();
        Carom.Engine.Loop.EngineRuntime.Services.Get<Shared>().Templates.Clear();
        _subscribeTag2Methods.Clear();
    }

    /// <summary>Whether <paramref name="instance"/> has any subscription on this hub.</summary>
    public bool IsRegistered(object instance) => _subscribeInstance2Methods.ContainsKey(instance);

    private static List<MessageEvent> GetOrAdd<TKey>(Dictionary<TKey, List<MessageEvent>> map, TKey key)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out List<MessageEvent>? list))
        {
            list = [];
            map.Add(key, list);
        }

        return list;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static List<SubscriberTemplate> GetTemplates(Type type)
    {
        Dictionary<Type, List<SubscriberTemplate>> known = Carom.Engine.Loop.EngineRuntime.Services.Get<Shared>().Templates;
        if (known.TryGetValue(type, out List<SubscriberTemplate>? templates))
        {
            return templates;
        }

        templates = [];
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.GetCustomAttribute<SubscriberAttribute>(inherit: false) is not { } attribute)
            {
                continue;
            }

            Action<object, object?[]> invoke = (instance, parameters) => Invoke(method, instance, parameters);
            foreach (string tag in attribute.Tags)
            {
                templates.Add(new SubscriberTemplate(tag, invoke));
            }
        }

        // Cached even when empty, so a class without subscribed methods is scanned once.
        known.Add(type, templates);
        return templates;
    }

    private static void Invoke(MethodInfo method, object instance, object?[] parameters)
    {
        try
        {
            method.Invoke(instance, parameters);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The subscriber's own failure is what the post logs, not reflection's wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private readonly record struct SubscriberTemplate(string Tag, Action<object, object?[]> Action);

    // What one engine runtime shares among its hubs: the default hub, and the attribute
    // subscriptions of each subscriber class, found once.
    private sealed class Shared
    {
        public readonly Message Hub = new();

        public readonly Dictionary<Type, List<SubscriberTemplate>> Templates = [];
    }
}
