namespace StuntBike.Engine.UI;

/// <summary>A component told by the event system when the pointer pressed on this object moved (called once a frame while it moves).</summary>
public interface IPointerDragHandler
{
    void OnPointerDragged(PointerEvent e);
}
