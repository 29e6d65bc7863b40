using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;

namespace StuntBike.Desktop;

/// <summary>
/// <c>--loads MINUTES</c>: the real window loads levels one after another for MINUTES of wall-clock time, the way a
/// player does it, by clicking the buttons on screen (<see cref="LevelLoadsPlayer"/>). Every minute it prints a
/// <c>loads:</c> line with the resident memory, the managed heap after a full collection, the C heap, the loads so
/// far, the objects alive and the game's meshes on the GPU, and at the end a summary; the start-up bench reads these lines.
/// </summary>
internal sealed class LevelLoadsRun
{
    private readonly World _world;
    private readonly double _minutes;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly LevelLoadsPlayer _player;
    private int _nextMinute;

    public LevelLoadsRun(World world, double minutes)
    {
        _world = world;
        _minutes = minutes;
        _player = new LevelLoadsPlayer(world);
    }

    /// <summary>How many of the game's own meshes are on the GPU (the window's renderer), for the minute lines.</summary>
    public Func<int>? GpuMeshes { get; init; }

    public int ExitCode => _player.ExitCode;

    /// <summary>Hooked before every world frame: what the player does.</summary>
    public void BeforeFrame(World world)
    {
        if (_world.QuitRequested) return;
        if (_clock.Elapsed.TotalSeconds >= _nextMinute * 60.0)
        {
            Sample(_nextMinute);
            _nextMinute++;
            if (_nextMinute > 1 && _clock.Elapsed.TotalMinutes >= _minutes)
            {
                Console.WriteLine(_player.Summary("loads", _clock.Elapsed.TotalMinutes));
                _world.Quit();
                return;
            }
        }
        _player.BeforeFrame(_clock.Elapsed.TotalSeconds);
    }

    private void Sample(int minute)
    {
        var (resident, heap) = _player.Sample();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "loads: minute {0}: {1:F0} MB resident, managed heap {2:F1} MB, C heap {3:F1} MB in use, {4} level loads, {5} components alive, {6} meshes on the GPU, {7} exceptions, {8} errors, in {9}",
            minute, resident, heap, NativeHeapInUse() / 1048576.0, _player.Loads, _world.FindAll<Behaviour>(includeInactive: true).Count, GpuMeshes?.Invoke() ?? 0, _player.Exceptions, _player.Errors, _world.ActiveSceneName));
    }

    private static bool _noMallInfo;

    /// <summary>Bytes the C heap has handed out and not had back (the GL driver's memory is most of it); 0 off glibc.</summary>
    private static double NativeHeapInUse()
    {
        if (_noMallInfo || !OperatingSystem.IsLinux()) return 0;
        try
        {
            var info = MallInfo2();
            return (double)info.InUse + info.Mapped;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noMallInfo = true;
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena, FreeChunks, FastChunks, MappedChunks, Mapped, MaxTotal, FastFree, InUse, Free, TopFree;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo MallInfo2();
}
