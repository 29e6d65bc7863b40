using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI.Touch;

/// <summary>Marks an object as an on-screen control panel: <see cref="TouchControls.HidePanel"/> and <see cref="TouchControls.ShowPanel"/> switch it.</summary>
public sealed class TouchControlPanel : Behaviour
{
    protected internal override void OnCreated()
    {
        if (!TouchControls.Of(World).PanelVisible) Object.SetActive(false);
    }
}
