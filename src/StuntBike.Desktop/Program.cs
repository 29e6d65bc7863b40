using StuntBike.Engine.Core;
using StuntBike.Game.Scenes;

namespace StuntBike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--gallery") >= 0) return Ui.GalleryWindow.Run(args);
        if (Array.IndexOf(args, "--render-test") >= 0)
        {
            // The window's own render test scene.
            var world = new World();
            TestScene.Register(world);
            return DesktopHost.Run(world, 0, TestScene.DrawOverlay);
        }
        return DesktopHost.Run(GameSetup.CreateWorld(), 0);
    }
}
