namespace StuntBike.Engine.UI;

/// <summary>A component told by the event system when the pointer went down on this object (or a child without a press handler of its own).</summary>
public interface IPointerPressHandler
{
    void OnPointerPressed(PointerEvent e);
}
