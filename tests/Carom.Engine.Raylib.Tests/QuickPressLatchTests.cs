/*
 * Checks how the latch turns a button's polled state and a "pressed since the last read" flag into
 * the held state of each frame, and how X11 button numbers map to engine button bits. A case is a
 * sequence run through one latch, so what a step expects depends on the steps before it.
 */
namespace Carom.Engine.Raylib.Tests;

public sealed class QuickPressLatchTests
{
    // Each step: the button's state when the frame reads it, whether a press arrived since the
    // last read, and the held state the frame must see.
    public static TheoryData<string, (bool Down, bool Pressed, bool Held)[]> Cases => new()
    {
        { "a normal click shows as read", [(false, false, false), (true, true, true), (true, false, true), (false, false, false)] },
        { "a press and release between frames shows one frame held", [(false, false, false), (false, true, true), (false, false, false), (false, false, false)] },
        { "a quick press right after a held frame waits for the release frame", [(true, true, true), (false, true, false), (false, false, true), (false, false, false)] },
        { "a quick press while the button stays down is not replayed later", [(true, true, true), (true, true, true), (false, false, false), (false, false, false)] },
        { "two quick presses in one gap count as one click", [(false, true, true), (false, false, false), (false, false, false)] },
        { "quick clicks on consecutive frames alternate held and released", [(false, true, true), (false, true, false), (false, false, true), (false, false, false)] },
        { "nothing pressed stays released", [(false, false, false), (false, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Next_SequenceOfFrames_ShowsEveryPressForAFrame(string name, (bool Down, bool Pressed, bool Held)[] steps)
    {
        // The latch carries state from frame to frame. In the case of a quick press after a held
        // frame, (true, true) shows held, (false, true) shows released, and (false, false) then
        // shows the press that was put off.
        var latch = new QuickPressLatch();
        for (int i = 0; i < steps.Length; i++)
        {
            (bool down, bool pressed, bool held) = steps[i];
            Assert.True(latch.Next(down, pressed) == held, $"{name}: frame {i} should show held={held}");
        }
    }

    /// <summary>
    /// X11 numbers the middle button 2 and the right button 3, so 3 gives bit 2 and 2 gives bit 4.
    /// The wheel's 4, the extra button 7 and 0 give no bit.
    /// </summary>
    [Theory]
    [InlineData(1, X11ButtonPresses.Primary)]
    [InlineData(3, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 0)]
    [InlineData(7, 0)]
    [InlineData(0, 0)]
    public void ButtonBit_X11ButtonNumber_MapsToTheEngineButton(int detail, int bit)
    {
        Assert.Equal(bit, X11ButtonPresses.ButtonBit(detail));
    }
}
