/*
 * Checks how BindFactory and the default wrappers carry property and list values to labels,
 * buttons, toggles, inputs, images and dropdowns, and back again for two-way binds. Most tests
 * build widgets in a UiScene, bind an observable and read the widget at once, since binding pushes
 * the current value immediately. The image test needs a ContentSandbox and stepped frames, because
 * sprites load later. Tests that change the current culture or Res.DefaultResType restore it in a
 * finally block, as a leftover value would leak into other tests.
 */
using System;
using System.Globalization;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Observable;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Wrap;

namespace Carom.Framework.Tests.UI.Wrap;

[Collection(GlobalStateCollection.Name)]
public sealed class WrapperTests
{
    /// <summary>
    /// Shows that a Text label formats a float with the invariant culture while a button's caption
    /// uses the current one. Seven significant digits are kept: 1234567.8 has eight, so it rounds
    /// to 1234568 and loses its fraction, which makes both columns equal. 0.5 differs, giving "0.5"
    /// on the label and "0,5" on the button under de-DE.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5", "0,5")]
    [InlineData(1f / 3f, "0.3333333", "0,3333333")]
    [InlineData(1234567.8f, "1234568", "1234568")]
    [InlineData(0.00001f, "1E-05", "1E-05")]
    [InlineData(0.000001f, "1E-06", "1E-06")]
    public void Float_UnderACommaDecimalCulture_TextIsInvariantButtonFollowsTheDevice(float value, string onText, string onButton)
    {
        using var ui = new UiScene();
        CultureInfo previous = CultureInfo.CurrentCulture;
        // Set before binding, because the text is formatted when Bind pushes the value.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Text label = ui.Add<Text>("Label");
            Button button = ui.Add<Button>("Button");
            // The button shows its value on a Text below it, so this child must exist before the
            // bind.
            ui.Add<Text>("Caption", parent: button.RectTransform);
            var property = new ObservableProperty<float>(value);
            var factory = new BindFactory(null);
            factory.Bind(label, property);
            factory.Bind(button, property);

            Assert.Equal(onText, label.Value);
            Assert.Equal(onButton, button.GetComponentInChildren<Text>()!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Double_AndLong_OnATextLabel_AreInvariantWithFifteenDigits()
    {
        using var ui = new UiScene();
        CultureInfo previous = CultureInfo.CurrentCulture;
        // French also writes a decimal comma, so a dot in the result proves that the culture was
        // not used.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            Text label = ui.Add<Text>("Label");
            var factory = new BindFactory(null);
            // One third is cut to fifteen 3s after the point; the shortest round-trip form of this
            // double would have sixteen.
            factory.Bind(label, new ObservableProperty<double>(1d / 3d));
            Assert.Equal("0.333333333333333", label.Value);
            // 12345678901 is above int.MaxValue (2147483647), so a conversion through int would
            // show a different number. The label now shows the value of the later bind.
            factory.Bind(label, new ObservableProperty<long>(12345678901L));
            Assert.Equal("12345678901", label.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Button_WithTextAndRichTextLabels_ShowsABoundTextOnBoth()
    {
        using var ui = new UiScene();
        Button button = ui.Add<Button>("Button");
        Text plain = ui.Add<Text>("Plain", parent: button.RectTransform);
        RichText rich = ui.Add<RichText>("Rich", parent: button.RectTransform);
        var caption = new ObservableProperty<string>("Buy");
        // A single bind has to reach both label kinds; stopping at the first one found would leave
        // the other with its old text.
        new BindFactory(null).Bind(button, caption);
        Assert.Equal(("Buy", "Buy"), (plain.Value, rich.Value));
    }

    [Fact]
    public void Toggle_BoundBool_SetsTheStateNotTheActiveFlag()
    {
        using var ui = new UiScene();
        Toggle toggle = ui.Add<Toggle>("Toggle");
        var on = new ObservableProperty<bool>(false);
        // A bool bound to a toggle drives IsOn. Starting from false makes the difference visible:
        // the toggle goes off, yet its object must stay active.
        new BindFactory(null).TwoWayBind(toggle, on);
        Assert.False(toggle.IsOn);
        Assert.True(toggle.SceneObject.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(on.Value);
    }

    [Fact]
    public void InputField_RevertBind_WritesTheTextAtTheEndOfEditing()
    {
        using var ui = new UiScene();
        InputField field = ui.Add<InputField>("Field");
        var name = new ObservableProperty<string>("a");
        new BindFactory(null).TwoWayBind(field, name);
        Assert.Equal("a", field.Text);
        // Raising the event by hand plays the end of editing. The property takes the event's
        // argument, as field.Text is not changed here.
        field.OnEndEdit.Invoke("typed");
        Assert.Equal("typed", name.Value);
    }

    [Fact]
    public void Image_ShownPaths_LoadThroughTheContainersLoader_EmptyKeepsMissingClears()
    {
        using var content = new ContentSandbox();
        Type previous = Res.DefaultResType;
        // Has to come before the Owner is created, because the Owner makes its IRes in a field
        // initialiser.
        Res.DefaultResType = typeof(PatchRes);
        try
        {
            var root = Carom.Engine.Scene.SceneObject.Create<RectTransform>("Canvas");
            root.AddComponent<Canvas>();
            Image image = root.AddComponent<Image>();
            var owner = new Owner();
            var path = new ObservableProperty<string>("Assets/UiGallery/Art/Circle.png");
            new BindFactory(owner).Bind(image, path);
            Assert.Null(image.Sprite);
            // The sprite is still null right after the bind, so the host runs until it appears,
            // with 30 as the limit that keeps a failed load from hanging the test.
            Assert.True(content.Host.RunUntil(() => image.Sprite is not null, 30));
            Assert.Equal(128f, image.Sprite!.Size.X);
            Assert.Equal(1, owner.Asked);

            // Empty text leaves the sprite alone and does not ask the owner for its loader again,
            // hence the count of 1. The missing path below removes the sprite instead.
            path.Value = string.Empty;
            content.Host.RunFrames(3);
            Assert.NotNull(image.Sprite);
            Assert.Equal(1, owner.Asked);

            path.Value = "Assets/UiGallery/Art/NotThere.png";
            content.Host.RunFrames(3);
            Assert.Null(image.Sprite);
        }
        finally
        {
            Res.DefaultResType = previous;
        }
    }

    [Fact]
    public void Dropdown_AsListHandler_MirrorsAddsRemovesReplacesAndResets()
    {
        using var ui = new UiScene();
        Dropdown dropdown = ui.Add<Dropdown>("Dropdown");
        var list = new ObservableList<OptionData>();
        // The wrapper is looked up from the component, and the cast also checks that a Dropdown
        // gets a DropdownWrapper. Its list function is then subscribed before the first Add, so
        // the dropdown sees each change as it happens.
        var wrapper = (DropdownWrapper)BindTool.GetDefaultWrapper(null, dropdown);
        list.AddListener(wrapper.GetBindListFunc());
        list.Add(new OptionData("a"));
        list.Add(new OptionData("b"));
        list.Add(new OptionData("c"));

        // Index 1 is "b", which leaves [a, c]. Inserting "z" at 0 gives [z, a, c], and replacing
        // index 2 turns "c" into "d", so a wrong index in any handler shows up as a wrong order.
        list.RemoveAt(1);
        Assert.Equal(["a", "c"], dropdown.Options.ConvertAll(o => o.Text));

        list.Insert(0, new OptionData("z"));
        list[2] = new OptionData("d");
        Assert.Equal(["z", "a", "d"], dropdown.Options.ConvertAll(o => o.Text));

        list.Clear();
        Assert.Empty(dropdown.Options);
        // The cast forces in an action number that the list operations above do not send, and the
        // handler must throw for it instead of ignoring it.
        Assert.Throws<ArgumentOutOfRangeException>(() => wrapper.GetBindListFunc()((NotifyCollectionChangedAction)9, new OptionData("x"), 0));
    }

    [Fact]
    public void Dropdown_BoundIndex_GoesBothWays()
    {
        using var ui = new UiScene();
        Dropdown dropdown = ui.Add<Dropdown>("Dropdown");
        // The options go in before the bind, so that the pushed index 2, the last of three, is in
        // range.
        dropdown.AddOptions(["a", "b", "c"]);
        var chosen = new ObservableProperty<int>(2);
        new BindFactory(null).TwoWayBind(dropdown, chosen);
        Assert.Equal(2, dropdown.Value);
        dropdown.Value = 1;
        Assert.Equal(1, chosen.Value);
    }

    private sealed class Owner : ICustomRes
    {
        private readonly IRes res = Res.Create();

        public int Asked { get; private set; }

        public IRes GetRes()
        {
            // Counts requests for the loader, which lets the image test prove that an empty path
            // makes none.
            Asked++;
            return res;
        }
    }
}
