using System.Diagnostics;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Services;

/// <summary>
/// Runs frames while background services work, until a condition holds or the real seconds given pass. The limit
/// only ends a wait that would never end: with the whole suite and other work on the machine a service's thread can
/// wait seconds for a processor, so it is generous (it costs nothing when the condition comes true).
/// </summary>
internal static class ServicePump
{
    public const double DefaultSeconds = 30;

    public static bool Until(HeadlessHost host, Func<bool> condition, double seconds = DefaultSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Frame();
            Thread.Sleep(1);
        }
        return condition();
    }
}
