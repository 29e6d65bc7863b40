using StuntBike.Engine.Core;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Game.Level;

/// <summary>
/// Shows the on-screen steering that the riding-controls kit's settings name (chosen in the menu or the
/// level's settings): the steering buttons, the tilt hint (steering from the gamepad's stick), the steering
/// wheel or the joystick; the others are hidden. Applied whenever the HUD is shown. The keyboard always works.
/// </summary>
public sealed class MobileControllerLayout : Behaviour
{
    public GameController? gameController;
    public SceneObject?[] wheelControls = Array.Empty<SceneObject?>();
    public SceneObject?[] joystickControls = Array.Empty<SceneObject?>();

    protected override void OnEnabled() => Apply();

    /// <summary>Shows the layout of the kind now chosen.</summary>
    public void Apply()
    {
        var kind = RiderControlSettings.Of(World).MobileController;
        var gc = gameController;
        if (gc != null)
        {
            gc.ButtonControl(kind == MobileControllerKind.TouchButtons);
            gc.TiltControl(kind == MobileControllerKind.Tilt);
            gc.Set_TiltControl(kind == MobileControllerKind.Tilt);
        }
        foreach (var o in wheelControls) o?.SetActive(kind == MobileControllerKind.SteeringWheel);
        foreach (var o in joystickControls) o?.SetActive(kind == MobileControllerKind.Joystick);
    }

    /// <summary>Chooses a kind in the kit's settings and shows it.</summary>
    public void Choose(MobileControllerKind kind)
    {
        RiderControlSettings.Of(World).MobileController = kind;
        Apply();
    }
}
