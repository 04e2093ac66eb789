namespace Carom.Engine.Raylib;

/// <summary>
/// Turns a mouse button's held state, read once a frame, plus "a press arrived since the last
/// frame" into the held state a frame should see, so that a press and its release that both
/// land between two frames (a touchpad tap, a scripted click) still reach the game as one frame
/// held and the next released. A press the held state already shows is not counted twice; a
/// quick press right after a frame that showed the button held waits one frame, so the game
/// sees the release between the two presses.
/// </summary>
internal sealed class QuickPressLatch
{
    private bool pending;
    private bool shownHeld;

    /// <summary>The held state for this frame: <paramref name="down"/> is the button now, <paramref name="pressedBetweenFrames"/> whether a press of it arrived since the previous call.</summary>
    public bool Next(bool down, bool pressedBetweenFrames)
    {
        if (pressedBetweenFrames && !down)
        {
            pending = true;
        }

        bool held = down;
        if (!down && pending && !shownHeld)
        {
            held = true;
            pending = false;
        }
        else if (down)
        {
            // Down now: any quick press before this one is part of what the frame shows.
            pending = false;
        }

        shownHeld = held;
        return held;
    }
}
