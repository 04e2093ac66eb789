using System;
using Carom.Engine.UI.Typography;
using Carom.Framework.Services.Messaging;

namespace Carom.Framework.UI.Component;

/// <summary>
/// The localisation both custom labels share: each keeps its own key and hook, and asks here to
/// listen for the "Language" message from wake to destruction and to show its key's text.
/// </summary>
internal static class LabelLanguage
{
    /// <summary>Registers <paramref name="apply"/> for "Language", owned by <paramref name="label"/>, then applies it once.</summary>
    public static void Listen(Text label, Action apply)
    {
        Message.DefaultEvent.Register(label, CustomText.LanguageMessage, apply);
        apply();
    }

    /// <summary>Shows the text of <paramref name="key"/> when there is a hook and a key; otherwise keeps the text.</summary>
    public static void Apply(Text label, Func<string, string>? lookup, string key)
    {
        if (lookup is not null && !string.IsNullOrEmpty(key))
        {
            label.Value = lookup(key);
        }
    }

    /// <summary>Drops every registration <paramref name="label"/> owns.</summary>
    public static void Forget(Text label) => Message.DefaultEvent.Unregister(label);
}
