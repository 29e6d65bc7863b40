namespace StuntBike.Engine.Services;

/// <summary>The promotions the ad networks may serve; safe to read from any thread.</summary>
public sealed class PromotionCatalog
{
    private readonly Promotion[] _all;

    public PromotionCatalog(IEnumerable<Promotion> promotions) => _all = promotions.ToArray();

    public IReadOnlyList<Promotion> All => _all;

    /// <summary>A random promotion; without consent only those that use no data about the player. Null when none fits.</summary>
    public Promotion? Pick(Random random, bool mayUsePlayerData)
    {
        var n = 0;
        foreach (var p in _all)
            if (mayUsePlayerData || !p.UsesPlayerData) n++;
        if (n == 0) return null;
        var k = random.Next(n);
        foreach (var p in _all)
        {
            if (!mayUsePlayerData && p.UsesPlayerData) continue;
            if (k-- == 0) return p;
        }
        return null;
    }
}
