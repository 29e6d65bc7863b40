namespace StuntBike.Engine.Services;

/// <summary>Why an ad did not load (or did not show).</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
