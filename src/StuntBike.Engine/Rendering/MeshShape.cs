namespace StuntBike.Engine.Rendering;

/// <summary>The shapes a <see cref="MeshRenderer"/> can draw; each is centred on its object.</summary>
public enum MeshShape
{
    /// <summary>A box of Size.X × Size.Y × Size.Z.</summary>
    Box,

    /// <summary>A cylinder along y: diameter Size.X (and Size.Z), height Size.Y.</summary>
    Cylinder,

    /// <summary>A sphere (an ellipsoid when the size is not uniform) of diameters Size.</summary>
    Sphere,

    /// <summary>A capsule along y: diameter Size.X, total height Size.Y (at least the diameter).</summary>
    Capsule,

    /// <summary>A flat square facing up: Size.X × Size.Z (Size.Y unused).</summary>
    Plane,

    /// <summary>A ramp: Size.X wide, rising from height 0 at -z to Size.Y at +z over the length Size.Z, bottom at -Size.Y/2.</summary>
    Wedge,

    /// <summary>The renderer's own <see cref="MeshRenderer.Mesh"/>, scaled by Size.</summary>
    Custom,
}
