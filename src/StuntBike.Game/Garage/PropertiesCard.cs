using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Garage;

/// <summary>
/// The garage's properties card: five bars with their figures (top speed, acceleration, handling, grip, weight),
/// drawn from the <see cref="BikeSpecs"/> of the bike on show.
/// </summary>
public sealed class PropertiesCard : Behaviour
{
    /// <summary>The bars' fill images, in the order top speed, acceleration, handling, grip, weight.</summary>
    public Image?[] bars = new Image?[5];

    /// <summary>The figures beside the bars, in the same order.</summary>
    public Label?[] figures = new Label?[5];

    /// <summary>The card on show (null until a bike is shown).</summary>
    public BikeSpecs? Shown { get; private set; }

    /// <summary>Shows <paramref name="bikeFigures"/>; null (an unavailable bike) empties the bars.</summary>
    public void Show(BikeSpecs? bikeFigures)
    {
        Shown = bikeFigures;
        if (bikeFigures == null)
        {
            // A bike that cannot be ridden has no figures: empty bars and dashes.
            foreach (var bar in bars) if (bar != null) bar.FillAmount = 0f;
            foreach (var label in figures) if (label != null) label.Text = "-";
            return;
        }
        var values = new[] { bikeFigures.TopSpeedBar, bikeFigures.AccelerationBar, bikeFigures.HandlingBar, bikeFigures.GripBar, bikeFigures.WeightBar };
        var texts = new[]
        {
            bikeFigures.TopSpeedKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h",
            float.IsFinite(bikeFigures.ZeroTo50Seconds) ? bikeFigures.ZeroTo50Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s to 50" : "-",
            float.IsFinite(bikeFigures.TurnRadius30) ? bikeFigures.TurnRadius30.ToString("0", CultureInfo.InvariantCulture) + " m turn" : "-",
            bikeFigures.Grip.ToString("0.0", CultureInfo.InvariantCulture) + " g",
            bikeFigures.MassKg.ToString("0", CultureInfo.InvariantCulture) + " kg",
        };
        for (var i = 0; i < values.Length; i++)
        {
            if (i < bars.Length && bars[i] is { } bar) bar.FillAmount = values[i];
            if (i < figures.Length && figures[i] is { } label) label.Text = texts[i];
        }
    }
}
