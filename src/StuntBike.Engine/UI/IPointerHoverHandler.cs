namespace StuntBike.Engine.UI;

/// <summary>A component told when the pointer comes over its object and when it leaves.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEntered(PointerEvent e);

    void OnPointerExited(PointerEvent e);
}
