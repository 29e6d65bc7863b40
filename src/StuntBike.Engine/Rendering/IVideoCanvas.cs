using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// What a <see cref="VideoClip"/> draws one frame on. Coordinates are fractions of the picture: (0, 0) the
/// top-left corner, (1, 1) the bottom-right; sizes likewise (a text size is a fraction of the picture's height).
/// The window implements it with its own drawing; tests may record the calls.
/// </summary>
public interface IVideoCanvas
{
    /// <summary>Width / height of the picture being drawn.</summary>
    float Aspect { get; }

    void Clear(Rgba color);

    void FillRect(Vector2 topLeft, Vector2 size, Rgba color);

    void FillCircle(Vector2 centre, float radius, Rgba color);

    /// <summary>A straight line of the given thickness (a fraction of the picture's height).</summary>
    void Line(Vector2 from, Vector2 to, float thickness, Rgba color);

    /// <summary>Text centred on <paramref name="centre"/>.</summary>
    void Text(string text, Vector2 centre, float size, Rgba color);
}
