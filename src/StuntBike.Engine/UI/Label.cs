using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>
/// Text in its rectangle. Long text wraps at word boundaries (and inside a word longer than a line) when
/// <see cref="Wrap"/> is set, and lines that do not fit the height are cut; with <see cref="ShrinkToFit"/>
/// the size goes down (to <see cref="MinFontSize"/>) until the text fits. Labels do not take the pointer
/// by default.
/// </summary>
public sealed class Label : UiElement
{
    private string _text = "";
    private float _fontSize = 28f;

    public Label() => RaycastTarget = false;

    /// <summary>The text; null is taken as empty. "\n" starts a new line.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Line height in canvas units (1 or more).</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (float.IsFinite(value)) _fontSize = MathF.Max(1f, value); }
    }

    public bool Bold { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; } = true;

    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Line spacing as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public UiColor OutlineColor { get; set; } = UiColor.Black;

    /// <summary>Drop-shadow offset in canvas units, x right and y down (zero: none).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; }

    public UiColor ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    [NotCopied] internal TextLayout.Cache? LayoutCache;
}
