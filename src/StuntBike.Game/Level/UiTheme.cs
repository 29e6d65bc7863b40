using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Level;

/// <summary>
/// The look of the level scene's interface: one palette, rounded cards over a dimmed screen, round HUD
/// buttons with icons, and the helpers that build them so every panel reads the same.
/// </summary>
public static class UiTheme
{
    public static readonly UiColor Card = UiColor.FromHex("#161d2e");
    public static readonly UiColor CardEdge = UiColor.FromHex("#f29a1f");
    public static readonly UiColor Shade = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly UiColor Pill = UiColor.FromHex("#10162499");
    public static readonly UiColor Primary = UiColor.FromHex("#f29a1f");
    public static readonly UiColor Go = UiColor.FromHex("#2fb865");
    public static readonly UiColor Danger = UiColor.FromHex("#e0473c");
    public static readonly UiColor Calm = UiColor.FromHex("#3a4863");
    public static readonly UiColor Video = UiColor.FromHex("#7a4fd6");
    public static readonly UiColor Gold = UiColor.FromHex("#ffd23f");
    public static readonly UiColor Ink = UiColor.White;
    public static readonly UiColor Muted = UiColor.FromHex("#b8c2d6");
    public static readonly UiColor Track = UiColor.FromHex("#0b0f18cc");
    public static readonly UiColor Health = UiColor.FromHex("#e8483d");
    public static readonly UiColor Boost = UiColor.FromHex("#3ec6ff");
    public static readonly UiColor Fuel = UiColor.FromHex("#f2c12e");
    public static readonly UiColor CheckColour = UiColor.FromHex("#3a8dff");

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A full-screen root that dims the level and takes every click (a modal panel), hidden until opened.</summary>
    public static SceneObject Modal(World world, string name, int sortOrder)
    {
        var shade = UiBuilder.Panel(world, null, name, Shade);
        shade.Rect.SortOrder = sortOrder;
        // Of two panels open at once (a fall after the finish), the one opened last is on top.
        shade.Rect.RaiseWhenShown = true;
        shade.Object.SetActive(false);
        return shade.Object;
    }

    /// <summary>A rounded card in the middle of its parent with a title strip; returns the card.</summary>
    public static SceneObject CardWithTitle(World world, SceneObject parent, string title, Vector2 size, UiColor accent, UiIcon icon = UiIcon.None)
    {
        var card = UiBuilder.Image(world, parent, "Card", size, Card, ImageShape.RoundedRectangle);
        card.CornerRadius = 26f;
        card.OutlineWidth = 3f;
        card.OutlineColor = accent;
        var strip = UiBuilder.Image(world, card.Object, "Title Strip", new Vector2(size.X - 24f, 66f), accent, ImageShape.RoundedRectangle);
        strip.CornerRadius = 18f;
        strip.RaycastTarget = false;
        strip.Rect.Place(Top, new Vector2(0f, -12f), new Vector2(size.X - 24f, 66f));
        var label = UiBuilder.Label(world, strip.Object, "Title", title, Vector2.Zero, 38f);
        label.Rect.Stretch(icon == UiIcon.None ? 12f : 70f, 4f, 12f, 4f);
        label.Bold = true;
        label.ShadowOffset = new Vector2(0f, 2f);
        label.ShrinkToFit = true;
        label.Wrap = false;
        if (icon != UiIcon.None)
        {
            var ic = UiBuilder.Icon(world, strip.Object, "Icon", icon, new Vector2(44f, 44f), UiColor.White);
            ic.Rect.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(44f, 44f));
        }
        return card.Object;
    }

    /// <summary>A wide button on a card, anchored at the card's centre and moved by <paramref name="position"/>.</summary>
    public static Button WideButton(World world, SceneObject parent, string name, string text, UiIcon icon, UiColor color, Vector2 position, Action? onClick, float width = 300f)
    {
        var b = UiBuilder.Button(world, parent, name, text, new Vector2(width, 68f), color, icon);
        b.Rect.Place(Centre, position, new Vector2(width, 68f));
        if (onClick != null) b.OnClick.AddListener(onClick);
        Outline(b);
        return b;
    }

    /// <summary>A round HUD button with an icon.</summary>
    public static Button RoundButton(World world, SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, float diameter, UiColor color)
    {
        var b = UiBuilder.Button(world, parent, name, "", new Vector2(diameter, diameter), color, icon);
        var image = b.Object.GetComponent<Image>()!;
        image.Shape = ImageShape.Circle;
        image.OutlineWidth = 3f;
        image.OutlineColor = new UiColor(1f, 1f, 1f, 0.85f);
        b.Rect.Place(anchor, position, new Vector2(diameter, diameter));
        return b;
    }

    /// <summary>A semi-transparent rounded strip behind HUD readouts.</summary>
    public static Image PillAt(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = UiBuilder.Image(world, parent, name, size, Pill, ImageShape.RoundedRectangle);
        pill.CornerRadius = size.Y * 0.5f;
        pill.RaycastTarget = false;
        pill.Rect.Place(anchor, position, size);
        return pill;
    }

    /// <summary>A bar: a dark rounded track and a coloured fill image whose fill amount is the value.</summary>
    public static Image Bar(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, UiColor fill)
    {
        var track = UiBuilder.Image(world, parent, name, size, Track, ImageShape.RoundedRectangle);
        track.CornerRadius = size.Y * 0.5f;
        track.RaycastTarget = false;
        track.Rect.Place(anchor, position, size);
        var bar = UiBuilder.Image(world, track.Object, "Fill", Vector2.Zero, fill, ImageShape.RoundedRectangle);
        bar.Rect.Stretch(3f, 3f, 3f, 3f);
        bar.CornerRadius = size.Y * 0.5f - 3f;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.RaycastTarget = false;
        return bar;
    }

    public static Label Text(World world, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, UiColor color, bool bold = false)
    {
        var label = UiBuilder.Label(world, parent, name, text, size, fontSize, color);
        label.Rect.Place(anchor, position, size);
        label.Bold = bold;
        label.ShadowOffset = new Vector2(0f, 2f);
        return label;
    }

    private static void Outline(Button b)
    {
        var image = b.Object.GetComponent<Image>();
        if (image == null) return;
        image.OutlineWidth = 2f;
        image.OutlineColor = new UiColor(1f, 1f, 1f, 0.35f);
    }
}
