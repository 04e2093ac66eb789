using System;
using System.Collections.Generic;

namespace Carom.Framework.Services.Messaging;

/// <summary>
/// Marks a method as answering the listed message tags when its object is registered with
/// <see cref="Message.Register{T}(T)"/>. The method receives the posted parameters as its
/// argument list. Allowed on classes too, where it has no effect.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class SubscriberAttribute : Attribute
{
    public SubscriberAttribute(string tag1)
    {
        Tags = [tag1];
    }

    public SubscriberAttribute(string tag1, string tag2)
    {
        Tags = [tag1, tag2];
    }

    public SubscriberAttribute(string tag1, string tag2, string tag3)
    {
        Tags = [tag1, tag2, tag3];
    }

    /// <summary>The tags, in the order given.</summary>
    public IReadOnlyList<string> Tags { get; }
}
