using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Carom.Engine.Platform;
using RL = Raylib_cs.Raylib;
using RlLogging = Raylib_cs.Logging;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Carom.Engine.Raylib;

/// <summary>
/// Sends what the native libraries say into the engine log instead of straight onto the
/// process's console: Raylib's trace lines (through its log callback) and, on Linux, the ALSA
/// library's error reports (which it otherwise prints on standard error, dozens of them when a
/// machine has no sound card). Whether a line then reaches the console is the engine log's
/// business. <see cref="Install"/> is idempotent; call it before the window or the audio device opens.
/// </summary>
public static unsafe class NativeLog
{
    private const string AlsaLibrary = "libasound.so.2";

    // The native libraries' hooks are set once per process and stay set.
    private static bool installed;

    // Kept for the life of the process: ALSA may call the handler at any time after it is set.
    private static IntPtr alsa;

    /// <summary>True once ALSA's error handler is ours (false where there is no ALSA).</summary>
    public static bool AlsaRedirected { get; private set; }

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        try
        {
            RL.SetTraceLogLevel(RlTraceLogLevel.Info);
            RL.SetTraceLogCallback(&OnRaylibLine);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native Raylib: the window reports that itself when it tries to open.
        }

        if (OperatingSystem.IsLinux())
        {
            RedirectAlsa();
        }
    }

    /// <summary>The engine log level of a Raylib trace level.</summary>
    internal static EngineLogLevel LevelOf(int raylibLevel) => (RlTraceLogLevel)raylibLevel switch
    {
        RlTraceLogLevel.Warning => EngineLogLevel.Warning,
        RlTraceLogLevel.Error or RlTraceLogLevel.Fatal => EngineLogLevel.Error,
        _ => EngineLogLevel.Message,
    };

    private static void RedirectAlsa()
    {
        if (!NativeLibrary.TryLoad(AlsaLibrary, out alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }

        // The handler is declared variadic; on the platforms we run on a callee that takes only
        // the fixed arguments reads them correctly and leaves the rest alone.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        AlsaRedirected = set(&OnAlsaError) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            EngineLog.Write(LevelOf(level), "raylib: " + RlLogging.GetLogMessage((IntPtr)format, (IntPtr)args));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            // The format's arguments cannot be read portably here: the unformatted text and the
            // place say enough for a log.
            string where = Marshal.PtrToStringUTF8((IntPtr)file) + ":" + line.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Marshal.PtrToStringUTF8((IntPtr)function);
            string code = error == 0 ? string.Empty : ", error " + error.ToString(System.Globalization.CultureInfo.InvariantCulture);
            EngineLog.Write(EngineLogLevel.Message, "ALSA (" + where + code + "): " + Marshal.PtrToStringUTF8((IntPtr)format));
        }
        catch (Exception)
        {
        }
    }
}
