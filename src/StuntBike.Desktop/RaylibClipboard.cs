using Raylib_cs;
using StuntBike.Engine.Platform;

namespace StuntBike.Desktop;

/// <summary>The window's clipboard, through raylib (main thread only, with the window open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
