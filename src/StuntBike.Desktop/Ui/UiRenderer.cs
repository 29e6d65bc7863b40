using StuntBike.Engine.Core;

namespace StuntBike.Desktop.Ui;

/// <summary>Draws the world's user interface over the 3D view.</summary>
public static class UiRenderer
{
    public static void Draw(World world) { }
}
