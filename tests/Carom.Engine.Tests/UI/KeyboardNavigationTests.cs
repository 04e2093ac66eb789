/*
 * Drives keyboard navigation by pressing keys on the fixture's backend input and stepping the
 * host, then reads the outcome from EventSystem. Tests lay out widgets, usually step once so that
 * they are live, and send each keystroke through Key. Focused reports where the keyboard focus
 * landed, and click lists or widget values show what a key set off. Selection and keyboard focus
 * are separate here: a mouse click can select a button without giving it the keys.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Tests.UI;

public sealed class KeyboardNavigationTests
{
    /// <summary>Four buttons in a two-by-two grid: "tl", "tr" over "bl", "br", each counting its clicks in <paramref name="clicks"/>.</summary>
    private static Dictionary<string, Button> Grid(UiFixture ui, List<string> clicks)
    {
        // The cells are created out of reading order on purpose, so a Tab walk from "tl" to "br"
        // can only come from their positions. Y grows upward, which makes 1000 the top row.
        var buttons = new Dictionary<string, Button>();
        (string Name, Vector2 At)[] cells = [("bl", new(300f, 600f)), ("tr", new(700f, 1000f)), ("br", new(700f, 600f)), ("tl", new(300f, 1000f))];
        foreach ((string name, Vector2 at) in cells)
        {
            RectTransform rt = ui.Element(name, at, new Vector2(200f, 100f));
            ui.Add<Image>(rt);
            Button button = ui.Add<Button>(rt);
            // Each pass of the loop has its own name variable, so each listener logs its own
            // button.
            button.OnClick.AddListener(() => clicks.Add(name));
            buttons[name] = button;
        }

        return buttons;
    }

    /// <summary>
    /// Sends one full keystroke. The modifier goes down before the key, so both are held in the
    /// step that sees the press.
    /// </summary>
    private static void Key(UiFixture ui, KeyCode key, KeyCode held = KeyCode.None)
    {
        if (held != KeyCode.None)
        {
            ui.Host.Backend.Input.PressKey(held);
        }

        ui.Host.Backend.Input.PressKey(key);
        ui.Host.Step();
        ui.Host.Backend.Input.ReleaseKey(key);
        ui.Host.Backend.Input.ReleaseKey(held);
        // A second step lets the release be seen, so pressing the same key again counts as a new
        // press.
        ui.Host.Step();
    }

    /// <summary>
    /// Gives null unless the selection also holds the keyboard focus, so a button selected by mouse
    /// reads as not focused. It needs a current EventSystem.
    /// </summary>
    private static string? Focused() => EventSystem.Current!.HasKeyboardFocus ? EventSystem.Current.CurrentSelected!.Name : null;

    /// <summary>
    /// With "br" not interactable the order is tl, tr, bl. The fourth Tab wraps to tl, and
    /// Shift+Tab from there wraps backwards to bl.
    /// </summary>
    [Fact]
    public void Tab_FromNothing_WalksTheReadingOrderWrapsAndShiftGoesBack()
    {
        using var ui = new UiFixture();
        Dictionary<string, Button> grid = Grid(ui, []);
        grid["br"].Interactable = false;
        ui.Host.Step();
        var seen = new List<string?>();

        for (int i = 0; i < 4; i++)
        {
            Key(ui, KeyCode.Tab);
            seen.Add(Focused());
        }

        Key(ui, KeyCode.Tab, held: KeyCode.LeftShift);
        seen.Add(Focused());

        Assert.Equal(["tl", "tr", "bl", "tl", "bl"], seen);
    }

    /// <summary>
    /// The first Tab puts the focus on "tl". Right and down have a neighbour to go to; left and up
    /// have none, so the focus stays put instead of wrapping as Tab does.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, "tr")]
    [InlineData(KeyCode.DownArrow, "bl")]
    [InlineData(KeyCode.LeftArrow, "tl")]
    [InlineData(KeyCode.UpArrow, "tl")]
    public void Arrow_WithTheFocus_MovesToTheNearestSelectableThatWay(KeyCode arrow, string expected)
    {
        using var ui = new UiFixture();
        Dictionary<string, Button> grid = Grid(ui, []);
        ui.Host.Step();
        Key(ui, KeyCode.Tab);

        Key(ui, arrow);

        Assert.Equal(expected, Focused());
    }

    /// <summary>
    /// The focus is moved off the first button before submitting, so a click logged for "tr" shows
    /// that the key acts on the focused button. Submitting must also leave the keyboard focus in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.KeypadEnter)]
    public void Submit_WithTheFocusOnAButton_ClicksIt(KeyCode key)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);
        ui.Host.Step();
        Key(ui, KeyCode.Tab);
        Key(ui, KeyCode.RightArrow);

        Key(ui, key);

        Assert.Equal(["tr"], clicks);
        Assert.True(EventSystem.IsKeyboardFocused);
    }

    /// <summary>
    /// Covers two states in which the UI must leave the keys alone: nothing selected, and a
    /// selection made by mouse.
    /// </summary>
    [Fact]
    public void GameKeys_AfterAMouseClickOrWithNothingFocused_StayTheGames()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);
        ui.Host.Step();
        Key(ui, KeyCode.Space);
        Key(ui, KeyCode.RightArrow);
        // An arrow on its own does not start navigation; in these tests only Tab takes the focus
        // from nothing.
        Assert.Null(EventSystem.Current!.CurrentSelected);

        ui.Click(new Vector2(300f, 1000f));
        Key(ui, KeyCode.Space);
        Key(ui, KeyCode.Return);
        Key(ui, KeyCode.RightArrow);

        // The single entry is the mouse click itself. Had Space or Return been taken as a submit,
        // "tl" would appear again, and the arrow would have moved the selection to "tr".
        Assert.Equal(["tl"], clicks);
        Assert.Equal("tl", EventSystem.Current.CurrentSelected!.Name);
        Assert.False(EventSystem.IsKeyboardFocused);
    }

    /// <summary>
    /// A field being edited holds the keyboard focus even though a click began it, and it keeps Tab
    /// and Space from moving the focus or pressing buttons.
    /// </summary>
    [Fact]
    public void Keys_WhileATextFieldIsEdited_AreTheFields()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);
        RectTransform rt = ui.Element("Field", new Vector2(540f, 1500f), new Vector2(400f, 100f));
        ui.Add<Image>(rt);
        RectTransform textRt = ui.Element("Text", Vector2.Zero, Vector2.Zero, rt);
        // The text element is created with no size and takes the field's size by stretching.
        textRt.Stretch();
        InputField field = ui.Add<InputField>(rt);
        field.TextComponent = ui.Add<Text>(textRt);
        ui.Click(new Vector2(540f, 1500f));
        Assert.True(field.IsFocused);

        Key(ui, KeyCode.Tab);
        ui.Host.Backend.Input.Type("a b");
        Key(ui, KeyCode.Space);

        Assert.True(EventSystem.IsKeyboardFocused);
        Assert.Same(field.SceneObject, EventSystem.Current!.CurrentSelected);
        // The characters come from Type alone; the Space keystroke adds none.
        Assert.Equal("a b", field.Text);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Compares against the state read at the start, so the test does not depend on whether a
    /// toggle begins on or off. Return flips it and Space flips it back.
    /// </summary>
    [Fact]
    public void Submit_OnAToggle_FlipsIt()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Toggle", new Vector2(540f, 960f), new Vector2(100f, 100f));
        ui.Add<Image>(rt);
        Toggle toggle = ui.Add<Toggle>(rt);
        ui.Host.Step();
        bool initial = toggle.IsOn;
        Key(ui, KeyCode.Tab);

        Key(ui, KeyCode.Return);
        bool afterReturn = toggle.IsOn;
        Key(ui, KeyCode.Space);

        Assert.Equal((!initial, initial), (afterReturn, toggle.IsOn));
    }

    /// <summary>
    /// The cover spans y 450 to 750, hiding the lower buttons at 550 to 650 and clearing the upper
    /// ones at 950 to 1050. Tab therefore goes tl, tr and back to tl, and Down from tl finds no
    /// target.
    /// </summary>
    [Fact]
    public void Navigation_ASelectableThePointerCannotReach_NeverTakesTheFocus()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Dictionary<string, Button> grid = Grid(ui, clicks);
        // A panel over the lower row: its buttons are there but a click would land on the panel.
        RectTransform cover = ui.Element("Cover", new Vector2(540f, 600f), new Vector2(1080f, 300f));
        ui.Add<Image>(cover);
        ui.Host.Step();
        var seen = new List<string?>();

        for (int i = 0; i < 3; i++)
        {
            Key(ui, KeyCode.Tab);
            seen.Add(Focused());
        }

        Key(ui, KeyCode.DownArrow);
        seen.Add(Focused());

        Assert.Equal(["tl", "tr", "tl", "tl"], seen);
    }

    /// <summary>
    /// A button below the drop-down would be the next target downward if the open list did not hold
    /// the focus. The first Down reaches "Normal", the last item, and the two after it must change
    /// nothing.
    /// </summary>
    [Fact]
    public void Dropdown_OpenList_TheArrowsStayOnItsItems()
    {
        using var ui = new UiFixture();
        Dropdown dropdown = BuildDropdown(ui, ["Easy", "Normal"]);
        RectTransform below = ui.Element("Below", new Vector2(540f, 200f), new Vector2(400f, 100f));
        ui.Add<Image>(below);
        ui.Add<Button>(below);
        ui.Host.Step();
        Key(ui, KeyCode.Tab);
        Key(ui, KeyCode.Return);

        Key(ui, KeyCode.DownArrow);
        Key(ui, KeyCode.DownArrow);
        Key(ui, KeyCode.DownArrow);

        Assert.True(dropdown.IsExpanded);
        // Only the end of the item's name is compared, where the option's text stands.
        Assert.EndsWith("Normal", Focused());
    }

    /// <summary>
    /// Follows one whole choice: Return opens the list on the current value, Down moves to index 1,
    /// and Return picks it, closes the list and hands the focus back to the drop-down.
    /// </summary>
    [Fact]
    public void Dropdown_FromTheKeyboard_OpensOnTheChosenItemAndDownReturnPicksTheNext()
    {
        using var ui = new UiFixture();
        Dropdown dropdown = BuildDropdown(ui, ["Easy", "Normal", "Hard"]);
        ui.Host.Step();
        Key(ui, KeyCode.Tab);
        Assert.Equal("Dropdown", Focused());

        Key(ui, KeyCode.Return);
        Assert.True(dropdown.IsExpanded);
        Assert.EndsWith("Easy", Focused());
        Key(ui, KeyCode.DownArrow);
        Assert.EndsWith("Normal", Focused());
        Key(ui, KeyCode.Return);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Dropdown", Focused());
    }

    /// <summary>A drop-down at (540, 1500) with a one-row template of a toggle and its label.</summary>
    private static Dropdown BuildDropdown(UiFixture ui, string[] options)
    {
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
        // The template is only a pattern for rows. Left active, its own toggle would be one more
        // selectable beside the drop-down.
        template.SceneObject.SetActive(false);
        Dropdown dropdown = ui.Add<Dropdown>(rt);
        dropdown.Template = template;
        dropdown.ItemText = itemText;
        dropdown.CaptionText = captionText;
        dropdown.AddOptions(options);
        return dropdown;
    }
}
