using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Garage;

/// <summary>The part of the garage screen over the bike on show: a drag that starts on it is the turntable's drag step.</summary>
public sealed class GarageDragArea : Behaviour, IPointerDragHandler
{
    public CarRotate? turntable;

    public void OnPointerDragged(PointerEvent e)
    {
        if (turntable != null && IsAlive(turntable)) turntable.OnDragStep();
    }
}
