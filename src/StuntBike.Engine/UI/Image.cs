namespace StuntBike.Engine.UI;

/// <summary>
/// A picture filling its rectangle: a shape drawn in code (<see cref="Shape"/>), an icon, or a PNG texture
/// (<see cref="TexturePath"/>), in <see cref="Color"/>. <see cref="FillAmount"/> shows a part of it (bars,
/// gauges, countdown rings); it is always kept within 0..1.
/// </summary>
public sealed class Image : UiElement
{
    private float _fillAmount = 1f;
    private float _cornerRadius = 12f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle in canvas units (at most half the shorter side when drawn).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set { if (float.IsFinite(value)) _cornerRadius = MathF.Max(0f, value); }
    }

    /// <summary>Ring width as a fraction of the radius (0..1).</summary>
    public float RingThickness { get; set; } = 0.2f;

    public UiIcon Icon { get; set; }

    /// <summary>A PNG file, absolute or relative to the game's folder; when set and loadable it is drawn instead of the shape.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Keep the texture's or icon's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Set by controls (hover, pressed, disabled looks) and multiplied into <see cref="UiElement.Color"/>.</summary>
    public UiColor Tint { get; set; } = UiColor.White;

    /// <summary>An outline drawn around the shape, canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public UiColor OutlineColor { get; set; } = UiColor.Black;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise (from <see cref="FillOrigin"/>) when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part shown, 0..1. Values outside are clamped; not-a-number is taken as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
