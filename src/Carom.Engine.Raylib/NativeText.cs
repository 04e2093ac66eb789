using System;
using System.Runtime.InteropServices;

namespace Carom.Engine.Raylib;

/// <summary>A text copied once into native UTF-8 memory, for drawing calls made every frame.</summary>
internal sealed unsafe class NativeText : IDisposable
{
    private IntPtr memory;

    public NativeText(string text)
    {
        Text = text;
        memory = Marshal.StringToCoTaskMemUTF8(text);
    }

    public string Text { get; }

    public sbyte* Pointer => memory == IntPtr.Zero ? throw new ObjectDisposedException(nameof(NativeText)) : (sbyte*)memory;

    public void Dispose()
    {
        if (memory != IntPtr.Zero)
        {
            Marshal.FreeCoTaskMem(memory);
            memory = IntPtr.Zero;
        }
    }
}
