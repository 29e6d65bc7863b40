namespace StuntBike.Engine.Services;

/// <summary>A banner size in the network's size units (density-independent pixels).</summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptive = false)
{
    /// <summary>Width argument meaning the full screen width.</summary>
    public const int FullWidth = -1;
}
