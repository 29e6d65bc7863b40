namespace StuntBike.Engine.UI;

/// <summary>Where a fill starts: the side for horizontal and vertical fills, the start direction for radial fills.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
