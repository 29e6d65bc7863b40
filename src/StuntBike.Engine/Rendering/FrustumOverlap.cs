namespace StuntBike.Engine.Rendering;

/// <summary>How a bounding sphere lies against a <see cref="ViewFrustum"/>.</summary>
public enum FrustumOverlap
{
    /// <summary>Wholly outside one of the planes: nothing of it can be seen.</summary>
    Outside,

    /// <summary>Across at least one plane: part of it may be seen.</summary>
    Partial,

    /// <summary>Wholly inside all six planes.</summary>
    Inside,
}
