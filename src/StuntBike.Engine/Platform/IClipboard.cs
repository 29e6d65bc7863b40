namespace StuntBike.Engine.Platform;

/// <summary>The system clipboard, provided by the host (the desktop window) in the world's services under this type.</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; throws when the system refuses.</summary>
    void SetText(string text);
}
