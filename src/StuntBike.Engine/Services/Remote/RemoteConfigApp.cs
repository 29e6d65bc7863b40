namespace StuntBike.Engine.Services;

/// <summary>The remote-configuration platform's application object, handed out once its dependencies are there.</summary>
public sealed class RemoteConfigApp
{
    internal RemoteConfigApp(string name, string dataFolder)
    {
        Name = name;
        DataFolder = dataFolder;
    }

    public string Name { get; }

    /// <summary>Where the platform keeps its files.</summary>
    public string DataFolder { get; }
}
