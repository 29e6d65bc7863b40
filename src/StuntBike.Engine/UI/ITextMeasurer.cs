namespace StuntBike.Engine.UI;

/// <summary>Measures the width of a piece of text at a font size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}
