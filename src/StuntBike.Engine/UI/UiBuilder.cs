/*
 * Composes widgets from scene objects and hands back the component that callers use. Creation of
 * every object goes through Rect; Image, Icon and Label add one component to its result, and the
 * larger widgets call these again with their own object as parent to make named children.
 * Proportions such as corner radius, icon size and font size are worked out once from the size
 * passed in, so resizing the rectangle later does not recompute them here. Nothing is kept between
 * calls apart from the shared default colours, and each call makes new objects.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Engine.UI;

/// <summary>
/// Shortcuts that build the usual widgets as scene objects with their rectangles, images and labels. Every
/// method takes the parent object (null: a root of the canvas) and returns the main component; its
/// rectangle defaults to the centre of the parent and can be placed with <see cref="UiRect.Place(Vector2, Vector2, Vector2)"/>
/// or <see cref="UiRect.Stretch"/>.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// Used when the caller gives no colour; the alpha of 0.92 lets a little of what lies behind
    /// show through.
    /// </summary>
    public static readonly UiColor PanelColor = new(0.08f, 0.1f, 0.14f, 0.92f);
    public static readonly UiColor ButtonColor = UiColor.FromHex("#f29a1f");
    public static readonly UiColor TrackColor = new(0.15f, 0.17f, 0.22f, 1f);
    public static readonly UiColor FillColor = UiColor.FromHex("#35c46a");

    /// <summary>An empty rectangle.</summary>
    public static UiRect Rect(World world, SceneObject? parent, string name, Vector2? size = null)
    {
        // A null parent makes a root object, which the canvas lays out directly against the whole
        // window area.
        var obj = parent == null ? new SceneObject(world, name) : parent.CreateChild(name);
        var rect = obj.AddComponent<UiRect>();
        // Without a size the rectangle keeps the one UiRect starts with.
        if (size is Vector2 s) rect.Size = s;
        return rect;
    }

    /// <summary>A rectangle stretched over its parent (a full-screen root when the parent is null) with a background image.</summary>
    public static Image Panel(World world, SceneObject? parent, string name, UiColor? color = null)
    {
        var rect = Rect(world, parent, name);
        rect.Stretch();
        // As a type argument, Image means the component class; in a plain call such as the one in
        // Icon it means the factory method below.
        var image = rect.Object.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        return image;
    }

    public static Image Image(World world, SceneObject? parent, string name, Vector2 size, UiColor color, ImageShape shape = ImageShape.Rectangle)
    {
        var rect = Rect(world, parent, name, size);
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static Image Icon(World world, SceneObject? parent, string name, UiIcon icon, Vector2 size, UiColor color)
    {
        var image = Image(world, parent, name, size, color, ImageShape.Icon);
        image.Icon = icon;
        // Children come after their parent in the draw list and HitTest searches from the end, so
        // an icon that took the pointer would be hit instead of the control beneath it.
        image.RaycastTarget = false;
        return image;
    }

    public static Label Label(World world, SceneObject? parent, string name, string text, Vector2 size, float fontSize = 28f, UiColor? color = null)
    {
        var rect = Rect(world, parent, name, size);
        var label = rect.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? UiColor.White;
        return label;
    }

    /// <summary>A rounded button with a centred label ("Text" child); <paramref name="icon"/> adds an icon left of the text (or alone when the text is empty).</summary>
    public static Button Button(World world, SceneObject? parent, string name, string text, Vector2 size, UiColor? color = null, UiIcon icon = UiIcon.None)
    {
        var rect = Rect(world, parent, name, size);
        var image = rect.Object.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        // The radius grows with height up to 18: a button 50 high gets 15, and from 60 upwards it
        // stays at 18.
        image.CornerRadius = MathF.Min(size.Y * 0.3f, 18f);
        image.Color = color ?? ButtonColor;
        var button = rect.Object.AddComponent<Button>();
        button.TargetImage = image;
        var iconSize = size.Y * 0.6f;
        if (icon != UiIcon.None)
        {
            var ic = Icon(world, rect.Object, "Icon", icon, new Vector2(iconSize, iconSize), UiColor.White);
            // An icon alone is centred; beside text it is anchored to the left edge, inset by a
            // quarter of the height.
            if (text.Length == 0) ic.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
            else ic.Rect.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.25f, 0f), new Vector2(iconSize, iconSize));
        }
        // An empty text makes no "Text" child at all, so code that looks the label up must allow
        // for its absence. The text itself must not be null.
        if (text.Length > 0)
        {
            var label = Label(world, rect.Object, "Text", text, Vector2.Zero, MathF.Min(30f, size.Y * 0.45f));
            // Leaves room for the icon's inset and width: at height 60 that is 15 + 36 = 51 units.
            // Without an icon the margin is 8, the same as on the right.
            var left = icon != UiIcon.None ? size.Y * 0.25f + iconSize : 8f;
            label.Rect.Stretch(left, 4f, 8f, 4f);
            label.Bold = true;
            label.ShadowOffset = new Vector2(0f, 2f);
            label.ShrinkToFit = true;
            label.Wrap = false;
        }
        return button;
    }

    /// <summary>A horizontal slider: a rounded track, a fill ("Fill") and a round handle ("Handle").</summary>
    public static Slider Slider(World world, SceneObject? parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0f)
    {
        var rect = Rect(world, parent, name, size);
        var track = rect.Object.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        // Half the height turns the ends of the track into half circles.
        track.CornerRadius = size.Y * 0.5f;
        track.Color = TrackColor;
        var fill = Image(world, rect.Object, "Fill", Vector2.Zero, FillColor, ImageShape.RoundedRectangle);
        fill.CornerRadius = size.Y * 0.5f;
        fill.RaycastTarget = false;
        // Larger than the track so that it stands out: a track 20 high gets a handle of 32.
        var handleSize = size.Y * 1.6f;
        // Made after the fill, so it follows it in sibling order and is drawn on top.
        var handle = Image(world, rect.Object, "Handle", new Vector2(handleSize, handleSize), UiColor.White, ImageShape.Circle);
        handle.OutlineWidth = 2f;
        handle.OutlineColor = new UiColor(0f, 0f, 0f, 0.35f);
        var slider = rect.Object.AddComponent<Slider>();
        slider.TargetImage = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The range is set first, so the starting value meets the caller's limits and not the
        // slider's initial ones.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A switch: a rounded box with a check mark ("Checkmark") and a label ("Text") to its right.</summary>
    public static Toggle Toggle(World world, SceneObject? parent, string name, string text, Vector2 size, bool isOn = false)
    {
        var rect = Rect(world, parent, name, size);
        var hit = rect.Object.AddComponent<Image>();
        // The invisible image spans the whole rectangle, so a press beside the box or on the
        // caption can still reach the toggle.
        hit.Color = UiColor.Clear;
        var box = Image(world, rect.Object, "Box", new Vector2(size.Y, size.Y), TrackColor, ImageShape.RoundedRectangle);
        box.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
        box.CornerRadius = size.Y * 0.2f;
        box.RaycastTarget = false;
        box.OutlineWidth = 2f;
        box.OutlineColor = new UiColor(1f, 1f, 1f, 0.45f);
        var check = Icon(world, box.Object, "Checkmark", UiIcon.Check, new Vector2(size.Y * 0.8f, size.Y * 0.8f), FillColor);
        var label = Label(world, rect.Object, "Text", text, Vector2.Zero, size.Y * 0.6f);
        // The caption starts 12 units right of the square box, which is as wide as the toggle is
        // high: at height 40, at 52.
        label.Rect.Stretch(size.Y + 12f, 0f, 0f, 0f);
        label.Alignment = TextAlign.Left;
        label.Wrap = false;
        label.ShrinkToFit = true;
        var toggle = rect.Object.AddComponent<Toggle>();
        toggle.TargetImage = box;
        toggle.Checkmark = check.Object;
        // Comes after Checkmark is assigned, so the mark is already known when the starting state
        // is set.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A round on-screen button bound to a virtual key, with an icon or a short caption.</summary>
    public static TouchButton TouchButton(World world, SceneObject? parent, string name, Key key, float diameter, UiIcon icon = UiIcon.None, string caption = "")
    {
        // The shape is round, but HitTest compares against rectangular bounds, so the corners of
        // this square count as part of the button.
        var rect = Rect(world, parent, name, new Vector2(diameter, diameter));
        var image = rect.Object.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = new UiColor(1f, 1f, 1f, 0.28f);
        image.OutlineWidth = 3f;
        image.OutlineColor = new UiColor(1f, 1f, 1f, 0.7f);
        // Icon and caption are tested separately and both sit over the middle, unlike in Button,
        // where the text moves aside; pass one or the other.
        if (icon != UiIcon.None) Icon(world, rect.Object, "Icon", icon, new Vector2(diameter * 0.5f, diameter * 0.5f), UiColor.White);
        if (caption.Length > 0)
        {
            var label = Label(world, rect.Object, "Text", caption, Vector2.Zero, diameter * 0.3f);
            label.Rect.Stretch();
            label.Bold = true;
            label.Wrap = false;
            label.ShrinkToFit = true;
        }
        var button = rect.Object.AddComponent<TouchButton>();
        button.Key = key;
        button.TargetImage = image;
        button.PressedTint = new UiColor(1f, 0.8f, 0.3f, 1.8f);
        return button;
    }

    /// <summary>An on-screen stick: a round base with a knob ("Knob").</summary>
    public static TouchStick TouchStick(World world, SceneObject? parent, string name, float diameter, string horizontalAxis = "Horizontal", string verticalAxis = "Vertical")
    {
        var rect = Rect(world, parent, name, new Vector2(diameter, diameter));
        var image = rect.Object.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = new UiColor(1f, 1f, 1f, 0.18f);
        image.OutlineWidth = 3f;
        image.OutlineColor = new UiColor(1f, 1f, 1f, 0.6f);
        var knob = Image(world, rect.Object, "Knob", new Vector2(diameter * 0.42f, diameter * 0.42f), new UiColor(1f, 1f, 1f, 0.85f), ImageShape.Circle);
        // Keeps presses on the base, whose object carries the stick, even when they land on the
        // knob.
        knob.RaycastTarget = false;
        var stick = rect.Object.AddComponent<TouchStick>();
        // The stick moves this rectangle itself, by the deflection times half the base size: at
        // diameter 200, full deflection puts the knob's centre 100 units out, on the rim.
        stick.Knob = knob.Rect;
        stick.TargetImage = image;
        // TouchControls compares axis names ordinally, so case matters: readers must ask for
        // exactly the name given here.
        stick.HorizontalAxis = horizontalAxis;
        stick.VerticalAxis = verticalAxis;
        return stick;
    }
}
