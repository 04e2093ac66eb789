/*
 * Checks sliders, input fields and drop-downs by assembling each from scene elements and driving
 * it mainly with simulated clicks, drags and keys. Typed text and key presses take effect when the
 * host steps, so those tests step between inputs. Listeners collect the reported values in lists,
 * which lets a test check how often a widget reported as well as what. The graphics on the widgets
 * give the pointer something to hit.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Tests.UI;

public sealed class WidgetTests
{
    private static Slider MakeSlider(UiFixture ui, bool wholeNumbers)
    {
        // A 1000-wide track from x = 40 to 1040 at y = 500.
        RectTransform rt = ui.Element("Slider", new Vector2(540f, 500f), new Vector2(1000f, 80f));
        ui.Add<Image>(rt);
        RectTransform fill = ui.Element("Fill", Vector2.Zero, Vector2.Zero, rt);
        // The fill starts out covering the whole track; the slider then moves its right anchor to
        // the value's share of the range, so 3 of 10 gives 0.3.
        fill.Stretch();
        Slider slider = ui.Add<Slider>(rt);
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = wholeNumbers;
        return slider;
    }

    /// <summary>
    /// Values are limited to 0 to 10 and, for whole numbers, rounded to the nearest: 3.6 becomes 4,
    /// and 12 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(true, 3.4f, 3f)]
    [InlineData(true, 3.6f, 4f)]
    [InlineData(false, 3.4f, 3.4f)]
    [InlineData(true, 12f, 10f)]
    [InlineData(false, -2f, 0f)]
    public void Slider_Value_IsClampedAndRoundedForWholeNumbers(bool wholeNumbers, float input, float expected)
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui, wholeNumbers);

        slider.Value = input;

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(expected / 10f, slider.FillRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void Slider_PressAndDrag_SetsTheValueUnderThePointerAndReportsEachChange()
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui, wholeNumbers: true);
        var reports = new List<float>();
        slider.OnValueChanged.AddListener(reports.Add);

        // Press at 74% of the track (7.4 rounds to 7), drag past the right end.
        ui.Drag(new Vector2(40f + 740f, 500f), new Vector2(1200f, 500f), steps: 4);

        Assert.Equal(10f, slider.Value);
        Assert.Equal(7f, reports[0]);
        Assert.Equal(10f, reports[^1]);
        // The value only rises during this drag, so a repeated entry would mean a report without a
        // change.
        Assert.Equal(reports.Count, new HashSet<float>(reports).Count);
    }

    [Fact]
    public void Slider_NotInteractable_IgnoresThePointer()
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui, wholeNumbers: false);
        slider.Interactable = false;

        // The middle of the track would set 5 if the slider took the press.
        ui.Click(new Vector2(540f, 500f));

        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void InputField_ClickTypeEditAndReturn_ReportsChangesAndEndOfEdit()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Field", new Vector2(540f, 900f), new Vector2(600f, 100f));
        ui.Add<Image>(rt);
        RectTransform label = ui.Element("Text", Vector2.Zero, Vector2.Zero, rt);
        label.Stretch();
        Text text = ui.Add<Text>(label);
        InputField field = ui.Add<InputField>(rt);
        field.TextComponent = text;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        ui.Click(new Vector2(540f, 900f));
        Assert.True(field.IsFocused);
        // The four characters arrive in a single step and give one change report, not four.
        ui.Host.Backend.Input.Type("Adaa");
        ui.Host.Step();
        ui.Host.Backend.Input.PressKey(KeyCode.Backspace);
        ui.Host.Step();
        // Backspace is let go before Return is pressed, so the next step sees Return alone and
        // cannot delete another character.
        ui.Host.Backend.Input.ReleaseKey(KeyCode.Backspace);
        ui.Host.Backend.Input.PressKey(KeyCode.Return);
        ui.Host.Step();

        Assert.Equal("Ada", field.Text);
        Assert.Equal("Ada", text.Value);
        Assert.Equal(["Adaa", "Ada"], changes);
        // Return ends the edit once, with the final text, and takes the focus away.
        Assert.Equal(["Ada"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void InputField_PressElsewhere_EndsTheEdit()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Field", new Vector2(540f, 900f), new Vector2(600f, 100f));
        ui.Add<Image>(rt);
        InputField field = ui.Add<InputField>(rt);
        field.CharacterLimit = 3;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        ui.Click(new Vector2(540f, 900f));
        ui.Host.Backend.Input.Type("abcdef");
        ui.Host.Step();
        // The field covers x 240 to 840 and y 850 to 950, so this press lands outside it. The end
        // report carries only the three characters that the limit let in.
        ui.Click(new Vector2(100f, 100f));

        Assert.Equal(["abc"], ends);
    }

    [Fact]
    public void Dropdown_ClickAndChoose_SetsTheValueAndClosesTheList()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Dropdown", new Vector2(540f, 1500f), new Vector2(400f, 100f));
        ui.Add<Image>(rt);
        RectTransform caption = ui.Element("Caption", Vector2.Zero, Vector2.Zero, rt);
        caption.Stretch();
        Text captionText = ui.Add<Text>(caption);
        RectTransform template = ui.Element("Template", Vector2.Zero, new Vector2(400f, 300f), rt);
        ui.Add<Image>(template);
        RectTransform item = ui.Element("Item", Vector2.Zero, new Vector2(400f, 100f), template);
        ui.Add<Image>(item);
        ui.Add<Toggle>(item);
        RectTransform itemLabel = ui.Element("Label", Vector2.Zero, Vector2.Zero, item);
        itemLabel.Stretch();
        Text itemText = ui.Add<Text>(itemLabel);
        // The template is only a pattern for the open list. It is hidden before the drop-down is
        // attached so that it neither shows nor takes clicks.
        template.SceneObject.SetActive(false);
        Dropdown dropdown = ui.Add<Dropdown>(rt);
        dropdown.Template = template;
        dropdown.ItemText = itemText;
        dropdown.CaptionText = captionText;
        // Options are added before the listener, so the reports hold only what the clicks cause.
        dropdown.AddOptions(["Easy", "Normal", "Hard"]);
        var reports = new List<int>();
        dropdown.OnValueChanged.AddListener(reports.Add);

        // The first click opens the list; the second can only hit a row once that has happened.
        ui.Click(new Vector2(540f, 1500f));
        Assert.True(dropdown.IsExpanded);

        // The list opens under the drop-down (its bottom at 1450), 100 per row: "Hard" is the third.
        ui.Click(new Vector2(540f, 1450f - 8f - 250f));

        Assert.False(dropdown.IsExpanded);
        // Options count from 0. The rows cover 0 to 100, 100 to 200 and 200 to 300 below the
        // list's top, so a point 250 down is in the middle of index 2.
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], reports);
        Assert.Equal("Hard", captionText.Value);
    }

    [Fact]
    public void Dropdown_ClickOutsideTheOpenList_ClosesWithoutAChange()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Dropdown", new Vector2(540f, 1500f), new Vector2(400f, 100f));
        ui.Add<Image>(rt);
        RectTransform template = ui.Element("Template", Vector2.Zero, new Vector2(400f, 300f), rt);
        RectTransform item = ui.Element("Item", Vector2.Zero, new Vector2(400f, 100f), template);
        ui.Add<Toggle>(item);
        Text itemText = ui.Add<Text>(ui.Element("Label", Vector2.Zero, Vector2.One, item));
        template.SceneObject.SetActive(false);
        Dropdown dropdown = ui.Add<Dropdown>(rt);
        dropdown.Template = template;
        dropdown.ItemText = itemText;
        dropdown.AddOptions(["A", "B"]);

        ui.Click(new Vector2(540f, 1500f));
        // This point is outside both the drop-down, which spans x 340 to 740, and the list beneath
        // it. The click closes the list but must not choose, so the value keeps its initial 0.
        ui.Click(new Vector2(100f, 200f));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
    }
}
