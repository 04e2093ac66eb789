using Carom.Engine.Input;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Carom.Engine.Raylib;

/// <summary>Reads Raylib's mouse, wheel, keyboard and typed characters into the engine's input frame.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Key, RlKey Raylib)[] Keys = BuildKeys();

    public void Read(InputFrame frame)
    {
        System.Numerics.Vector2 mouse = RL.GetMousePosition();
        frame.PointerPosition = mouse;
        frame.SetButton(0, RL.IsMouseButtonDown(RlMouse.Left));
        frame.SetButton(1, RL.IsMouseButtonDown(RlMouse.Right));
        frame.SetButton(2, RL.IsMouseButtonDown(RlMouse.Middle));
        frame.Scroll = RL.GetMouseWheelMoveV();
        foreach ((KeyCode key, RlKey raylib) in Keys)
        {
            frame.SetKey(key, RL.IsKeyDown(raylib));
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
            (KeyCode.LeftAlt, RlKey.LeftAlt), (KeyCode.RightAlt, RlKey.RightAlt),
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
