using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>
/// Routes raylib's own log into the world's log: information lines are dropped, warnings and errors become
/// warnings with the context "raylib". Inside <see cref="Quiet"/> (opening the sound device, whose failure
/// the game reports in one line of its own) raylib's lines are dropped too, and so are the lines the Linux
/// sound library (ALSA) writes straight to the console while it looks for a sound card.
/// </summary>
internal static unsafe class NativeLog
{
    private static Log? _log;
    private static int _quiet;
    private static int _mainThread;

    public static void Install(Log log)
    {
        _log = log;
        _mainThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnNativeLog);
    }

    /// <summary>Drops raylib's lines until the returned scope is disposed.</summary>
    public static QuietScope Quiet()
    {
        if (_quiet++ == 0) SetAlsaErrorHandler(&OnAlsaError);
        return new QuietScope();
    }

    internal readonly struct QuietScope : IDisposable
    {
        public void Dispose()
        {
            if (--_quiet == 0) SetAlsaErrorHandler(null);
        }
    }

    /// <summary>Puts <paramref name="handler"/> in place of ALSA's console writer (null: its own again); nothing where there is no ALSA.</summary>
    private static void SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>ALSA's error handler takes a format and its arguments; the line is dropped, so the arguments are never read.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnNativeLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // The log is the main thread's: lines from raylib's sound thread are dropped.
            if (_quiet > 0 || level < (int)TraceLogLevel.Warning || _log == null || Environment.CurrentManagedThreadId != _mainThread) return;
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            _log.Warning(message, "raylib");
        }
        catch
        {
            // Nothing may cross back into native code.
        }
    }
}
