namespace StuntBike.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading out at <see cref="Light.Range"/>.</summary>
    Point,
}
