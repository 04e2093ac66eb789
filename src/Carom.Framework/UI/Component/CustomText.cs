using System;
using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;
using Carom.Framework.Services.Messaging;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A text label that shows the localized text of its <see cref="LanguageKey"/> when the
/// application provides <see cref="GetLanguageStr"/>, again on every "Language" message, and
/// shows bound values itself: bools as "True"/"False", integers in the device's culture, float and
/// double culture-invariantly.
/// </summary>
public class CustomText : Text, IValueLabel
{
    /// <summary>The message that makes localized labels read their texts again.</summary>
    public const string LanguageMessage = "Language";

    [SerializeField]
    private string languageKey = string.Empty;

    /// <summary>
    /// The text to show for a key; none until the application sets one. When several functions
    /// are attached, the last one's result counts.
    /// </summary>
    public static Func<string, string>? GetLanguageStr
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Lookup>().Text;
        set => Carom.Engine.Loop.EngineRuntime.Services.Get<Lookup>().Text = value;
    }

    public string LanguageKey
    {
        get => languageKey;
        set => languageKey = value ?? string.Empty;
    }

    /// <summary>Shows the text of <see cref="LanguageKey"/> when there is a hook and a key; otherwise keeps the text.</summary>
    public void ApplyLanguage() => LabelLanguage.Apply(this, GetLanguageStr, languageKey);

    protected override void Awake()
    {
        base.Awake();
        Message.DefaultEvent.Register(this);
        LabelLanguage.Listen(this, ApplyLanguage);
    }

    protected override void OnDestroy()
    {
        LabelLanguage.Forget(this);
        base.OnDestroy();
    }

    // The running game's text lookup; a new engine runtime starts without one.
    private sealed class Lookup
    {
        public Func<string, string>? Text;
    }
}
