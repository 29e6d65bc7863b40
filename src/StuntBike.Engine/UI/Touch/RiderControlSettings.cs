using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI.Touch;

/// <summary>
/// The riding-controls kit's shared settings, one per world and so shared by every scene of a run
/// (<see cref="Of"/>): which on-screen controls a level shows. Held in memory only; the keyboard always
/// works whatever is chosen.
/// </summary>
public sealed class RiderControlSettings
{
    public MobileControllerKind MobileController { get; set; } = MobileControllerKind.TouchButtons;

    public static RiderControlSettings Of(World world) => world.GetService<RiderControlSettings>();
}
