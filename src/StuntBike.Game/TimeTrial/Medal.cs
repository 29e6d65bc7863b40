namespace StuntBike.Game.TimeTrial;

/// <summary>The medal a time-trial run earns, from none to gold (the order of the values is the order of worth).</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
