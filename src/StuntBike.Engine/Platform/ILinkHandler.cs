namespace StuntBike.Engine.Platform;

/// <summary>
/// Opens a web link with the system (a browser or a store). The world's services may hold one under this
/// type (tests put a recording one there); without one, <see cref="SystemLinkHandler"/> is used.
/// </summary>
public interface ILinkHandler
{
    /// <summary>Opens an absolute http or https link; throws when the system cannot.</summary>
    void Open(Uri link);
}
