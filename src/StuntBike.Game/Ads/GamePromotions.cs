using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Game.Bike;
using StuntBike.Game.State;

namespace StuntBike.Game.Ads;

/// <summary>
/// The promotions both ad networks serve: the game's bikes, its modes and its levels. Two are drawn from the
/// player's progress (the next level to beat, the bike the coins almost buy) and are served only with consent.
/// </summary>
public static class GamePromotions
{
    /// <summary>The promotions for these bikes and <paramref name="levelCount"/> levels (the level index's slots).</summary>
    public static PromotionCatalog Build(SavedState? prefs, IReadOnlyList<BikeDesign> bikes, int levelCount)
    {
        levelCount = Math.Max(1, levelCount);
        var list = new List<Promotion>();
        foreach (var bike in bikes)
            if (bike.Available) list.Add(new Promotion("bike:" + bike.Name, PromotionKind.Bike, bike.Title, "Ride it in the garage today.", false));
        list.Add(new Promotion("mode:free", PromotionKind.Mode, "FREE RIDE", "No clock, no rules: just the tracks.", false));
        list.Add(new Promotion("mode:level", PromotionKind.Mode, "LEVEL MODE", levelCount.ToString(CultureInfo.InvariantCulture) + " stunt tracks, one after another.", false));
        for (var i = 1; i <= levelCount; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            list.Add(new Promotion("level:" + n, PromotionKind.Level, "LEVEL " + n, "Can you land every jump?", false));
        }
        if (prefs != null)
        {
            var next = Math.Clamp(prefs.UnlockLevel + 1, 1, levelCount).ToString(CultureInfo.InvariantCulture);
            list.Add(new Promotion("level:next", PromotionKind.Level, "LEVEL " + next + " AWAITS", "You stopped right before it. Ride on!", true));
            list.Add(new Promotion(SavingsId, PromotionKind.Bike, "YOUR NEXT BIKE", SavingsText(prefs.TotalCash), true));
        }
        return new PromotionCatalog(list);
    }

    /// <summary>The promotion that names the player's coins: its line is written afresh whenever it is drawn.</summary>
    public const string SavingsId = "bike:savings";

    /// <summary>The line to draw for <paramref name="promotion"/>: the coins saved as they are now (<paramref name="coins"/>) for <see cref="SavingsId"/>, else its own.</summary>
    public static string TextOf(Promotion? promotion, int coins) =>
        promotion == null ? "" : promotion.Id == SavingsId ? SavingsText(coins) : promotion.Text;

    /// <summary>The player's coins for a promotion drawn in <paramref name="world"/> (-1 for a promotion that shows none).</summary>
    public static int CoinsShownBy(Promotion? promotion, World world) =>
        promotion?.Id == SavingsId ? RunPrefs.Of(world).TotalCash : -1;

    private static string SavingsText(int coins) => coins.ToString(CultureInfo.InvariantCulture) + " coins saved: see what they buy.";
}
