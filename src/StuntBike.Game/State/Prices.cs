using System.Globalization;

namespace StuntBike.Game.State;

/// <summary>
/// Every price and grant of the game, in coins (and the extra time a purchase gives): the rules charge and pay
/// these, and the buttons' captions are built from them, so a changed price changes both.
/// </summary>
public static class Prices
{
    /// <summary>One coin pickup.</summary>
    public const int Coin = 100;

    /// <summary>One booster charge.</summary>
    public const int Booster = 500;

    /// <summary>A fresh bike at the last checkpoint.</summary>
    public const int Respawn = 500;

    /// <summary>A full fuel tank.</summary>
    public const int FuelRefill = 5000;

    /// <summary>More time on a timed level (<see cref="ExtraTimeSeconds"/>).</summary>
    public const int ExtraTime = 5000;

    /// <summary>What a watched video in the garage gives.</summary>
    public const int GarageVideo = 500;

    /// <summary>The time <see cref="ExtraTime"/> buys, seconds.</summary>
    public const float ExtraTimeSeconds = 120f;

    /// <summary>A button caption: the action, two spaces, the price ("RESPAWN  500").</summary>
    public static string Caption(string action, int price) => action + "  " + Amount(price);

    /// <summary>The extra time as shown: "+120 s".</summary>
    public static string ExtraTimeLabel => "+" + ExtraTimeSeconds.ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>A whole number of coins as shown (no separators: "5000").</summary>
    public static string Amount(int coins) => coins.ToString(CultureInfo.InvariantCulture);
}
