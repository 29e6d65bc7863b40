namespace StuntBike.Game.Level.Rules;

/// <summary>The flags the respawn panels of one game share.</summary>
public sealed class RespawnFlags
{
    public bool IsHealth { get; set; }
}
