using System;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Wrap;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// The ordered table of wrapper kinds a component's default wrapper is chosen from: the first row
/// whose widget kind the component is (subclasses included) wins; anything else gets a
/// <see cref="DefaultWrapper"/>. The raw-image wrapper has no row and is never chosen by default.
/// </summary>
public static class BindTool
{
    private static readonly (Type Kind, Func<object, object?, object> Create)[] Table =
    [
        (typeof(Text), static (c, o) => new TextWrapper((Text)c, o)),
        (typeof(Toggle), static (c, o) => new ToggleWrapper((Toggle)c, o)),
        (typeof(InputField), static (c, o) => new InputFieldWrapper((InputField)c, o)),
        (typeof(Slider), static (c, o) => new SliderWrapper((Slider)c, o)),
        (typeof(Button), static (c, o) => new ButtonWrapper((Button)c, o)),
        (typeof(Image), static (c, o) => new ImageWrapper((Image)c, o)),
        (typeof(Dropdown), static (c, o) => new DropdownWrapper((Dropdown)c, o)),
        (typeof(RichText), static (c, o) => new RichTextWrapper((RichText)c, o)),
        (typeof(RichInputField), static (c, o) => new RichInputFieldWrapper((RichInputField)c, o)),
    ];

    /// <summary>A new wrapper for <paramref name="component"/>, made with it and <paramref name="container"/>: the first matching row's, else a <see cref="DefaultWrapper"/>.</summary>
    public static object GetDefaultWrapper(object? container, object component)
    {
        ArgumentNullException.ThrowIfNull(component);
        foreach ((Type kind, Func<object, object?, object> create) in Table)
        {
            if (kind.IsInstanceOfType(component))
            {
                return create(component, container);
            }
        }

        return new DefaultWrapper(component, container);
    }
}
