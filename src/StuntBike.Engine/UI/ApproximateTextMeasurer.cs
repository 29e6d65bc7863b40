namespace StuntBike.Engine.UI;

/// <summary>A font-free measure (0.55 × size a character, 0.3 × size a space), for headless worlds.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var w = 0f;
        foreach (var c in text) w += c == ' ' ? 0.3f : 0.55f;
        return w * fontSize * (bold ? 1.05f : 1f);
    }
}
