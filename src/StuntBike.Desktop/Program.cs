using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--gallery") >= 0) return Ui.GalleryWindow.Run(args);
        // Until the game's scenes are wired in, the window opens on its own render test scene.
        var world = new World();
        TestScene.Register(world);
        return DesktopHost.Run(world, 0, TestScene.DrawOverlay);
    }
}
