using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

/// <summary>A headless world with an event system and helpers that work the pointer by screen position.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new World(randomSeed: 1));
        Canvas = UiCanvas.Of(World);
        Canvas.SetScreenSize(width, height);
        Events = EventSystem.EnsureExists(World);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiCanvas Canvas { get; }

    public EventSystem Events { get; }

    public void Move(Vector2 p)
    {
        World.Input.SetPointerPosition(p);
        Host.Frame();
    }

    public void Down(Vector2 p)
    {
        World.Input.SetPointerPosition(p);
        World.Input.SetPointerButton(PointerButton.Left, true);
        Host.Frame();
    }

    public void Up()
    {
        World.Input.SetPointerButton(PointerButton.Left, false);
        Host.Frame();
    }

    public void Up(Vector2 p)
    {
        World.Input.SetPointerPosition(p);
        Up();
    }

    /// <summary>Down in one frame, up in the next, at one point.</summary>
    public void Click(Vector2 p)
    {
        Down(p);
        Up();
    }

    public void Click(UiRect rect) => Click(rect.ScreenCenter);
}
