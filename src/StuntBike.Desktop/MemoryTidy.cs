using System.Diagnostics;
using System.Runtime.InteropServices;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>
/// Hands memory the game no longer uses back to the system: a scene's build, the music synthesized at start-up
/// or a font's loading leave garbage and free space behind that the collector and the C heap would otherwise keep
/// (tens of megabytes) while the game allocates nothing more. A tidy is a full compacting collection that returns
/// every free page it can, then a trim of the C heap. It runs a few frames after a scene was built (while the
/// build's frame is long anyway) and after a burst of allocation, never in steady riding.
/// </summary>
internal sealed class MemoryTidy
{
    /// <summary>Frames after a scene was built: its first frames upload what it draws.</summary>
    public const int FramesAfterScene = 3;

    /// <summary>Bytes allocated since the last tidy (on any thread) that make another worth it.</summary>
    public const long BurstBytes = 32L * 1024 * 1024;

    private readonly World _world;
    private int _framesLeft = -1;
    private long _allocatedAtTidy;
    private long _checkedAtFrame;
    private bool _noTrim;

    public MemoryTidy(World world)
    {
        _world = world;
        world.SceneLoaded += _ => _framesLeft = FramesAfterScene;
        _allocatedAtTidy = GC.GetTotalAllocatedBytes();
    }

    /// <summary>Call once per shown frame, after drawing.</summary>
    public void AfterFrame(long shownFrames)
    {
        if (_framesLeft > 0 && --_framesLeft == 0)
        {
            _framesLeft = -1;
            Run();
            return;
        }
        // A cheap look about twice a second at whether much was allocated since (the music warm-up makes some 80 MB).
        if (shownFrames - _checkedAtFrame < 30) return;
        _checkedAtFrame = shownFrames;
        if (GC.GetTotalAllocatedBytes() - _allocatedAtTidy > BurstBytes) Run();
    }

    private void Run()
    {
        try
        {
            var clock = Stopwatch.StartNew();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _allocatedAtTidy = GC.GetTotalAllocatedBytes();
            TrimNativeHeap();
            _world.Log.Debug(FormattableString.Invariant(
                $"Memory tidied in {clock.Elapsed.TotalMilliseconds:F0} ms: {GC.GetTotalMemory(false) / 1048576.0:F1} MB managed."));
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "memory");
        }
    }

    private void TrimNativeHeap()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap keeps what it keeps.
            _noTrim = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
