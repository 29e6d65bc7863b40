namespace StuntBike.Engine.Core;

/// <summary>A scene of the build: its index, its name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action<World> build)
    {
        BuildIndex = buildIndex;
        Name = name;
        Build = build;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public Action<World> Build { get; }
}
