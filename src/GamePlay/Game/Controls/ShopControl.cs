using System;
using Carom.Engine.Input;
using Carom.Framework.UI.Component;

namespace GamePlay.Game.Controls;

/// <summary>
/// One shop action as the player reaches it: its button, its key, what buying does and whether
/// the money reaches the price. A tap on the button or the key buys once (with the money, or
/// through a video when it is short); holding either repeats the purchase while the money lasts.
/// </summary>
public sealed class ShopControl
{
    private readonly Action buy;
    private readonly Func<bool> affordable;

    public ShopControl(KeyCode key, CustomButton? button, Action buy, Func<bool> affordable)
    {
        Key = key;
        Button = button;
        this.buy = buy ?? throw new ArgumentNullException(nameof(buy));
        this.affordable = affordable ?? throw new ArgumentNullException(nameof(affordable));
        if (button is not null)
        {
            // Every tap counts: rapid taps on a shop button are rapid purchases, not a double click.
            button.SingleClickIntervalTime = 0f;
        }
    }

    public KeyCode Key { get; }

    public CustomButton? Button { get; }

    /// <summary>The repeating of a held key.</summary>
    public HoldRepeat KeyHold { get; } = new();

    /// <summary>The repeating of a held button.</summary>
    public HoldRepeat ButtonHold { get; } = new();

    /// <summary>Whether the money reaches the price now (and, for a merge, there is a pair to merge).</summary>
    public Func<bool> Affordable => affordable;

    /// <summary>Buys once.</summary>
    public void Buy() => buy();

    /// <summary>The button was clicked: buys once, unless the hold that ended in this click already repeated.</summary>
    public void OnClick()
    {
        if (!ButtonHold.TakeRepeated())
        {
            buy();
        }
    }
}
