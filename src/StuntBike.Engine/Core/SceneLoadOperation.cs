namespace StuntBike.Engine.Core;

/// <summary>
/// A scene being loaded in the background. Progress advances every frame, whatever the time scale; it
/// stops at 0.9 until <see cref="AllowActivation"/> is set, and then the scene replaces the current one
/// at the end of a frame and <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition scene) => Scene = scene;

    internal SceneDefinition Scene { get; }

    public string SceneName => Scene.Name;

    /// <summary>Loading progress from 0 to 1; held at 0.9 while activation is not allowed.</summary>
    public float Progress { get; internal set; }

    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>How much progress one frame adds (the loading work is spread over a few frames).</summary>
    public float ProgressPerFrame { get; set; } = 0.15f;
}
