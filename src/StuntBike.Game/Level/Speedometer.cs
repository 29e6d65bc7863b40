using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;

namespace StuntBike.Game.Level;

/// <summary>
/// The HUD's speedometer: the bike in play's displayed speed (<see cref="BikeController.bikeSpeed"/>, the one
/// speed the sound and the controls read) in whole km/h. Follows a new bike after a respawn; the label is
/// rewritten only when the figure changes, from texts made once.
/// </summary>
public sealed class Speedometer : Behaviour
{
    /// <summary>The highest figure shown; faster reads as this.</summary>
    public const int MaxKmh = 999;

    private static readonly string[] Figures = MakeFigures();

    public Label? speedText;

    private BikeController? _bike;
    private int _shown = -1;

    /// <summary>The figure on the label now (−1 before the first frame).</summary>
    public int ShownKmh => _shown;

    protected override void OnFrame()
    {
        if (_bike == null || !IsAlive(_bike) || !_bike.Object.ActiveInHierarchy) _bike = FindFirst<BikeController>();
        var kmh = _bike == null ? 0 : Math.Clamp((int)MathF.Round(_bike.bikeSpeed), 0, MaxKmh);
        if (kmh == _shown || speedText == null) return;
        _shown = kmh;
        speedText.Text = Figures[kmh];
    }

    private static string[] MakeFigures()
    {
        var figures = new string[MaxKmh + 1];
        for (var i = 0; i <= MaxKmh; i++) figures[i] = i.ToString(CultureInfo.InvariantCulture);
        return figures;
    }
}
