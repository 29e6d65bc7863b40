namespace StuntBike.Game.Level.Data;

/// <summary>Coins a level pays on completion in each play mode (training, career, time trial).</summary>
public sealed class LevelRewards
{
    public int? Training { get; set; }

    public int? Career { get; set; }

    public int? TimeTrial { get; set; }
}
