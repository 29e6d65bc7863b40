namespace StuntBike.Game.Level.Data;

/// <summary>The kinds of level items and the tag each carries in the scene.</summary>
public enum LevelItemKind
{
    /// <summary>A coin worth 100 (trigger).</summary>
    Coin,

    /// <summary>A row of coins.</summary>
    CoinLine,

    /// <summary>A checkpoint gate (trigger).</summary>
    Checkpoint,

    /// <summary>A speed pad that shows or hides the nitro button (trigger).</summary>
    SpeedPad,

    /// <summary>Gun pickup, tag "bullets" (trigger).</summary>
    Gun,

    /// <summary>Gun removal volume, tag "HideGun".</summary>
    HideGun,

    /// <summary>Fuel pickup, tag "oil" (trigger).</summary>
    Fuel,

    /// <summary>Fuel station, tag "FuelStation": riding through opens the fuel-refill offer (trigger).</summary>
    FuelStation,

    /// <summary>A solid obstacle that costs health, tag "hurdel".</summary>
    Hurdle,

    /// <summary>A deadly volume (water, abyss), tag "LevelFail".</summary>
    Deadly,

    /// <summary>Stopper volume that freezes the bike, tag "end".</summary>
    End,

    /// <summary>Stopper volume that holds the bike kinematic, tag "Finish".</summary>
    Stop,

    /// <summary>The finish line, tag "LevelComplete".</summary>
    Finish,

    /// <summary>A bar turning about a post beside the road, sweeping across it at wheel height; tag "hurdel" (it costs health).</summary>
    Sweeper,
}
