using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>
/// Routes raylib's own log into the world's log: information lines are dropped, warnings and errors become
/// warnings with the context "raylib". Inside <see cref="Quiet"/> (opening the sound device, whose failure
/// the game reports in one line of its own) raylib's lines are dropped too.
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
        _quiet++;
        return new QuietScope();
    }

    internal readonly struct QuietScope : IDisposable
    {
        public void Dispose() => _quiet--;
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
