using System.Runtime.InteropServices;

namespace StuntBike.Desktop.Rendering;

/// <summary>The few GL entry points raylib does not wrap, taken from the system's GL library.</summary>
internal static partial class GlCalls
{
    private static bool _flushMissing;

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser without waiting for it. A software rasteriser
    /// only starts on a picture when it is flushed, so flushing between passes lets it draw one pass while
    /// the next one is being prepared; without it the whole window's picture waits for the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (_flushMissing) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _flushMissing = true;
        }
    }

    /// <summary>
    /// Sets the depth the next clears write and, when <paramref name="clear"/>, clears the depth buffer
    /// (within the scissor box) to it.
    /// </summary>
    public static void ClearDepth(float depth, bool clear = true)
    {
        if (_clearDepthMissing) return;
        try
        {
            glClearDepth(depth);
            if (clear) glClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _clearDepthMissing = true;
        }
    }

    private const uint DepthBufferBit = 0x00000100;
    private static bool _clearDepthMissing;

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial void glClearDepth(double depth);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
