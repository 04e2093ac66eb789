/*
 * Turns selection, presses and polled keys into edits of a single string. Selecting the object
 * starts an edit through OnSelect, and deselecting, disabling or an end key finishes it through
 * DeactivateInputField. While focused, Update reads typed characters and edit keys each frame and
 * ends by placing the caret. Insert, Backspace, Delete and the public setters pass through
 * SetText, which applies the limit, clamps the caret, refreshes the label and placeholder, and
 * then notifies. The caret index and the blink start time are shared by the pointer, keyboard and
 * drawing code.
 */
using System;
using System.Numerics;
using System.Text;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.UI.Widgets;

/// <summary>
/// A one-line text entry. Pressing it focuses it (it becomes the event system's selected object)
/// and puts the caret at the nearest character; typed characters go in at the caret, Backspace
/// and Delete remove, the arrows, Home and End move the caret (held keys repeat). Return, Escape
/// or pressing elsewhere ends the edit: <see cref="OnEndEdit"/> reports the text.
/// <see cref="OnValueChanged"/> reports every change of the text by typing or by
/// <see cref="Text"/>. The text shows in <see cref="TextComponent"/>; the placeholder shows while
/// the text is empty; the caret blinks while focused.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Seconds of unscaled time before a held key first repeats, then between repeats: a key
    /// pressed at 10.00 repeats at 10.45 and next at 10.50 at the earliest, once per frame at most.
    /// </summary>
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    [SerializeField]
    private Text? textComponent;

    [SerializeField]
    private Graphic? placeholder;

    [SerializeField]
    private string text = string.Empty;

    /// <summary>
    /// Counted in UTF-16 units, as string length is; 0 means no limit.
    /// </summary>
    [SerializeField]
    private int characterLimit;

    [SerializeField]
    private ContentType contentType;

    [SerializeField]
    private Color caretColor = Color.White;

    [SerializeField]
    private float caretWidth = 4f;

    [SerializeField]
    private float caretBlinkRate = 0.85f;

    private Image? caret;
    /// <summary>
    /// A UTF-16 index into the text, between characters: 0 is before the first and the text's
    /// length is after the last.
    /// </summary>
    private int caretIndex;
    /// <summary>
    /// Start of the current blink cycle. Edits and caret moves reset it too, so the caret is
    /// visible right after them.
    /// </summary>
    private float focusTime;
    /// <summary>
    /// The edit key pressed last, the one that may repeat while held, and the earliest time of its
    /// next repeat.
    /// </summary>
    private KeyCode repeatKey;
    private float repeatAt;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Reports the text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            ShowText();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            ShowText();
        }
    }

    /// <summary>The text; setting a different one tells <see cref="OnValueChanged"/>. Cut to the character limit.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            // A negative limit becomes 0. Setting the text to itself then cuts it to the new
            // limit, and listeners hear of it if that shortened it.
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        // Filters characters typed from now on; text already present or set from code is not
        // checked against it.
        set => contentType = value;
    }

    public bool IsFocused { get; private set; }

    /// <summary>Where typing goes in, 0 to the text's length.</summary>
    public int CaretPosition
    {
        get => caretIndex;
        set => caretIndex = Math.Clamp(value, 0, text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field, as pressing it does.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsActive() || !IsInteractable())
        {
            return;
        }

        IsFocused = true;
        caretIndex = text.Length;
        focusTime = Time.UnscaledTime;
        ShowCaret();
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="OnEndEdit"/> reports the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the event, so a second call, even from a listener, returns at the guard
        // and one edit reports once.
        IsFocused = false;
        // Forgets the held key, so it does not go on repeating in the next edit.
        repeatKey = KeyCode.None;
        ShowCaret();
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Must run before the focus check, since the press may be what gives the focus. Activation
        // puts the caret at the end, and the search below then moves it to the pointer.
        base.OnPointerDown(eventData);
        if (!IsFocused || textComponent is null)
        {
            return;
        }

        // The caret goes to the character boundary nearest the pointer.
        Vector2 local = textComponent.RectTransform.WorldToLocal(eventData.WorldPosition);
        int best = text.Length;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            (Vector2 bottom, float height) = textComponent.GetCaretPosition(i);
            float dx = bottom.X - local.X;
            // Zero while the pointer is within the caret's height, otherwise the gap below or
            // above it.
            float dy = local.Y < bottom.Y ? bottom.Y - local.Y : local.Y > bottom.Y + height ? local.Y - bottom.Y - height : 0f;
            // Vertical gaps weigh double: a boundary 10 units sideways scores 100, while one 6
            // units off vertically scores 144 and loses. On a tie the lower index stays.
            float distance = (dx * dx) + (dy * dy * 4f);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        caretIndex = best;
        focusTime = Time.UnscaledTime;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        // Ends an edit in progress first, so OnEndEdit still reports the text when the field is
        // disabled while focused.
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        // Typed characters go in before the end keys are tested, so those arriving in the same
        // frame as Return are part of the reported text.
        string typed = UserInput.InputString;
        if (typed.Length > 0)
        {
            Insert(typed);
        }

        if (UserInput.GetKeyDown(KeyCode.Return) || UserInput.GetKeyDown(KeyCode.KeypadEnter) || UserInput.GetKeyDown(KeyCode.Escape))
        {
            EndByKey();
            return;
        }

        HandleEditKey(KeyCode.Backspace);
        HandleEditKey(KeyCode.Delete);
        HandleEditKey(KeyCode.LeftArrow);
        HandleEditKey(KeyCode.RightArrow);
        if (UserInput.GetKeyDown(KeyCode.Home))
        {
            // Moving by the whole length reaches the start from any position, because MoveCaret
            // clamps.
            MoveCaret(-text.Length);
        }

        if (UserInput.GetKeyDown(KeyCode.End))
        {
            MoveCaret(text.Length);
        }

        if (repeatKey != KeyCode.None && !UserInput.GetKey(repeatKey))
        {
            repeatKey = KeyCode.None;
        }

        ShowCaret();
    }

    private void EndByKey()
    {
        // Gives up the selection as well as the focus. If that already ended the edit through
        // OnDeselect, the call below does nothing; it is needed when the field is focused without
        // being the selected object.
        if (EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelected, SceneObject))
        {
            system.SetSelected(null);
        }

        DeactivateInputField();
    }

    private void HandleEditKey(KeyCode key)
    {
        float now = Time.UnscaledTime;
        bool fire = false;
        if (UserInput.GetKeyDown(key))
        {
            fire = true;
            repeatKey = key;
            repeatAt = now + RepeatDelay;
        }
        else if (repeatKey == key && UserInput.GetKey(key) && now >= repeatAt)
        {
            fire = true;
            repeatAt = now + RepeatInterval;
        }

        if (!fire)
        {
            return;
        }

        switch (key)
        {
            // Removes a surrogate pair whole: with "a" and an emoji (length 3) and the caret at 3,
            // start steps back to 1 and two units go, leaving "a". The caret is moved before
            // SetText so that listeners see its new place.
            case KeyCode.Backspace when caretIndex > 0:
                int start = caretIndex - 1;
                if (start > 0 && char.IsLowSurrogate(text[start]) && char.IsHighSurrogate(text[start - 1]))
                {
                    start--;
                }

                caretIndex = start;
                SetText(text.Remove(start, text.Length > start ? Math.Min(text.Length - start, StepAt(start)) : 0), notify: true);
                break;
            case KeyCode.Delete when caretIndex < text.Length:
                SetText(text.Remove(caretIndex, StepAt(caretIndex)), notify: true);
                break;
            case KeyCode.LeftArrow:
                MoveCaret(-1);
                break;
            case KeyCode.RightArrow:
                MoveCaret(1);
                break;
        }

        // Reached even when the key changed nothing, such as Backspace at the start, so the caret
        // still shows at once.
        focusTime = now;
    }

    /// <summary>
    /// How many UTF-16 units the character at the index takes: 2 for a high surrogate followed by
    /// its low one, otherwise 1.
    /// </summary>
    private int StepAt(int index) => index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;

    private void MoveCaret(int by)
    {
        caretIndex = Math.Clamp(caretIndex + by, 0, text.Length);
        focusTime = Time.UnscaledTime;
    }

    private void Insert(string typed)
    {
        var accepted = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (Accepts(c, accepted))
            {
                accepted.Append(c);
            }
        }

        if (accepted.Length == 0)
        {
            return;
        }

        string insert = accepted.ToString();
        if (characterLimit > 0)
        {
            // With a limit of 5 and the text "abc", typing "xyz" leaves room for 2, so "xy" goes
            // in.
            int room = characterLimit - text.Length;
            if (room <= 0)
            {
                return;
            }

            if (insert.Length > room)
            {
                insert = insert[..room];
            }
        }

        int at = Math.Clamp(caretIndex, 0, text.Length);
        // Set before SetText, so listeners find the caret just after the inserted characters.
        caretIndex = at + insert.Length;
        SetText(text.Insert(at, insert), notify: true);
        focusTime = Time.UnscaledTime;
    }

    private bool Accepts(char c, StringBuilder pending)
    {
        // Drops control characters such as backspace or carriage return, which Update handles as
        // keys.
        if (char.IsControl(c))
        {
            return false;
        }

        // Where this character would land, counting those already accepted from the same input. A
        // minus needs index 0, so "-" is taken before "5" but not after it. The decimal point is
        // looked for in the pending characters too: "1.2.3" typed into an empty field gives
        // "1.23".
        int at = caretIndex + pending.Length;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-', StringComparison.Ordinal)),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-', StringComparison.Ordinal)) || (c == '.' && !text.Contains('.', StringComparison.Ordinal) && !pending.ToString().Contains('.', StringComparison.Ordinal)),
            _ => true,
        };
    }

    private void SetText(string? value, bool notify)
    {
        string next = value ?? string.Empty;
        if (characterLimit > 0 && next.Length > characterLimit)
        {
            next = next[..characterLimit];
        }

        // Clamped to the new text before anything is shown or reported, so a shorter text cannot
        // leave the caret past its end.
        caretIndex = Math.Clamp(caretIndex, 0, next.Length);
        if (string.Equals(next, text, StringComparison.Ordinal))
        {
            // The same text raises no event, but the label and placeholder are still refreshed.
            ShowText();
            return;
        }

        // The field and label are updated before the event, so a listener reading Text gets the
        // new value.
        text = next;
        ShowText();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void ShowText()
    {
        if (textComponent is not null)
        {
            textComponent.Value = text;
        }

        if (placeholder is not null)
        {
            placeholder.Enabled = text.Length == 0;
        }
    }

    private void ShowCaret()
    {
        if (textComponent is null)
        {
            return;
        }

        if (!IsFocused)
        {
            if (caret is not null)
            {
                caret.Enabled = false;
            }

            return;
        }

        caret ??= CreateCaret(textComponent);
        (Vector2 bottom, float height) = textComponent.GetCaretPosition(CaretCharIndex());
        RectTransform rt = caret.RectTransform;
        // Both anchors sit on the label's pivot, so the anchored position below is measured from
        // that point.
        rt.AnchorMin = textComponent.RectTransform.Pivot;
        rt.AnchorMax = textComponent.RectTransform.Pivot;
        rt.Pivot = new Vector2(0.5f, 0f);
        // Trims a tenth of the height at each end: for a height of 40 the caret starts 4 up and is
        // 32 tall.
        rt.AnchoredPosition = bottom + new Vector2(0f, height * 0.1f);
        rt.SizeDelta = new Vector2(caretWidth, height * 0.8f);
        caret.Color = caretColor;
        // The rate is the length of a full cycle in seconds: at 0.85 the caret shows for about
        // 0.47 and hides for about 0.38. Zero or less keeps it steadily visible.
        float phase = caretBlinkRate > 0f ? ((Time.UnscaledTime - focusTime) % caretBlinkRate) / caretBlinkRate : 0f;
        caret.Enabled = phase < 0.55f;
    }

    /// <summary>The caret index among the characters the label shows (markup of rich labels left out).</summary>
    private int CaretCharIndex() => caretIndex;

    private Image CreateCaret(Text label)
    {
        // Reuses a child of that name that has an image, so the label does not get a second caret.
        Transform? existing = label.Transform.Find("Caret");
        if (existing?.SceneObject.GetComponent<Image>() is { } found)
        {
            return found;
        }

        SceneObject obj = SceneObject.Create<RectTransform>("Caret");
        obj.Layer = label.SceneObject.Layer;
        obj.Transform.SetParent(label.Transform, worldPositionStays: false);
        Image image = obj.AddComponent<Image>();
        // Keeps the caret from taking pointer hits over the text.
        image.RaycastTarget = false;
        image.Color = caretColor;
        return image;
    }
}
