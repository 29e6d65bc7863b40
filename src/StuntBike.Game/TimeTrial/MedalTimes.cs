using StuntBike.Game.Level.Data;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// A level's medal times in whole milliseconds: a run as fast as a medal's time, or faster, earns it. A level
/// file may set any of the three ("medalTimes"); what it leaves out is worked out from the level's time budget
/// (bronze within the budget, silver in 80 % of the bronze time, gold in 85 % of the silver time), or from
/// <see cref="DefaultBronzeSeconds"/> for a level without a clock. A better medal is never slower than a lesser one.
/// </summary>
public readonly record struct MedalTimes(int GoldMs, int SilverMs, int BronzeMs)
{
    public const float DefaultBronzeSeconds = 90f;
    public const float SilverShare = 0.8f;
    public const float GoldShare = 0.85f;

    public Medal MedalFor(int timeMs) =>
        timeMs <= 0 ? Medal.None
        : timeMs <= GoldMs ? Medal.Gold
        : timeMs <= SilverMs ? Medal.Silver
        : timeMs <= BronzeMs ? Medal.Bronze
        : Medal.None;

    /// <summary>The time a medal asks for (0 for none).</summary>
    public int TimeOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldMs,
        Medal.Silver => SilverMs,
        Medal.Bronze => BronzeMs,
        _ => 0,
    };

    public static MedalTimes For(LevelData data) => For(data.MedalTimes, data.TimeBudget ?? 0f);

    public static MedalTimes For(LevelMedalTimes? file, float timeBudget)
    {
        var bronze = file?.Bronze ?? (timeBudget > 0f ? timeBudget : DefaultBronzeSeconds);
        var silver = file?.Silver ?? bronze * SilverShare;
        var gold = file?.Gold ?? silver * GoldShare;
        var g = Ms(gold);
        var s = Math.Max(g, Ms(silver));
        var b = Math.Max(s, Ms(bronze));
        return new MedalTimes(g, s, b);
    }

    private static int Ms(float seconds) => (int)MathF.Round(Math.Clamp(seconds, 0.1f, 3600f) * 1000f);
}
