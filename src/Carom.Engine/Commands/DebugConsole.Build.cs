/*
 * Builds the debug console's panel once and afterwards keeps its command list and output lines up
 * to date. Build, called from Create, makes the title, input field, output rows and scrolling
 * list, stores the widgets the rest of the class needs, and leaves the panel hidden.
 * RefreshCommands runs when the console opens, and from Update while it is open and the registry's
 * version has changed. ShowOutput runs after each executed line and copies the tail of the output
 * into a fixed set of text rows. Typed lines leave through OnEndEdit and clicks on the list
 * through OnCommandClicked.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Commands;

/// <summary>The console's widgets, built from code on its canvas (reference units, 1080 wide).</summary>
public sealed partial class DebugConsole
{
    private const float PanelHeight = 1240f;
    private const float Margin = 24f;
    private const float LineHeight = 48f;
    private const float ItemHeight = 76f;

    private static readonly Color PanelColor = Color.FromBytes(0x14, 0x1A, 0x2E, 0xF2);
    private static readonly Color FieldColor = Color.FromBytes(0x1E, 0x27, 0x42);
    private static readonly Color ItemColor = Color.FromBytes(0x26, 0x31, 0x54);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);
    private static readonly Color Cyan = Color.FromBytes(0x38, 0xD6, 0xFF);
    private static readonly Color ErrorRed = Color.FromBytes(0xFF, 0x5A, 0x5F);
    private static readonly Color Dim = Color.FromBytes(0x9A, 0xA3, 0xBF);

    /// <summary>
    /// Button, label and name at one index belong to the same list slot. Buttons and labels only
    /// grow, while the names are rebuilt at each refresh, so there can be more buttons than names;
    /// the surplus buttons are hidden.
    /// </summary>
    private readonly List<Button> commandButtons = [];
    private readonly List<Text> commandLabels = [];
    private readonly List<string> commandNames = [];
    /// <summary>
    /// Null until Build has run; IsOpen then reads false and Open does nothing.
    /// </summary>
    private RectTransform? panel;
    private InputField? input;
    private Text[] outputTexts = [];
    private RectTransform? commandContent;

    /// <summary>
    /// The new object takes its parent's layer, so the whole panel stays on the layer Create gave
    /// the root. The cast holds because the object is created with a RectTransform.
    /// </summary>
    private static RectTransform Child(string name, Transform parent)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name);
        obj.Layer = parent.SceneObject.Layer;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)obj.Transform;
    }

    /// <summary>Stretches <paramref name="rt"/> across its parent, <paramref name="top"/> units under the parent's top edge.</summary>
    private static void TopRow(RectTransform rt, float top, float height, float inset = Margin)
    {
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the parent's width, so the size's x is a difference from that width: an
        // inset of 24 gives -48, which makes a row 1032 wide in a parent of 1080.
        rt.SizeDelta = new Vector2(-2f * inset, height);
        rt.AnchoredPosition = new Vector2(0f, -top);
    }

    private static Text Label(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        Text text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        // Long text runs on in one line instead of wrapping into the fixed-height row below; in
        // the output area the mask cuts it off.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Labels take no pointer hits, so a click on the words reaches the button or input field
        // behind them.
        text.RaycastTarget = false;
        return text;
    }

    private void Build(SceneObject root)
    {
        panel = Child("Panel", root.Transform);
        TopRow(panel, 0f, PanelHeight, inset: 0f);
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;

        RectTransform title = Child("Title", panel);
        TopRow(title, 14f, 56f);
        // Right-aligned: the frame-rate overlay sits in the top-left corner.
        Label(title, "Debug console   ` closes  \u2191\u2193 history  Enter runs", 32f, Gold, TextAnchor.MiddleRight);

        RectTransform field = Child("Input", panel);
        TopRow(field, 80f, 100f);
        field.SceneObject.AddComponent<Image>().Color = FieldColor;
        RectTransform fieldText = Child("Text", field);
        fieldText.Stretch(20f, 0f, 20f, 0f);
        Text typed = Label(fieldText, string.Empty, 42f, Color.White);
        RectTransform placeholderRect = Child("Placeholder", field);
        placeholderRect.Stretch(20f, 0f, 20f, 0f);
        Text placeholder = Label(placeholderRect, "Type a command and its arguments", 40f, Dim);
        input = field.SceneObject.AddComponent<InputField>();
        input.TextComponent = typed;
        input.Placeholder = placeholder;
        input.OnEndEdit.AddListener(OnEndEdit);

        RectTransform outputArea = Child("Output", panel);
        TopRow(outputArea, 196f, VisibleLines * LineHeight);
        outputArea.SceneObject.AddComponent<RectMask2D>();
        outputTexts = new Text[VisibleLines];
        for (int i = 0; i < VisibleLines; i++)
        {
            RectTransform line = Child("Line" + i, outputArea);
            TopRow(line, i * LineHeight, LineHeight, inset: 0f);
            outputTexts[i] = Label(line, string.Empty, 34f, Color.White);
        }

        // With 11 output lines of 48, the output ends at 196 + 528 = 724 and the list header
        // starts at 744. The scroll area starts at 800 and gets 1240 - 744 - 56 - 24 = 416, which
        // leaves one margin at the panel's bottom.
        float listTop = 196f + (VisibleLines * LineHeight) + 20f;
        RectTransform header = Child("CommandsTitle", panel);
        TopRow(header, listTop, 48f);
        Label(header, "Commands: click one to put it in the input line", 32f, Dim);

        RectTransform scroll = Child("Commands", panel);
        TopRow(scroll, listTop + 56f, PanelHeight - listTop - 56f - Margin);
        scroll.SceneObject.AddComponent<Image>().Color = FieldColor;
        scroll.SceneObject.AddComponent<RectMask2D>();
        ScrollRect scrollRect = scroll.SceneObject.AddComponent<ScrollRect>();
        scrollRect.Horizontal = false;
        scrollRect.MovementType = MovementType.Clamped;
        commandContent = Child("Content", scroll);
        // The height starts at zero because the size fitter below sets it from the rows: four
        // commands need 16 + 4 * 76 + 3 * 8 = 344 and fit in the 416 of the viewport, five need
        // 428 and scroll.
        TopRow(commandContent, 0f, 0f, inset: 0f);
        VerticalLayoutGroup layout = commandContent.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(8f, 8f, 8f, 8f);
        layout.Spacing = 8f;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        commandContent.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scrollRect.Content = commandContent;
        scrollRect.Viewport = scroll;

        // IsOpen reads this active flag, so the console starts closed.
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Lists the registered commands, reusing the buttons already made.</summary>
    private void RefreshCommands()
    {
        if (commandContent is null)
        {
            return;
        }

        // Update compares this number with the registry's and refreshes again only when they
        // differ.
        shownCommandsVersion = CommandRegistry.Version;
        IReadOnlyList<ConsoleCommand> all = CommandRegistry.All;
        commandNames.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            // Slots are made in order, one when the index reaches the end: with 5 buttons and 7
            // commands, passes 5 and 6 each add one, so the index given to a button is also its
            // place in the lists.
            if (i == commandButtons.Count)
            {
                AddCommandButton(i);
            }

            ConsoleCommand command = all[i];
            commandNames.Add(command.Name);
            commandLabels[i].Value = command.Description.Length == 0 ? command.Name : command.Name + "   " + command.Description;
            commandButtons[i].SceneObject.SetActive(true);
        }

        // Surplus buttons are kept for a later, longer list: with 7 buttons and 5 commands, slots
        // 5 and 6 are hidden.
        for (int i = all.Count; i < commandButtons.Count; i++)
        {
            commandButtons[i].SceneObject.SetActive(false);
        }
    }

    private void AddCommandButton(int index)
    {
        RectTransform item = Child("Command" + index, commandContent!);
        TopRow(item, 0f, ItemHeight, inset: 0f);
        // The layout group controls the row heights, so it takes the height from this element.
        item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
        item.SceneObject.AddComponent<Image>().Color = ItemColor;
        Button button = item.SceneObject.AddComponent<Button>();
        RectTransform labelRect = Child("Label", item);
        labelRect.Stretch(20f, 0f, 20f, 0f);
        Text label = Label(labelRect, string.Empty, 36f, Color.White);

        // The slot's index, not the name: a reused button runs whatever command it lists now.
        button.OnClick.AddListener(() =>
        {
            if (index < commandNames.Count)
            {
                OnCommandClicked(commandNames[index]);
            }
        });
        commandButtons.Add(button);
        commandLabels.Add(label);
    }

    /// <summary>Shows the last lines of the output, each coloured by its kind.</summary>
    private void ShowOutput()
    {
        int first = output.Count - outputTexts.Length;
        for (int i = 0; i < outputTexts.Length; i++)
        {
            int at = first + i;
            if (at < 0)
            {
                outputTexts[i].Value = string.Empty;
                continue;
            }

            ConsoleLine line = output[at];
            outputTexts[i].Value = line.Text;
            outputTexts[i].Color = line.Kind switch
            {
                ConsoleLineKind.Echo => Cyan,
                ConsoleLineKind.Error => ErrorRed,
                _ => Color.White,
            };
        }
    }
}
