namespace StuntBike.Engine.Rendering;

/// <summary>The enabled <see cref="CameraBlocker"/>s of a world (a world service).</summary>
public sealed class CameraBlockerList
{
    public List<CameraBlocker> Items { get; } = new();
}
