namespace StuntBike.Engine.Rendering;

/// <summary>What a camera shows behind the scene.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky (<see cref="RenderSettings.Sky"/>).</summary>
    Sky,

    /// <summary>A plain <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,

    /// <summary>Nothing: the camera draws over what the cameras before it drew (only depth is cleared).</summary>
    DepthOnly,
}
