namespace StuntBike.Engine.UI;

/// <summary>
/// Breaks a label's text into the lines that fit its rectangle. The result is kept on the label and only
/// worked out again when the text, size or rectangle changes, so steady frames make no garbage.
/// </summary>
public static class TextLayout
{
    internal sealed class Cache
    {
        public string Text = "";
        public float FontSize;
        public float Width;
        public float Height;
        public bool Wrap;
        public bool Shrink;
        public bool Bold;
        public float MinSize;
        public float Spacing;
        public ITextMeasurer? Measurer;
        public readonly List<string> Lines = new();
        public float UsedSize;
        public bool Cut;
    }

    /// <summary>The lines of a label for a rectangle of <paramref name="width"/> × <paramref name="height"/> canvas units, and the font size used.</summary>
    public static IReadOnlyList<string> Lines(Label label, float width, float height, ITextMeasurer measurer, out float fontSize)
    {
        var c = label.LayoutCache ??= new Cache();
        if (c.Measurer != measurer || c.Text != label.Text || c.FontSize != label.FontSize || c.Width != width || c.Height != height
            || c.Wrap != label.Wrap || c.Shrink != label.ShrinkToFit || c.Bold != label.Bold || c.MinSize != label.MinFontSize || c.Spacing != label.LineSpacing)
        {
            c.Measurer = measurer;
            c.Text = label.Text;
            c.FontSize = label.FontSize;
            c.Width = width;
            c.Height = height;
            c.Wrap = label.Wrap;
            c.Shrink = label.ShrinkToFit;
            c.Bold = label.Bold;
            c.MinSize = label.MinFontSize;
            c.Spacing = label.LineSpacing;
            c.UsedSize = Fit(label.Text, label.FontSize, label.ShrinkToFit ? MathF.Min(label.MinFontSize, label.FontSize) : label.FontSize,
                width, height, label.Wrap, label.Bold, label.LineSpacing, measurer, c.Lines, out c.Cut);
        }
        fontSize = c.UsedSize;
        return c.Lines;
    }

    /// <summary>True when the label's text did not fit the last layout and lines were cut.</summary>
    public static bool WasCut(Label label) => label.LayoutCache?.Cut ?? false;

    /// <summary>
    /// Lays out text at the largest size from <paramref name="size"/> down to <paramref name="minSize"/> that
    /// fits, then cuts the lines that still do not fit the height (the last kept line ends in "...").
    /// </summary>
    public static float Fit(string text, float size, float minSize, float width, float height, bool wrap, bool bold,
        float spacing, ITextMeasurer measurer, List<string> lines, out bool cut)
    {
        width = MathF.Max(1f, width);
        spacing = spacing > 0.5f ? spacing : 1f;
        var s = size;
        while (true)
        {
            lines.Clear();
            Break(text, s, width, wrap, bold, measurer, lines);
            if (s <= minSize || (FitsHeight(lines.Count, s, spacing, height) && (wrap || WidestLine(lines, s, bold, measurer) <= width))) break;
            s = MathF.Max(minSize, s - 1f);
        }
        cut = false;
        var maxLines = Math.Max(1, (int)MathF.Floor((height - s + 0.5f) / (s * spacing)) + 1);
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            var last = lines[^1];
            while (last.Length > 0 && measurer.Measure(last + "...", s, bold) > width) last = last[..^1];
            lines[^1] = last.TrimEnd() + "...";
            cut = true;
        }
        return s;
    }

    private static bool FitsHeight(int count, float s, float spacing, float height) => s + (count - 1) * s * spacing <= height + 0.5f;

    private static float WidestLine(List<string> lines, float s, bool bold, ITextMeasurer m)
    {
        var w = 0f;
        foreach (var l in lines) w = MathF.Max(w, m.Measure(l, s, bold));
        return w;
    }

    /// <summary>Breaks text into lines: at "\n" always, and at spaces (or inside over-long words) when wrapping.</summary>
    public static void Break(string text, float size, float width, bool wrap, bool bold, ITextMeasurer m, List<string> lines)
    {
        // One line that is not wrapped is the text itself: no garbage for a label rewritten every frame (a clock).
        if (!wrap && text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0)
        {
            lines.Add(text);
            return;
        }
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        foreach (var para in paragraphs)
        {
            if (!wrap)
            {
                lines.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (m.Measure(candidate, size, bold) <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A word longer than the line is broken where it must be (at least one character a line).
                while (line.Length > 1 && m.Measure(line, size, bold) > width)
                {
                    var n = line.Length - 1;
                    while (n > 1 && m.Measure(line.AsSpan(0, n), size, bold) > width) n--;
                    lines.Add(line[..n]);
                    line = line[n..];
                }
            }
            lines.Add(line);
        }
    }
}
