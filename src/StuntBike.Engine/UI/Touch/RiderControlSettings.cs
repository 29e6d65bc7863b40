using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI.Touch;

/// <summary>
/// The riding-controls kit's shared settings, one per world and so shared by every scene of a run
/// (<see cref="Of"/>): which on-screen controls a level shows. The kit holds it in memory; the game keeps it
/// across runs through <see cref="Changed"/>. The keyboard always works whatever is chosen.
/// </summary>
public sealed class RiderControlSettings
{
    private MobileControllerKind _mobileController = MobileControllerKind.TouchButtons;

    public MobileControllerKind MobileController
    {
        get => _mobileController;
        set
        {
            if (_mobileController == value) return;
            _mobileController = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Raised when <see cref="MobileController"/> changes (the game keeps the choice across runs).</summary>
    public event Action<MobileControllerKind>? Changed;

    public static RiderControlSettings Of(World world) => world.GetService<RiderControlSettings>();
}
