namespace StuntBike.Engine.Services;

/// <summary>A placement the video network knows.</summary>
public sealed class PlacementSetting
{
    public string Id { get; set; } = "";

    public PlacementKind Kind { get; set; }
}
