using System;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A rich text label with the localization and value display of <see cref="CustomText"/> (its
/// own <see cref="GetLanguageStr"/> hook), that takes its outline from its settings when it starts.
/// </summary>
public class CustomRichText : RichText, IValueLabel
{
    [SerializeField]
    private string languageKey = string.Empty;

    [SerializeField]
    private Color customOutLineColor = Color.Black;

    [SerializeField]
    private float customOutLineWidth;

    /// <summary>The text to show for a key; none until the application sets one. The last attached function's result counts.</summary>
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

    public Color CustomOutLineColor
    {
        get => customOutLineColor;
        set => customOutLineColor = value;
    }

    public float CustomOutLineWidth
    {
        get => customOutLineWidth;
        set => customOutLineWidth = value;
    }

    /// <summary>Shows the text of <see cref="LanguageKey"/> when there is a hook and a key; otherwise keeps the text.</summary>
    public void ApplyLanguage() => LabelLanguage.Apply(this, GetLanguageStr, languageKey);

    protected override void Awake()
    {
        base.Awake();
        LabelLanguage.Listen(this, ApplyLanguage);
    }

    protected override void Start()
    {
        base.Start();
        OutlineColor = customOutLineColor;
        OutlineWidth = customOutLineWidth;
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
