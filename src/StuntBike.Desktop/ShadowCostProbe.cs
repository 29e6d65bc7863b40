using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop;

/// <summary>
/// --shadow-ab: measures what the sun's shadow map costs in the running game. The map is switched on and off
/// every <see cref="SwitchFrames"/> frames, so both states see the same stretch of the ride and the same load
/// on the machine, and every few seconds the console gets the frame rate of each (the first frame after a
/// switch is not counted), with the processor time the whole process (the software rasteriser's threads
/// included) spent a frame in each: the machine's load changes the frame rate far more than that.
/// </summary>
internal sealed class ShadowCostProbe
{
    public const int SwitchFrames = 20;
    private const double ReportSeconds = 5.0;

    private readonly double[] _seconds = new double[2];
    private readonly int[] _frames = new int[2];
    private readonly double[] _cpu = new double[2];
    private double _lastCpu;
    private int _sinceSwitch;
    private double _last = -1;
    private double _reportAt;

    /// <summary>Call once a frame after it is shown, with the clock in seconds.</summary>
    public void AfterFrame(World world, double now)
    {
        var settings = world.GetService<RenderSettings>();
        var cpu = Environment.CpuUsage.TotalTime.TotalSeconds;
        if (_last >= 0 && _sinceSwitch > 0)
        {
            var on = settings.ShadowsEnabled ? 1 : 0;
            _seconds[on] += now - _last;
            _cpu[on] += cpu - _lastCpu;
            _frames[on]++;
        }
        _last = now;
        _lastCpu = cpu;
        if (_reportAt == 0) _reportAt = now + ReportSeconds;
        if (++_sinceSwitch >= SwitchFrames)
        {
            settings.ShadowsEnabled = !settings.ShadowsEnabled;
            _sinceSwitch = 0;
        }
        if (now < _reportAt || _frames[0] == 0 || _frames[1] == 0) return;
        _reportAt = now + ReportSeconds;
        var on1 = _frames[1] / _seconds[1];
        var off = _frames[0] / _seconds[0];
        Console.WriteLine(FormattableString.Invariant(
            $"shadow-ab: map on {on1:F1} fps, off {off:F1} fps ({(1.0 / on1 - 1.0 / off) * 1000.0:F2} ms a frame for the map); processor time a frame on {_cpu[1] / _frames[1] * 1000.0:F2} ms, off {_cpu[0] / _frames[0] * 1000.0:F2} ms ({_frames[1]} and {_frames[0]} frames)"));
    }
}
