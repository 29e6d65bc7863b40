namespace StuntBike.Engine.Rendering;

/// <summary>
/// The surface texture a renderer's colour is drawn with (the window makes each texture in code, with
/// mipmaps, and lays it in metres along the shape's own axes). <see cref="Plain"/> is the flat colour.
/// </summary>
public enum SurfaceMaterial
{
    Plain,

    /// <summary>Road asphalt with grain, tar seams and worn patches.</summary>
    Asphalt,

    /// <summary>Wooden planks running along the shape's length.</summary>
    Planks,

    /// <summary>A steel grating of bars and holes.</summary>
    Grating,

    /// <summary>Diagonal warning stripes of the colour and near-black.</summary>
    Stripes,

    /// <summary>Cast concrete with pores and form lines.</summary>
    Concrete,
}
