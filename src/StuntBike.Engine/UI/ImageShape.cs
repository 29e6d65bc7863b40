namespace StuntBike.Engine.UI;

/// <summary>What an <see cref="Image"/> draws when it has no texture.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    Circle,
    /// <summary>A ring of <see cref="Image.RingThickness"/>; with radial fill a countdown ring.</summary>
    Ring,
    /// <summary>One of the icons drawn in code (<see cref="Image.Icon"/>).</summary>
    Icon,
}
