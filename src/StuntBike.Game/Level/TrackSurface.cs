using StuntBike.Engine.Core;

namespace StuntBike.Game.Level;

/// <summary>
/// What a track piece is made of, for whoever draws it ("asphalt", "concrete", "wood", "metal", "paint", "dirt"):
/// the level file's "surface", or the kind's own. It sits on the piece's object beside its renderer.
/// </summary>
public sealed class TrackSurface : Behaviour
{
    public string surface = "asphalt";

    /// <summary>The piece kind as the file names it ("platform", "bend", ...).</summary>
    public string kind = "platform";
}
