namespace StuntBike.Tests;

/// <summary>
/// Tests that measure against the real clock (a sound card played in real time): they run on their own, after
/// the others, so the suite's own load on the processors cannot starve them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";
}
