namespace StuntBike.Engine.UI;

/// <summary>A component told by the event system when the pointer went down and came up on this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClicked(PointerEvent e);
}
