namespace StuntBike.Engine.Services;

/// <summary>
/// How an ad network behaves: how often a load fills, fails with an error, how long it takes, how long its
/// videos run, and which ad units (primary network) or placements (video network) it knows.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that get an ad (the rest fail with "No fill").</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Share of loads that fail with a network error before the fill is decided.</summary>
    public double ErrorRate { get; set; } = 0.05;

    public double MinLatencySeconds { get; set; } = 0.2;

    public double MaxLatencySeconds { get; set; } = 1.5;

    /// <summary>Length of a video ad in real seconds.</summary>
    public double VideoSeconds { get; set; } = 8;

    /// <summary>Seconds after which a skippable video can be skipped.</summary>
    public double SkipAfterSeconds { get; set; } = 3;

    /// <summary>Share of shows that fail to start.</summary>
    public double ShowFailureRate { get; set; }

    /// <summary>Video network: seconds before a placement that got no ad tries again.</summary>
    public double RetrySeconds { get; set; } = 10;

    /// <summary>Fixes the network's random choices (fills, latencies, promotions); null for a fresh seed.</summary>
    public int? Seed { get; set; }

    public List<AdUnitSetting> Units { get; set; } = new();

    public List<PlacementSetting> Placements { get; set; } = new();

    internal double Latency(Random random)
    {
        var min = Math.Max(0, MinLatencySeconds);
        var max = Math.Max(min, MaxLatencySeconds);
        return min + random.NextDouble() * (max - min);
    }
}
