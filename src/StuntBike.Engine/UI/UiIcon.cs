namespace StuntBike.Engine.UI;

/// <summary>Icons drawn in code by the host.</summary>
public enum UiIcon
{
    None,
    Pause,
    Play,
    Home,
    Replay,
    Gear,
    Coin,
    Heart,
    Bolt,
    FuelCan,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Lock,
    Star,
    Close,
    Check,
    Speaker,
    Video,
}
