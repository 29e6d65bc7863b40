namespace StuntBike.Engine.Services;

/// <summary>A request for an ad (the game sends empty ones).</summary>
public sealed class AdRequest
{
    public static AdRequest Empty() => new();
}
