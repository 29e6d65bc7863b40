namespace StuntBike.Engine.Rendering;

/// <summary>Layer bits as cameras' culling masks use them.</summary>
public static class LayerMask
{
    /// <summary>The bit of a layer; layers outside 0..31 count as layer 0.</summary>
    public static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 1;

    /// <summary>Whether a camera with this mask draws things on this layer.</summary>
    public static bool Contains(int mask, int layer) => (Bit(layer) & mask) != 0;
}
