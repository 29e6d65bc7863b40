using StuntBike.Engine.Core;
using StuntBike.Game.Gallery;

namespace StuntBike.Desktop.Ui;

/// <summary>Opens the desktop window on the UI gallery scene (the "--gallery" argument).</summary>
public static class GalleryWindow
{
    public static int Run(string[] args)
    {
        var world = new World(randomSeed: 1);
        world.RegisterScene(0, GalleryScene.SceneName, GalleryScene.Build);
        return new DesktopHost(world).Run(0);
    }
}
