/*
 * Checks how bindings made through a BindFactory carry values between observable properties,
 * widgets and callbacks, and how they are released again. A test that needs a widget builds its
 * own headless UiScene, binds, then changes a property, a widget or the simulated pointer and
 * looks at the other side. Binding pushes the current value straight away, so tests that count
 * calls either start counting afterwards or include those first calls in the expected numbers.
 * Reset ends the subscriptions and keeps the bind objects for reuse, which ClearableCount and
 * CachedBindCount make visible.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Observable;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Bind;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters because
/// each UiScene calls the static Executors.Create.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BindFactoryTests
{
    [Fact]
    public void Bind_TextToLabel_ShowsAtOnceAndIgnoresAnEqualValue()
    {
        using var ui = new UiScene();
        Text label = ui.Add<Text>("Label");
        var title = new ObservableProperty<string>("Hello");
        var factory = new BindFactory(null);
        factory.Bind(label, title);
        Assert.Equal("Hello", label.Value);

        var shown = new List<string>();
        // This second binding hands its converted text to the callback instead of the label, so
        // the label keeps following the first binding and never shows the "!".
        factory.Bind(label, title, shown.Add, v => v + "!");
        // Writing an equal value notifies nobody; otherwise "Hello!" would be listed twice.
        title.Value = "Hello";
        title.Value = "Bye";

        Assert.Equal(["Hello!", "Bye!"], shown);
        Assert.Equal("Bye", label.Value);
    }

    [Fact]
    public void TwoWayBind_Slider_WritesThePropertyOnceAndDoesNotLoop()
    {
        using var ui = new UiScene();
        Slider slider = ui.Add<Slider>("Slider");
        var volume = new ObservableProperty<float>(0.25f);
        var factory = new BindFactory(null);
        factory.TwoWayBind(slider, volume);
        Assert.Equal(0.25f, slider.Value);
        // The counters are attached after the binding, and the property's without its immediate
        // call, so the first synchronisation is not counted.
        int sliderReports = 0, propertyReports = 0;
        slider.OnValueChanged.AddListener(_ => sliderReports++);
        volume.AddListenerWithoutCall(_ => propertyReports++);

        slider.Value = 0.75f;

        Assert.Equal(0.75f, volume.Value);
        // The slider's change writes the property, whose own change leads back to a slider that
        // already holds 0.75, so the round ends after one report on each side.
        Assert.Equal((1, 1), (sliderReports, propertyReports));

        volume.Value = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        // The same holds from the other end: 0.5 moves the slider, and the write back to the
        // property is an equal value, so both totals rise by just one.
        Assert.Equal((2, 2), (sliderReports, propertyReports));
    }

    [Fact]
    public void TwoWayBind_SliderDraggedByThePointer_FollowsIntoTheProperty()
    {
        using var ui = new UiScene();
        Slider slider = ui.Add<Slider>("Slider", new System.Numerics.Vector2(540f, 960f), new System.Numerics.Vector2(1000f, 80f));
        // Positions count from the parent's bottom-left, so a centre of (500, 40) makes the track
        // cover the whole 1000 x 80 slider.
        ui.Add<Image>("Track", new System.Numerics.Vector2(500f, 40f), new System.Numerics.Vector2(1000f, 80f), slider.RectTransform);
        var volume = new ObservableProperty<float>(0f);
        new BindFactory(null).TwoWayBind(slider, volume);

        // The slider is 1000 wide around x = 540 and so spans 40 to 1040; pointing at 790 gives
        // (790 - 40) / 1000 = 0.75.
        ui.PointAt(new System.Numerics.Vector2(540f + 250f, 960f));
        // Each pointer change gets a frame of its own, so that the move, the press and the release
        // are processed one after another.
        ui.Host.Step();
        ui.Press();
        ui.Host.Step();
        ui.Release();
        ui.Host.Step();

        Assert.Equal(0.75f, volume.Value, 2);
        Assert.Equal(volume.Value, slider.Value);
    }

    [Fact]
    public void Bind_BoolToImage_DeactivatesAndReactivatesItsObject()
    {
        using var ui = new UiScene();
        Image image = ui.Add<Image>("Icon");
        var visible = new ObservableProperty<bool>(false);
        new BindFactory(null).Bind(image, visible);
        // The false value is applied while binding, before any change of the property.
        Assert.False(image.SceneObject.ActiveSelf);
        visible.Value = true;
        Assert.True(image.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reset must take the listener off the click as well as cache the bind object; a listener left
    /// behind would run next to the new one after reuse.
    /// </summary>
    [Fact]
    public void BindCommand_ReusedAfterReset_LeavesOneListenerOnTheClick()
    {
        using var ui = new UiScene();
        Button button = ui.Add<Button>("Button");
        var factory = new BindFactory(null);
        int runs = 0;
        BindCommand<Button> first = factory.BindCommand(button, () => runs++);
        factory.Reset();
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(1, factory.CachedBindCount);

        // The cached object is taken out again, so the cache count falls back to 0, and it carries
        // the new command only: one click gives 10, where a surviving first command would give 11.
        BindCommand<Button> second = factory.BindCommand(button, () => runs += 10);
        button.OnClick.Invoke();

        Assert.Same(first, second);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(0, factory.CachedBindCount);
        Assert.Equal(10, runs);
    }

    [Fact]
    public void BindCommand_OnCustomButton_RunsOnSingleClicksOnly()
    {
        using var ui = new UiScene();
        CustomButton button = ui.Add<CustomButton>("Button");
        int runs = 0;
        new BindFactory(null).BindCommand(button, () => runs++);

        // For a CustomButton the command hangs on OnSingleClick, so raising the plain click event
        // must leave it alone.
        button.OnClick.Invoke();
        Assert.Equal(0, runs);
        button.OnSingleClick.Invoke();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void BindCommand_WithWrapFunction_AsksItOnEveryFiring()
    {
        using var ui = new UiScene();
        Button button = ui.Add<Button>("Button");
        var log = new List<string>();
        int asked = 0;
        // The wrap function receives the command and returns the action to run in its place. It is
        // asked at each firing and not once at bind time, so two clicks give two calls and two
        // before/command pairs.
        new BindFactory(null).BindCommand(button, () => log.Add("command"), null, command =>
        {
            asked++;
            return () =>
            {
                log.Add("before");
                command();
            };
        });

        button.OnClick.Invoke();
        button.OnClick.Invoke();

        Assert.Equal(2, asked);
        Assert.Equal(["before", "command", "before", "command"], log);
    }

    [Fact]
    public void BindCommand_WithParameter_PassesTheEventValue()
    {
        using var ui = new UiScene();
        Toggle toggle = ui.Add<Toggle>("Toggle");
        var seen = new List<bool>();
        // The typed lambda parameter selects the overload that receives the event's value. Nothing
        // is passed at bind time, so the list holds just the two writes below.
        new BindFactory(null).BindCommand(toggle, (bool on) => seen.Add(on));
        toggle.IsOn = false;
        toggle.IsOn = true;
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void Reset_AfterBinding_NoPropertyReachesAComponentOrCallbackAnyMore()
    {
        using var ui = new UiScene();
        Text label = ui.Add<Text>("Label");
        Slider slider = ui.Add<Slider>("Slider");
        var title = new ObservableProperty<string>("a");
        var volume = new ObservableProperty<float>(0.1f);
        var factory = new BindFactory(null);
        int calls = 0;
        factory.Bind(label, title);
        factory.TwoWayBind(slider, volume);
        factory.BindData(title, _ => calls++);
        factory.Bind(label, title, volume, (t, v) => t + v, _ => calls++);
        // The callback bindings have already run while being set up; clearing the count leaves
        // only calls made after the reset to be seen.
        calls = 0;

        factory.Reset();
        title.Value = "b";
        volume.Value = 0.9f;
        slider.Value = 0.3f;

        // With the links cut, each side keeps what it was last given: the label its old "a", the
        // slider 0.3 and the property 0.9.
        Assert.Equal("a", label.Value);
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(0.9f, volume.Value);
        Assert.Equal(0, calls);
        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
        Assert.Equal(0, factory.ClearableCount);
    }

    /// <summary>
    /// A callback over several properties is subscribed once to each of them, and each subscription
    /// calls it immediately with all current values. One, two and three properties therefore give
    /// 1, 2 and 3 first calls, and 1 + 2 + 3 = 6 clearable subscriptions.
    /// </summary>
    [Fact]
    public void BindData_CallCounts_OnePerSubscriptionAtBindAndOnePerChange()
    {
        var a = new ObservableProperty<int>(1);
        var b = new ObservableProperty<string>("x");
        var c = new ObservableProperty<bool>(true);
        var factory = new BindFactory(null);
        var one = new List<int>();
        var two = new List<string>();
        var three = new List<string>();
        factory.BindData(a, one.Add);
        factory.BindData(a, b, (x, y) => two.Add(x + y));
        factory.BindData(a, b, c, (x, y, z) => three.Add(x + y + z));

        Assert.Equal([1], one);
        Assert.Equal(["1x", "1x"], two);
        Assert.Equal(["1xTrue", "1xTrue", "1xTrue"], three);
        Assert.Equal(6, factory.ClearableCount);

        // Only the callbacks that read b run again, once each; the one bound to a alone stays at
        // its single call.
        b.Value = "y";
        Assert.Equal(["1x", "1x", "1y"], two);
        Assert.Equal("1yTrue", three[^1]);
        Assert.Single(one);
    }

    [Fact]
    public void Bind_TwoProperties_ShowsThreeTimesAtBindThenOncePerChange()
    {
        using var ui = new UiScene();
        Text label = ui.Add<Text>("Label");
        var left = new ObservableProperty<int>(3);
        var total = new ObservableProperty<int>(10);
        var shown = new List<string>();
        // Binding two properties to a component shows the text three times at once, one more than
        // the two calls BindData makes for two properties. Code that counts showings has to allow
        // for that.
        new BindFactory(null).Bind(label, left, total, (l, t) => l + "/" + t, shown.Add);

        Assert.Equal(["3/10", "3/10", "3/10"], shown);
        left.Value = 2;
        Assert.Equal("2/10", shown[^1]);
        Assert.Equal(4, shown.Count);
    }

    [Fact]
    public void Bind_Converting_ShowsConvertedAndWritesBackConverted()
    {
        using var ui = new UiScene();
        Text label = ui.Add<Text>("Label");
        Slider slider = ui.Add<Slider>("Slider");
        // The range is widened so that 4 and 7.6 fit; a new slider runs from 0 to 1.
        slider.MaxValue = 10f;
        var level = new ObservableProperty<int>(4);
        var factory = new BindFactory(null);
        factory.Bind(label, level, l => "Level " + l);
        factory.TwoWayBind(slider, level, (float v) => (int)v, l => (float)l);
        Assert.Equal("Level 4", label.Value);
        Assert.Equal(4f, slider.Value);

        // The cast cuts 7.6 down to 7 on its way into the property, and the label bound to the
        // same property follows with "Level 7".
        slider.Value = 7.6f;

        Assert.Equal(7, level.Value);
        Assert.Equal("Level 7", label.Value);
    }

    /// <summary>
    /// An image has no way to show an int, so the binding throws immediately instead of waiting for
    /// the first change, and it leaves no subscription on the property.
    /// </summary>
    [Fact]
    public void Bind_NoCallbackForTheType_FailsAtBindTimeWithNothingListed()
    {
        using var ui = new UiScene();
        Image image = ui.Add<Image>("Icon");
        var count = new ObservableProperty<int>(3);
        var factory = new BindFactory(null);

        Assert.Throws<InvalidOperationException>(() => factory.Bind(image, count));

        Assert.Equal(0, factory.ClearableCount);
        factory.Reset();
        // The failed bind object still belongs to the factory, so Reset moves it to the cache like
        // any other.
        Assert.Equal(1, factory.CachedBindCount);
    }

    /// <summary>
    /// Four mismatches, each refused when binding: a label has no change event to write back from,
    /// nor a click for a command; a slider cannot show a string, and its float event cannot feed a
    /// converter that takes a string.
    /// </summary>
    [Fact]
    public void RevertBind_And_BindCommand_NoEvent_FailWithNothingSubscribed()
    {
        using var ui = new UiScene();
        Text label = ui.Add<Text>("Label");
        Slider slider = ui.Add<Slider>("Slider");
        var text = new ObservableProperty<string>("a");
        var number = new ObservableProperty<int>(1);
        var factory = new BindFactory(null);

        Assert.Throws<InvalidOperationException>(() => factory.RevertBind(label, text));
        Assert.Throws<InvalidOperationException>(() => factory.BindCommand(label, () => { }));
        Assert.Throws<InvalidOperationException>(() => factory.Bind(slider, number, l => "x" + l));
        Assert.Throws<InvalidOperationException>(() => factory.RevertBind(slider, number, (string s) => s.Length));

        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
        Assert.Equal(0, factory.ClearableCount);
    }

    /// <summary>
    /// The wrapper is picked by the component's type, and derived types such as CustomText or
    /// FillSlicedImage get the wrapper of their base kind. Types without a row of their own, such
    /// as RawImage, end at DefaultWrapper.
    /// </summary>
    [Theory]
    [InlineData(typeof(Text), "TextWrapper")]
    [InlineData(typeof(RichText), "TextWrapper")] // a rich label is a text label: the earlier row wins
    [InlineData(typeof(CustomText), "TextWrapper")]
    [InlineData(typeof(Toggle), "ToggleWrapper")]
    [InlineData(typeof(InputField), "InputFieldWrapper")]
    [InlineData(typeof(RichInputField), "InputFieldWrapper")]
    [InlineData(typeof(CustomSlider), "SliderWrapper")]
    [InlineData(typeof(CustomButton), "ButtonWrapper")]
    [InlineData(typeof(CustomImage), "ImageWrapper")]
    [InlineData(typeof(FillSlicedImage), "ImageWrapper")]
    [InlineData(typeof(Dropdown), "DropdownWrapper")]
    [InlineData(typeof(RawImage), "DefaultWrapper")]
    [InlineData(typeof(CanvasGroup), "DefaultWrapper")]
    public void GetDefaultWrapper_FollowsTheOrderedTable(Type kind, string wrapper)
    {
        using var ui = new UiScene();
        object component = ui.Element("E", new System.Numerics.Vector2(100f, 100f), new System.Numerics.Vector2(10f, 10f)).SceneObject.AddComponent(kind);
        object made = BindTool.GetDefaultWrapper(null, component);
        Assert.Equal(wrapper, made.GetType().Name);
        // Each call makes a new wrapper, so two bindings of one component do not share a wrapper
        // instance.
        Assert.NotSame(made, BindTool.GetDefaultWrapper(null, component));
    }
}
