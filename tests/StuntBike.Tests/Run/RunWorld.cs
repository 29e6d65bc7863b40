/*
 * Joins a world, a host that steps it frame by frame and a saved state on disk. The random seed is
 * fixed, so runs repeat.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Run;

/// <summary>A headless world with a saved state of its own in a temporary folder, removed on dispose.</summary>
internal sealed class RunWorld : IDisposable
{
    private readonly TempFolder _folder = new();

    public RunWorld(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(new World(randomSeed: 7), frameTime);
        Prefs = new SavedState(new PrefsStore(_folder.File("prefs.dat")));
        // The state and its store are both registered, so code asking for either service works on
        // the same data as Prefs.
        World.Services.Add<SavedState>(Prefs);
        World.Services.Add<PrefsStore>(Prefs.Store);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SavedState Prefs { get; }

    public SceneObject Make(string name, string tag = SceneObject.Untagged, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(World, name) : parent.CreateChild(name);
        o.Tag = tag;
        return o;
    }

    /// <summary>
    /// Deletes the folder holding prefs.dat, so Prefs must not be used afterwards.
    /// </summary>
    public void Dispose() => _folder.Dispose();
}
