namespace StuntBike.Engine.UI;

/// <summary>A component told by the event system when the pointer that went down on this object came up (wherever it is now).</summary>
public interface IPointerReleaseHandler
{
    void OnPointerReleased(PointerEvent e);
}
