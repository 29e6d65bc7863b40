namespace StuntBike.Game.Audio;

/// <summary>
/// Where each kind of sound sits in the mix, as trims on top of the volumes the game's rules set. Measured on
/// the clips themselves (RMS): the engine at riding revs is about −9 dB and a level track at its rule volume
/// of 0.5 about −22.5 dB, so the music was 13 dB under the engine and barely heard. With these trims the music
/// sits about 3 dB under the engine, effects stand out over both, and the listener volume (the player's
/// volume setting) stays the master over all of it. The mixer's soft knee keeps the sum under full scale.
/// </summary>
public static class MixLevels
{
    /// <summary>Level music (+6 dB over its rule volume).</summary>
    public const float Music = 2f;

    /// <summary>The bike's engine layers (−4.4 dB).</summary>
    public const float Engine = 0.6f;

    /// <summary>The calm loop under the complete and failed panels.</summary>
    public const float PanelMusic = 1.5f;

    /// <summary>Volume of the calm panel loop (its own source; no rule sets it).</summary>
    public const float PanelMusicVolume = 0.5f;

    /// <summary>The menu's music.</summary>
    public const float MenuMusic = 1.5f;

    /// <summary>Volume of the menu's music source.</summary>
    public const float MenuMusicVolume = 0.8f;
}
