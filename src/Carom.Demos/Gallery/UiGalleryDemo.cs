/*
 * Connects the gallery's widgets to handlers that write their state into labels. Start adds the
 * listeners, fills the list, then calls some handlers by hand so their labels match the widgets
 * before the first event. The fade is split in two: OnFade picks a target and Update moves the
 * panel's alpha towards it. Widget references may be null, and the code that needs a missing one
 * is skipped.
 */
using System.Globalization;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Demos.Gallery;

/// <summary>
/// Wires the widget gallery scene: a click counter, labels that follow the toggle, the slider,
/// the input field, the drop-down and the scroll view, a list filled from a template item, and a
/// button that fades a panel through its canvas group.
/// </summary>
public sealed class UiGalleryDemo : Behaviour
{
    public Button? TapButton;
    public Text? TapLabel;
    public Toggle? SoundToggle;
    public Text? SoundLabel;
    public Slider? VolumeSlider;
    public Text? VolumeLabel;
    public Image? VolumeFill;
    public InputField? NameField;
    public Text? NameEcho;
    public Dropdown? LevelDropdown;
    public Text? LevelLabel;
    public ScrollRect? List;
    public Text? ListLabel;
    public SceneObject? ListItem;
    public int ListCount = 30;
    public Button? FadeButton;
    public Text? FadeLabel;
    public CanvasGroup? FadeGroup;

    private int taps;
    /// <summary>
    /// Holds 1 (shown) or 0.15 (dimmed); OnFade switches between them, and Update follows.
    /// </summary>
    private float fadeTarget = 1f;

    protected override void Start()
    {
        TapButton?.OnClick.AddListener(OnTap);
        SoundToggle?.OnValueChanged.AddListener(OnSound);
        VolumeSlider?.OnValueChanged.AddListener(OnVolume);
        NameField?.OnEndEdit.AddListener(OnName);
        LevelDropdown?.OnValueChanged.AddListener(OnLevel);
        List?.OnValueChanged.AddListener(_ => ShowListPosition());
        FadeButton?.OnClick.AddListener(OnFade);
        FillList();
        // Called directly to show the present values, with defaults for missing widgets. OnTap and
        // OnFade are not fit for this, since they would count a tap or flip the target.
        OnSound(SoundToggle?.IsOn ?? false);
        OnVolume(VolumeSlider?.Value ?? 0f);
        OnLevel(LevelDropdown?.Value ?? 0);
        ShowListPosition();
    }

    protected override void Update()
    {
        // Exact comparison works here because the Min and Max below land on the target itself
        // instead of stepping past it.
        if (FadeGroup is null || FadeGroup.Alpha == fadeTarget)
        {
            return;
        }

        // About a third of a second from one end to the other.
        float step = Time.UnscaledDeltaTime * 3f;
        // Unscaled time keeps the fade independent of the game's time scale. At 1/60 s a frame the
        // step is 0.05, so the 0.85 between the ends takes about 17 frames.
        FadeGroup.Alpha = FadeGroup.Alpha < fadeTarget ? System.MathF.Min(fadeTarget, FadeGroup.Alpha + step) : System.MathF.Max(fadeTarget, FadeGroup.Alpha - step);
    }

    private void OnTap()
    {
        taps++;
        if (TapLabel is not null)
        {
            TapLabel.Value = taps == 1 ? "Tapped 1 time" : "Tapped " + taps.ToString(CultureInfo.InvariantCulture) + " times";
        }
    }

    private void OnSound(bool on)
    {
        if (SoundLabel is not null)
        {
            SoundLabel.Value = on ? "Sound effects: on" : "Sound effects: off";
        }
    }

    private void OnVolume(float value)
    {
        if (VolumeLabel is not null)
        {
            VolumeLabel.Value = value.ToString("0", CultureInfo.InvariantCulture) + "%";
        }

        // The label prints the raw value, so 40 reads "40%", while the fill needs the slider's
        // normalized position.
        if (VolumeFill is not null && VolumeSlider is not null)
        {
            VolumeFill.FillAmount = VolumeSlider.NormalizedValue;
        }
    }

    private void OnName(string name)
    {
        if (NameEcho is not null)
        {
            NameEcho.Value = string.IsNullOrWhiteSpace(name) ? "Nobody has signed in yet" : "Welcome, " + name.Trim() + "!";
        }
    }

    private void OnLevel(int index)
    {
        // The bound check matters at start too: index 0 with no options leaves the label as it
        // was.
        if (LevelLabel is not null && LevelDropdown is not null && index < LevelDropdown.Options.Count)
        {
            LevelLabel.Value = "Chosen: " + LevelDropdown.Options[index].Text;
        }
    }

    private void OnFade()
    {
        // The 0.5 threshold lies between the two targets, so each call flips them. Input to the
        // panel is switched at once, while its alpha is still on the way.
        fadeTarget = fadeTarget > 0.5f ? 0.15f : 1f;
        if (FadeGroup is not null)
        {
            FadeGroup.Interactable = fadeTarget > 0.5f;
            FadeGroup.BlocksRaycasts = fadeTarget > 0.5f;
        }

        if (FadeLabel is not null)
        {
            FadeLabel.Value = fadeTarget > 0.5f ? "Fade out" : "Fade in";
        }
    }

    private void FillList()
    {
        // Rows are cloned beside the template, under its own parent; without a template or a
        // parent the list stays as it is.
        if (ListItem is null || ListItem.Transform.Parent is not { } content)
        {
            return;
        }

        for (int i = 1; i <= ListCount; i++)
        {
            SceneObject row = SceneObject.Instantiate(ListItem, content);
            row.Name = "Row " + i.ToString(CultureInfo.InvariantCulture);
            // Activating the clone lets the template itself stay inactive.
            row.SetActive(true);
            if (row.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Value = "Level " + i.ToString(CultureInfo.InvariantCulture);
            }

            if (row.Transform.Find("Reward")?.SceneObject.GetComponent<RichText>() is { } reward)
            {
                // Row 3 shows $375.
                reward.Value = "<color=#FFC83D>$" + (i * 125).ToString(CultureInfo.InvariantCulture) + "</color>";
            }
        }
    }

    private void ShowListPosition()
    {
        if (ListLabel is not null && List is not null)
        {
            // The position is 1 at the top and 0 at the bottom, so 0.25 reads "75%"; clamping
            // keeps the figure within 0 to 100 when the position goes outside that range.
            float top = 1f - System.Math.Clamp(List.VerticalNormalizedPosition, 0f, 1f);
            ListLabel.Value = "Scrolled " + (top * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
    }
}
