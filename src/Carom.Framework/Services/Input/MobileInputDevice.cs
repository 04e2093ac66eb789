using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Framework.Core;

namespace Carom.Framework.Services.Input;

/// <summary>
/// The axes from a touch screen. Every axis but the pinch reads the first touch and only while
/// exactly one finger touches; the pinch (<see cref="MouseScrollWheel"/>) needs exactly two.
/// Positions are screen pixels with y up, so moving a finger up is positive on the vertical axes
/// as the keyboard's up is. Each axis keeps its own remembered position: an axis read only now
/// and then reports the movement since it last saw the finger move. The movement axes and the
/// pinch give one value per frame, however often they are read in it (and
/// <see cref="MouseX"/>, which is <see cref="Horizontal"/>, gives the same value beside it).
/// </summary>
public class MobileInputDevice : InputDeviceBase
{
    private Vector2 horizontalLastPos;
    private Vector2 horizontalFirstPressPos;
    private Vector2 verticalStartPos;
    private Vector2 verticalFirstPressPos;
    private float startDistance;
    private int horizontalFrame = -1;
    private float horizontalValue;
    private int verticalFrame = -1;
    private float verticalValue;
    private int pinchFrame = -1;
    private float pinchValue;

    /// <summary>On phones and tablets.</summary>
    public override bool CanUse() => FApplication.IsMobile;

    /// <summary>The single finger's x movement since this axis last saw it; 0 in the frame it lands and while it rests.</summary>
    public override float Horizontal() => OncePerFrame(ref horizontalFrame, ref horizontalValue, ref horizontalLastPos, alongX: true);

    /// <summary>The single finger's x offset from where it went down, while it moves or rests; 0 once it lifts.</summary>
    public override float HorizontalConst() => OffsetSincePress(ref horizontalFirstPressPos, alongX: true);

    /// <summary>As <see cref="Horizontal"/> along y.</summary>
    public override float Vertical() => OncePerFrame(ref verticalFrame, ref verticalValue, ref verticalStartPos, alongX: false);

    /// <summary>As <see cref="HorizontalConst"/> along y.</summary>
    public override float VerticalConst() => OffsetSincePress(ref verticalFirstPressPos, alongX: false);

    private float OncePerFrame(ref int frame, ref float value, ref Vector2 lastPos, bool alongX)
    {
        if (frame != Time.FrameCount)
        {
            frame = Time.FrameCount;
            value = MovementSince(ref lastPos, alongX);
        }

        return value;
    }

    private static float MovementSince(ref Vector2 lastPos, bool alongX)
    {
        if (!SingleTouch(out Touch touch))
        {
            return 0f;
        }

        Vector2 position = ScreenPosition(touch);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                lastPos = position;
                return 0f;
            case TouchPhase.Moved:
                float delta = alongX ? position.X - lastPos.X : position.Y - lastPos.Y;
                lastPos = position;
                return delta;
            default:
                return 0f;
        }
    }

    private static float OffsetSincePress(ref Vector2 firstPressPos, bool alongX)
    {
        if (!SingleTouch(out Touch touch))
        {
            return 0f;
        }

        Vector2 position = ScreenPosition(touch);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                firstPressPos = position;
                return 0f;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                return alongX ? position.X - firstPressPos.X : position.Y - firstPressPos.Y;
            default:
                return 0f;
        }
    }

    public override float MouseX() => Horizontal();

    public override float MouseY() => Vertical();

    /// <summary>
    /// The pinch: how much the distance between exactly two fingers grew since it was last
    /// measured (negative when they close). 0 in the frame either finger lands and while neither moves.
    /// </summary>
    public override float MouseScrollWheel()
    {
        if (pinchFrame != Time.FrameCount)
        {
            pinchFrame = Time.FrameCount;
            pinchValue = ReadPinch();
        }

        return pinchValue;
    }

    private float ReadPinch()
    {
        if (UserInput.TouchCount != 2)
        {
            return 0f;
        }

        Touch first = UserInput.GetTouch(0);
        Touch second = UserInput.GetTouch(1);
        if (first.Phase == TouchPhase.Began || second.Phase == TouchPhase.Began)
        {
            startDistance = Vector2.Distance(first.Position, second.Position);
            return 0f;
        }

        if (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved)
        {
            return 0f;
        }

        float distance = Vector2.Distance(first.Position, second.Position);
        float change = distance - startDistance;
        startDistance = distance;
        return change;
    }

    private static bool SingleTouch(out Touch touch)
    {
        if (UserInput.TouchCount != 1)
        {
            touch = default;
            return false;
        }

        touch = UserInput.GetTouch(0);
        return true;
    }

    /// <summary>The touch in screen pixels with y up (the engine reports y down from the top).</summary>
    private static Vector2 ScreenPosition(Touch touch) => new(touch.Position.X, Screen.Height - touch.Position.Y);
}
