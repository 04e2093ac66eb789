/*
 * Covers labels and small widgets that add language keys, outlines and value binding to the
 * engine's own. For the language tests, WokenWithKey builds a label with its key already set, and
 * posting CustomText.LanguageMessage makes it ask its static GetLanguageStr hook for a new text.
 * The binding tests put observable values on labels and a slider and read back the text, value or
 * active state. Hooks and the current culture outlive a test, so the tests that set them put them
 * back in a finally block.
 */
using System;
using System.Globalization;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Observable;
using Carom.Framework.Services.Messaging;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class LabelComponentTests
{
    [Fact]
    public void CustomText_LanguageKey_KeepsTheAssetTextUntilAHookAndTheMessageCome()
    {
        using var ui = new UiScene();
        Func<string, string>? previous = CustomText.GetLanguageStr;
        CustomText.GetLanguageStr = null;
        try
        {
            CustomText label = WokenWithKey<CustomText>(ui, "title");
            Assert.Equal("from the asset", label.Value);

            CustomText.GetLanguageStr = key => "<" + key + ">";
            // A delegate with two targets calls both but returns the result of the last, so the
            // label shows "标题:title" and not "<title>".
            CustomText.GetLanguageStr += key => "标题:" + key;
            Message.DefaultEvent.Post(CustomText.LanguageMessage);
            Assert.Equal("标题:title", label.Value);

            Carom.Engine.Scene.SceneObject.DestroyImmediate(label.SceneObject);
            Assert.False(Message.DefaultEvent.IsRegistered(label));
        }
        finally
        {
            CustomText.GetLanguageStr = previous;
        }
    }

    [Fact]
    public void CustomRichText_LanguageKey_FollowsItsOwnHookNotThePlainLabels()
    {
        using var ui = new UiScene();
        (Func<string, string>? plain, Func<string, string>? rich) previous = (CustomText.GetLanguageStr, CustomRichText.GetLanguageStr);
        CustomText.GetLanguageStr = key => "plain:" + key;
        CustomRichText.GetLanguageStr = null;
        try
        {
            CustomRichText label = WokenWithKey<CustomRichText>(ui, "coins");
            // The plain hook is already set here, so a rich label that used it would read
            // "plain:coins".
            Assert.Equal("from the asset", label.Value);

            CustomRichText.GetLanguageStr = key => "金币:" + key;
            // Both label kinds listen for the one message declared on CustomText; only the hooks
            // are separate.
            Message.DefaultEvent.Post(CustomText.LanguageMessage);
            Assert.Equal("金币:coins", label.Value);

            // Without a key the label ignores the message and keeps its last text, so the new
            // hook's "never:" cannot appear.
            label.LanguageKey = string.Empty;
            CustomRichText.GetLanguageStr = key => "never:" + key;
            Message.DefaultEvent.Post(CustomText.LanguageMessage);
            Assert.Equal("金币:coins", label.Value);

            Carom.Engine.Scene.SceneObject.DestroyImmediate(label.SceneObject);
            Assert.False(Message.DefaultEvent.IsRegistered(label));
        }
        finally
        {
            (CustomText.GetLanguageStr, CustomRichText.GetLanguageStr) = previous;
        }
    }

    [Fact]
    public void CustomRichText_OutlineSettings_ApplyWhenItStarts()
    {
        using var ui = new UiScene();
        RectTransform rt = ui.Element("Rich", new System.Numerics.Vector2(540f, 960f), new System.Numerics.Vector2(400f, 80f));
        // Keeping the object inactive holds back the component's start until the outline settings
        // are in place; the step after activation then lets it apply them.
        rt.SceneObject.SetActive(false);
        CustomRichText label = rt.SceneObject.AddComponent<CustomRichText>();
        label.CustomOutLineColor = Carom.Engine.Rendering.Color.FromBytes(0x10, 0x20, 0x30);
        label.CustomOutLineWidth = 3f;
        rt.SceneObject.SetActive(true);
        ui.Host.Step();
        Assert.Equal((label.CustomOutLineColor, 3f), (label.OutlineColor, label.OutlineWidth));
    }

    [Fact]
    public void Bool_OnACustomText_ShowsTrue_OnAPlainLabel_TogglesTheObject()
    {
        using var ui = new UiScene();
        CustomText custom = ui.Add<CustomText>("Custom");
        Text plain = ui.Add<Text>("Plain");
        var flag = new ObservableProperty<bool>(true);
        var factory = new BindFactory(null);
        factory.Bind(custom, flag);
        factory.Bind(plain, flag);
        flag.Value = false;

        // The flag is now false. The custom label writes it as a word and stays active, whereas
        // for the plain label it turns the object off.
        Assert.Equal("False", custom.Value);
        Assert.True(custom.SceneObject.ActiveSelf);
        Assert.False(plain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CustomRichText_Numbers_FloatInvariantIntegersInTheDeviceCulture()
    {
        using var ui = new UiScene();
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so the "2.5" expected below can only come from invariant
        // formatting.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            CustomRichText label = ui.Add<CustomRichText>("Rich");
            var factory = new BindFactory(null);
            factory.Bind(label, new ObservableProperty<float>(2.5f));
            Assert.Equal("2.5", label.Value);
            factory.Bind(label, new ObservableProperty<int>(-3));
            Assert.Equal((-3).ToString(CultureInfo.CurrentCulture), label.Value);
            // A null string ends in an exception and not in a blank label; the lambda covers both
            // making the property and binding it.
            Assert.Throws<ArgumentNullException>(() => factory.Bind(label, new ObservableProperty<string>(null!)));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoundValues_OfEveryKind_ShowOnBothCustomLabels(bool rich)
    {
        using var ui = new UiScene();
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Declared as Text, the variable hides the label's kind from overload resolution, so
            // it has to be found at run time that a bool is to be written here and not used to
            // toggle the object.
            Text label = rich ? ui.Add<CustomRichText>("Rich") : ui.Add<CustomText>("Plain");
            var factory = new BindFactory(null);
            var shown = new System.Collections.Generic.List<string>();
            factory.Bind(label, new ObservableProperty<bool>(true));
            shown.Add(label.Value);
            factory.Bind(label, new ObservableProperty<string>("七"));
            shown.Add(label.Value);
            // This lies far below the int range, whose lower end is about -2.1 billion, so a
            // conversion to int on the way would change the number.
            factory.Bind(label, new ObservableProperty<long>(-9_000_000_000L));
            shown.Add(label.Value);
            factory.Bind(label, new ObservableProperty<double>(0.125));
            shown.Add(label.Value);

            Assert.Equal(["True", "七", (-9_000_000_000L).ToString(CultureInfo.CurrentCulture), "0.125"], shown);
            Assert.True(label.SceneObject.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void CustomSlider_IntegerBound_SetsTheValue()
    {
        using var ui = new UiScene();
        CustomSlider slider = ui.Add<CustomSlider>("Slider");
        // Set before the bind, which writes at once, so that 7 lies within the slider's range.
        slider.MaxValue = 10f;
        new BindFactory(null).Bind(slider, new ObservableProperty<int>(7));
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void SelectableExtension_ChainsInteractAndTransitions()
    {
        using var ui = new UiScene();
        Button button = ui.Add<Button>("Button");
        Assert.Same(button, button.DisableInteract().CancalAllTransitions());
        Assert.False(button.Interactable);
        Assert.Equal(Transition.None, button.Transition);
        button.EnableInteract();
        Assert.True(button.Interactable);
    }

    /// <summary>A label with the text "from the asset" and <paramref name="key"/> set before it wakes, as a window asset makes it.</summary>
    private static T WokenWithKey<T>(UiScene ui, string key)
        where T : Text, new()
    {
        RectTransform rt = ui.Element(typeof(T).Name, new System.Numerics.Vector2(540f, 960f), new System.Numerics.Vector2(400f, 80f));
        // AddComponent on an active object would wake the label at once, before its text and key
        // are in place.
        rt.SceneObject.SetActive(false);
        T label = rt.SceneObject.AddComponent<T>();
        label.Value = "from the asset";
        // The two label types are matched one by one, each for its own LanguageKey; a T of another
        // type would wake with no key set.
        switch (label)
        {
            case CustomText plain:
                plain.LanguageKey = key;
                break;
            case CustomRichText rich:
                rich.LanguageKey = key;
                break;
        }

        rt.SceneObject.SetActive(true);
        return label;
    }
}
