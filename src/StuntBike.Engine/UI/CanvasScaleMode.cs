namespace StuntBike.Engine.UI;

/// <summary>How the canvas scales its design size to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale = the smaller of width and height ratios: the whole design always fits.</summary>
    Fit,

    /// <summary>Scale = height ratio: the design's height fills the window, its width grows or shrinks with the aspect.</summary>
    MatchHeight,

    /// <summary>Scale = width ratio.</summary>
    MatchWidth,
}
