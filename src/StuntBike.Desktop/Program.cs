using StuntBike.Engine.Core;
using StuntBike.Game.Scenery;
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
        if (Array.IndexOf(args, "--scenery") >= 0)
        {
            // Every moving decoration on a lawn, seen through the orbit view (drag with the mouse).
            var world = new World();
            world.RegisterScene(0, SceneryPreviewScene.SceneName, SceneryPreviewScene.Build);
            return DesktopHost.Run(world, 0);
        }
        return DesktopHost.Run(GameSetup.CreateWorld(), 0);
    }
}
