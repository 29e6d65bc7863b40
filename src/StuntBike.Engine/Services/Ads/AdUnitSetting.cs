namespace StuntBike.Engine.Services;

/// <summary>An ad unit the primary network knows: its id, its format, and whether it serves test ads.</summary>
public sealed class AdUnitSetting
{
    public string Id { get; set; } = "";

    public AdFormat Format { get; set; }

    public bool Test { get; set; }
}
