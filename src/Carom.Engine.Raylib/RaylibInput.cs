using System;
using Carom.Engine.Input;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Carom.Engine.Raylib;

/// <summary>Reads Raylib's mouse, wheel, keyboard and typed characters into the engine's input frame.</summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly RlMouse[] Buttons = [RlMouse.Left, RlMouse.Right, RlMouse.Middle];

    private static readonly (KeyCode Key, RlKey Raylib)[] Keys = BuildKeys();

    // Raylib key codes go up to 348.
    private readonly bool[] pressedSinceLastFrame = new bool[512];

    // Raylib keeps no queue of mouse presses: a press released before the frame reads the
    // buttons is lost. On X11 a second connection hears every press and the latch replays it.
    private readonly X11ButtonPresses? presses = X11ButtonPresses.TryOpen();
    private readonly QuickPressLatch[] latches = [new(), new(), new()];

    public void Read(InputFrame frame)
    {
        System.Numerics.Vector2 mouse = RL.GetMousePosition();
        frame.PointerPosition = mouse;
        int quick = presses?.Drain() ?? 0;
        if (quick != 0 && !(mouse.X >= 0 && mouse.Y >= 0 && mouse.X < RL.GetScreenWidth() && mouse.Y < RL.GetScreenHeight()))
        {
            // A press elsewhere on the screen: not this window's.
            quick = 0;
        }

        for (int b = 0; b < Buttons.Length; b++)
        {
            frame.SetButton(b, latches[b].Next(RL.IsMouseButtonDown(Buttons[b]), (quick & (1 << b)) != 0));
        }

        frame.Scroll = RL.GetMouseWheelMoveV();

        // A press and release between two frames (a quick tap, a scripted key) leaves the key up
        // by the time the frame reads it, but Raylib queues the press: a queued press counts as
        // held for this frame, so the frame sees the key go down and the next one sees it go up.
        Array.Clear(pressedSinceLastFrame);
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
        {
            if (k < pressedSinceLastFrame.Length)
            {
                pressedSinceLastFrame[k] = true;
            }
        }

        foreach ((KeyCode key, RlKey raylib) in Keys)
        {
            frame.SetKey(key, RL.IsKeyDown(raylib) || pressedSinceLastFrame[(int)raylib]);
        }

        frame.Typed.Clear();
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
        {
            if (c < 0x10000)
            {
                frame.Typed.Append((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                frame.Typed.Append(char.ConvertFromUtf32(c));
            }
        }
    }

    public void Dispose() => presses?.Dispose();

    private static (KeyCode, RlKey)[] BuildKeys()
    {
        var keys = new System.Collections.Generic.List<(KeyCode, RlKey)>
        {
            (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Tab, RlKey.Tab), (KeyCode.Return, RlKey.Enter),
            (KeyCode.KeypadEnter, RlKey.KpEnter), (KeyCode.Escape, RlKey.Escape), (KeyCode.Space, RlKey.Space),
            (KeyCode.Delete, RlKey.Delete), (KeyCode.Insert, RlKey.Insert), (KeyCode.Home, RlKey.Home),
            (KeyCode.End, RlKey.End), (KeyCode.PageUp, RlKey.PageUp), (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.LeftArrow, RlKey.Left), (KeyCode.RightArrow, RlKey.Right), (KeyCode.UpArrow, RlKey.Up),
            (KeyCode.DownArrow, RlKey.Down), (KeyCode.LeftShift, RlKey.LeftShift), (KeyCode.RightShift, RlKey.RightShift),
            (KeyCode.LeftControl, RlKey.LeftControl), (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftAlt, RlKey.LeftAlt), (KeyCode.RightAlt, RlKey.RightAlt), (KeyCode.BackQuote, RlKey.Grave),
        };
        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyCode.A + i, RlKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            keys.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyCode.F1 + i, RlKey.F1 + i));
        }

        return [.. keys];
    }
}
