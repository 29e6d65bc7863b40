/*
 * Turns the bar's fill into an index from 0 to 100 into a table of texts built once, so frames
 * create no strings.
 */
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Menu;

/// <summary>Shows a bar's fill as a whole percentage (0% to 100%) on a label, each frame it changes.</summary>
public sealed class BarPercent : Behaviour
{
    private static readonly string[] Texts = MakeTexts();

    public Image? bar;
    public Label? label;

    protected override void OnFrame()
    {
        if (bar == null || label == null) return;
        // The small offset absorbs float error before flooring: 28.9999 still shows 29%, while
        // 99.9 stays at 99%.
        var p = (int)MathF.Floor(Math.Clamp(bar.FillAmount, 0f, 1f) * 100f + 0.0005f);
        var text = Texts[Math.Clamp(p, 0, 100)];
        // Equal percentages yield the same table string, so comparing references is enough to skip
        // needless label writes.
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
    }

    private static string[] MakeTexts()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
