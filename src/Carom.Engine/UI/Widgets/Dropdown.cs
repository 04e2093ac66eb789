using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.UI.Widgets;

/// <summary>
/// A choice among <see cref="Options"/>. The caption label shows the chosen option's text.
/// Clicking opens the list: a copy of <see cref="Template"/> (kept inactive in the asset) placed
/// under the drop-down on top of everything else in the canvas, with one copy of the template's
/// item (the toggle around <see cref="ItemText"/>) per option, the chosen one on; behind it a
/// blocker covers the canvas. Choosing an item sets <see cref="Value"/> and closes the list;
/// clicking the blocker closes it without a change. <see cref="OnValueChanged"/> reports every
/// different index.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    private RectTransform? template;

    [SerializeField]
    private Text? captionText;

    [SerializeField]
    private Text? itemText;

    // Content reading and copying make this list by reflection: its constructor must stay callable so.
    [SerializeField]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<OptionData>))]
    private List<OptionData> options = [];

    [SerializeField]
    private int value;

    [SerializeField]
    private Color blockerColor = new(0f, 0f, 0f, 0.35f);

    private SceneObject? list;
    private SceneObject? blocker;
    private readonly List<Toggle> focusedRows = [];
    private bool keyboardOpened;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The options, in order; change them and call <see cref="RefreshShownValue"/> to update the caption.</summary>
    public List<OptionData> Options
    {
        get => options;
        set
        {
            options = value ?? [];
            RefreshShownValue();
        }
    }

    public RectTransform? Template
    {
        get => template;
        set => template = value;
    }

    public Text? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshShownValue();
        }
    }

    public Text? ItemText
    {
        get => itemText;
        set => itemText = value;
    }

    /// <summary>The chosen option's index (clamped to the options); setting a different one tells the listeners.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => list is { IsDestroyed: false };

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (string t in texts)
        {
            options.Add(new OptionData(t));
        }

        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text on the caption (empty without options).</summary>
    public void RefreshShownValue()
    {
        if (captionText is not null)
        {
            captionText.Value = options.Count == 0 ? string.Empty : options[Math.Clamp(value, 0, options.Count - 1)].Text;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            Show();
        }
    }

    /// <summary>
    /// Return or Space with the keyboard focus here: opens the list with the focus on the chosen
    /// item, so the arrows walk the items and Return picks one (the focus then comes back here).
    /// </summary>
    public virtual void OnSubmit(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        Show();
        if (focusedRows.Count > 0 && EventSystem.Current is { } system)
        {
            system.SetSelected(focusedRows[Math.Clamp(value, 0, focusedRows.Count - 1)].SceneObject);
            keyboardOpened = true;
        }
    }

    /// <summary>Opens the list; nothing happens when it is open already or there is no template.</summary>
    public void Show()
    {
        if (IsExpanded || template is null || itemText is null)
        {
            return;
        }

        Canvas? canvas = Canvas.RootCanvasOf(Transform);
        if (canvas is null)
        {
            return;
        }

        RectTransform root = canvas.RectTransform;
        blocker = CreateBlocker(root);
        focusedRows.Clear();
        keyboardOpened = false;

        SceneObject copy = SceneObject.Instantiate(template.SceneObject, root, worldPositionStays: false);
        copy.Name = "Dropdown List";
        list = copy;
        var listRect = (RectTransform)copy.Transform;

        // Below the drop-down, as wide as it, in canvas coordinates (the canvas's origin is its bottom-left corner).
        Rect own = RectTransform.WorldRect;
        Vector2 origin = root.WorldToLocal(Vector2.Zero) - root.Rect.Min;
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = new Vector2(0f, 1f);
        listRect.AnchoredPosition = new Vector2(own.XMin, own.YMin - 8f) - origin;
        listRect.SizeDelta = new Vector2(own.Width, listRect.SizeDelta.Y);

        string path = PathBelow(template, itemText.Transform);
        Transform itemLabel = listRect.Find(path) ?? throw new InvalidOperationException("The drop-down's item text is not inside its template.");
        Toggle itemToggle = itemLabel.SceneObject.GetComponentInParent<Toggle>(includeInactive: true)
            ?? throw new InvalidOperationException("The drop-down's item text needs a Toggle around it in the template.");
        SceneObject item = itemToggle.SceneObject;
        Transform container = item.Transform.Parent ?? listRect;
        string labelPath = PathBelow(item.Transform, itemLabel);
        float itemHeight = ((RectTransform)item.Transform).Rect.Height;

        for (int i = 0; i < options.Count; i++)
        {
            SceneObject row = SceneObject.Instantiate(item, container, worldPositionStays: false);
            row.Name = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + options[i].Text;
            if (row.Transform.Find(labelPath)?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Value = options[i].Text;
            }

            Toggle toggle = row.GetComponent<Toggle>()!;
            focusedRows.Add(toggle);
            toggle.SetIsOnWithoutNotify(i == value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
            if (container.SceneObject.GetComponent<VerticalLayoutGroup>() is null && row.Transform is RectTransform rowRect)
            {
                rowRect.AnchorMin = new Vector2(0f, 1f);
                rowRect.AnchorMax = new Vector2(1f, 1f);
                rowRect.Pivot = new Vector2(0.5f, 1f);
                rowRect.SizeDelta = new Vector2(0f, itemHeight);
                rowRect.AnchoredPosition = new Vector2(0f, -i * itemHeight);
            }
        }

        item.SetActive(false);
        if (container is RectTransform content && container != listRect)
        {
            content.SetSizeWithCurrentAnchors(1, options.Count * itemHeight);
        }

        // Tall lists are cut to what fits above the canvas's bottom edge.
        float wanted = MathF.Min(listRect.SizeDelta.Y <= 0f ? options.Count * itemHeight : MathF.Max(listRect.SizeDelta.Y, 0f), (options.Count * itemHeight) + 16f);
        float room = own.YMin - 8f - origin.Y - 16f;
        listRect.SizeDelta = new Vector2(own.Width, MathF.Max(itemHeight, MathF.Min(wanted, room)));
        copy.SetActive(true);
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Hide()
    {
        if (list is { IsDestroyed: false })
        {
            SceneObject.Destroy(list);
        }

        if (blocker is { IsDestroyed: false })
        {
            SceneObject.Destroy(blocker);
        }

        list = null;
        blocker = null;
        focusedRows.Clear();
        if (keyboardOpened)
        {
            // A list opened from the keyboard gives the focus back to the drop-down.
            keyboardOpened = false;
            if (EventSystem.Current is { } system && IsActiveAndEnabled)
            {
                system.SetSelected(SceneObject);
            }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private static string PathBelow(Transform ancestor, Transform descendant)
    {
        var parts = new List<string>();
        for (Transform? t = descendant; t is not null && !ReferenceEquals(t, ancestor); t = t.Parent)
        {
            parts.Insert(0, t.Name);
        }

        return string.Join('/', parts);
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private SceneObject CreateBlocker(RectTransform root)
    {
        SceneObject obj = SceneObject.Create<RectTransform>("Blocker");
        obj.Layer = SceneObject.Layer;
        obj.Transform.SetParent(root, worldPositionStays: false);
        ((RectTransform)obj.Transform).Stretch();
        Image image = obj.AddComponent<Image>();
        image.Color = blockerColor;
        Button button = obj.AddComponent<Button>();
        button.Transition = Transition.None;
        button.Navigable = false;
        button.OnClick.AddListener(Hide);
        return obj;
    }

    private void Set(int input, bool notify)
    {
        int next = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (next == value)
        {
            RefreshShownValue();
            return;
        }

        value = next;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }
}
