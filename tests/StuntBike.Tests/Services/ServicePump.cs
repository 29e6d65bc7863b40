using System.Diagnostics;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Services;

/// <summary>Runs frames while background services work, until a condition holds or a few real seconds pass.</summary>
internal static class ServicePump
{
    public static bool Until(HeadlessHost host, Func<bool> condition, double seconds = 5)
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
