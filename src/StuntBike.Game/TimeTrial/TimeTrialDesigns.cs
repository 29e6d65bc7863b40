using StuntBike.Engine.Core;
using StuntBike.Game.Bike;

namespace StuntBike.Game.TimeTrial;

/// <summary>The garage's bike designs, read once per world, for building ghosts of any bike.</summary>
public sealed class TimeTrialDesigns
{
    private List<BikeDesign>? _designs;

    public IReadOnlyList<BikeDesign> Get(Log log) => _designs ??= BikeCatalog.LoadDesigns(log);
}
