namespace StuntBike.Engine.Services;

/// <summary>Handed to the primary network's initialization handler.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(bool ready, string description)
    {
        Ready = ready;
        Description = description;
    }

    public bool Ready { get; }

    public string Description { get; }
}
