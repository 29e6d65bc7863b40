using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>Something drawn in a <see cref="UiRect"/>: an image or a label.</summary>
public abstract class UiElement : Behaviour
{
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>Whether the element takes the pointer (and so blocks what lies beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this element fills (added when missing).</summary>
    public UiRect Rect => UiRect.Of(Object);

    protected internal override void OnCreated()
    {
        UiRect.Of(Object);
    }
}
