/*
 * Pins down the limits of two UI elements: the fill amount of an image, and the way label text is
 * broken, cut or shrunk to fit its box. The text tests call TextLayout directly with one shared
 * measurer and run no frames. Break splits a plain string by width, while Lines takes a label,
 * also applies the height and hands back the font size it settled on.
 */
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

public class ImageAndLabelTests
{
    /// <summary>
    /// NaN needs care of its own, since it fails every range check and Math.Clamp would pass it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float expected)
    {
        var f = new UiFixture();
        var image = UiBuilder.Image(f.World, null, "Bar", new(100, 10), UiColor.Green);
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Clamping_leaves_single_precision_steps_alone()
    {
        // A countdown ring adds 0.001 a step: in single precision it lands on exactly 1 after 1001 steps.
        var f = new UiFixture();
        var ring = UiBuilder.Image(f.World, null, "Ring", new(100, 100), UiColor.White, ImageShape.Ring);
        ring.FillAmount = 0f;
        var steps = 0;
        // After 1000 adds the rounded sum is still just under 1, so the 1001st overshoots and is
        // clamped. The cap of 2000 ends the loop if the fill ever stalls.
        while (ring.FillAmount < 1f && steps < 2000)
        {
            ring.FillAmount += 0.001f;
            steps++;
        }
        Assert.Equal(1001, steps);
        Assert.Equal(1f, ring.FillAmount);
    }

    private static readonly ApproximateTextMeasurer M = ApproximateTextMeasurer.Instance;

    [Fact]
    public void Long_text_wraps_inside_the_width()
    {
        var lines = new List<string>();
        TextLayout.Break("collects and uses data about you to enable core gameplay", 20f, 200f, wrap: true, bold: false, M, lines);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(M.Measure(l, 20f, false) <= 200f, l));
        Assert.Equal("collects and uses data about you to enable core gameplay", string.Join(" ", lines));
    }

    [Fact]
    public void Word_longer_than_the_line_is_broken_and_nothing_is_lost()
    {
        var lines = new List<string>();
        var word = new string('W', 60);
        TextLayout.Break(word, 20f, 100f, wrap: true, bold: false, M, lines);
        Assert.True(lines.Count > 1);
        // Joined without a separator, so a hyphen added at a break would fail the test too.
        Assert.Equal(word, string.Concat(lines));
    }

    [Fact]
    public void Text_too_tall_for_the_label_is_cut_with_dots_or_shrunk_when_asked()
    {
        var f = new UiFixture();
        var label = UiBuilder.Label(f.World, null, "Body", string.Join(" ", Enumerable.Repeat("lorem ipsum", 80)), new(300, 100), 24f);
        var lines = TextLayout.Lines(label, 300f, 100f, M, out var size);
        Assert.Equal(24f, size);
        // The first line takes 24 units and each further one 24 times LineSpacing; half a unit is
        // allowed for rounding.
        Assert.True(24f + (lines.Count - 1) * 24f * label.LineSpacing <= 100.5f);
        Assert.EndsWith("...", lines[^1]);
        Assert.True(TextLayout.WasCut(label));

        label.ShrinkToFit = true;
        label.MinFontSize = 6f;
        lines = TextLayout.Lines(label, 300f, 100f, M, out size);
        Assert.True(size < 24f && size >= 6f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n\n")]
    public void Empty_or_null_text_lays_out_without_failing(string? text)
    {
        var f = new UiFixture();
        var label = UiBuilder.Label(f.World, null, "L", "x", new(0, 0));
        // Null must read back as a non-null string, and even a box of zero size must yield at
        // least one line.
        label.Text = text!;
        var lines = TextLayout.Lines(label, 0f, 0f, M, out _);
        Assert.NotNull(label.Text);
        Assert.NotEmpty(lines);
    }
}
