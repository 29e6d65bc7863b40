namespace StuntBike.Game.State;

/// <summary>When the level shows its on-screen riding controls (pedals, steering and lean buttons).</summary>
public enum OnScreenControls
{
    /// <summary>Shown until the player rides with the keyboard or a gamepad; back as soon as the mouse is used.</summary>
    Automatic = 0,

    /// <summary>Always shown.</summary>
    Always = 1,

    /// <summary>Never shown (keyboard and gamepad only).</summary>
    Never = 2,
}
