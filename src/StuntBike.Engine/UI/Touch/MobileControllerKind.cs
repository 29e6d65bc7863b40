namespace StuntBike.Engine.UI.Touch;

/// <summary>The kinds of on-screen riding controls a level can show.</summary>
public enum MobileControllerKind
{
    /// <summary>Steering buttons left and right.</summary>
    TouchButtons,

    /// <summary>Steering by tilt: on a desktop, the gamepad's left stick (the "Tilt" axis); no steering buttons on screen.</summary>
    Tilt,

    /// <summary>An on-screen steering wheel turned by dragging it.</summary>
    SteeringWheel,

    /// <summary>An on-screen joystick for steering.</summary>
    Joystick,
}
