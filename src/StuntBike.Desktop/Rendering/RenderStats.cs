namespace StuntBike.Desktop.Rendering;

/// <summary>What the scene's passes drew in a frame, summed (for the bench and the overlay).</summary>
internal sealed class RenderStats
{
    public int DrawCalls;
    public int Instances;

    public void Reset()
    {
        DrawCalls = 0;
        Instances = 0;
    }
}
