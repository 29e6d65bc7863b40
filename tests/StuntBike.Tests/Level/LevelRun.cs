using System.Numerics;
using System.Text.Json.Nodes;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Level;

/// <summary>
/// The real game in the headless host with a saved store of its own: the store is filled first, then the
/// level scene is started as the menu would start it, and buttons are clicked by their screen position.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly TempFolder _folder;
    private bool _ownsFolder = true;

    public LevelRun() : this(new TempFolder())
    {
    }

    private LevelRun(TempFolder folder)
    {
        _folder = folder;
        World = GameSetup.CreateWorld(_folder.File("prefs.dat"), new AdsServicesOptions { DefaultDocument = NoInterstitials.Value });
        Host = new HeadlessHost(World);
        Prefs = World.Services.Get<SavedState>();
    }

    /// <summary>
    /// The game's shipped remote settings with every full-screen interstitial placement off. Their networks fill
    /// on the real clock: with them on, a run that happened to be slow (a busy machine) would find a
    /// loading or panel interstitial ready and stop game time under it, one that was fast would not. The ad
    /// placements are tested on their own, with networks made certain (AdsRun).
    /// </summary>
    private static readonly Lazy<string> NoInterstitials = new(() =>
    {
        var doc = JsonNode.Parse(File.ReadAllText(AdsServices.DefaultDocumentPath))!.AsObject();
        foreach (var key in new[] { "SplashLoadingAdsOnOff", "LevelLoadingAdsOnOff", "FailAdsOnOff", "CompleteAdsOnOff", "PauseAdsOnOff" })
            doc[key] = false;
        return doc.ToJsonString();
    });

    public World World { get; }

    public HeadlessHost Host { get; }

    public SavedState Prefs { get; }

    public string PrefsPath => _folder.File("prefs.dat");

    /// <summary>
    /// The saved file as the next run would read it, once the changes of the frames so far have been saved the
    /// way a frame end saves them (in the background; the pause between saves is waived, as the headless frames
    /// outrun the wall clock).
    /// </summary>
    public PrefsStore OnDisk()
    {
        var store = Prefs.Store;
        store.WaitForBackgroundWrite();
        store.SaveInterval = TimeSpan.Zero;
        store.SaveInBackground();
        store.WaitForBackgroundWrite();
        return new PrefsStore(PrefsPath);
    }

    public GameController Controller => World.FindFirst<GameController>() ?? throw new InvalidOperationException("No level controller in " + World.ActiveSceneName);

    /// <summary>Makes the level scene play these levels (level files' text) instead of the game's own.</summary>
    public void UseLevels(params string[] levelJson)
    {
        var levels = new List<LoadedLevel>();
        for (var i = 0; i < levelJson.Length; i++)
        {
            var data = LevelLoader.TryParse(levelJson[i], out var problem) ?? throw new ArgumentException(problem);
            levels.Add(new LoadedLevel($"test-{i}.json", data));
        }
        World.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, w => GamePlayScene.Build(w, levels));
    }

    /// <summary>The button of this name inside a panel (names repeat across panels).</summary>
    public static Button ButtonIn(SceneObject panel, string name) =>
        FindIn(panel.Transform, name)?.Object.GetComponent<Button>() ?? throw new InvalidOperationException($"'{panel.Name}' has no button '{name}'.");

    private static Transform? FindIn(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.Object.Name == name) return child;
            if (FindIn(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Clicks a button by its screen position (whatever lies on top there takes the click).</summary>
    public void ClickOn(Button button) => ClickAt(button.Rect.ScreenCenter);

    /// <summary>Builds the level scene as a scene change from the menu would.</summary>
    public GameController StartLevel(int gameMode = GameMode.Level)
    {
        Prefs.GameMode = gameMode;
        World.StartScene(GamePlayScene.BuildIndex);
        return Controller;
    }

    /// <summary>Clicks the shown object with this name (a button, or a point of a slider) by its screen position.</summary>
    public void Click(string name, float fx = 0.5f, float fy = 0.5f)
    {
        var obj = World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown.");
        ClickAt(obj.GetComponent<UiRect>()!.ScreenPointAt(fx, fy));
    }

    public void ClickAt(Vector2 point)
    {
        World.Input.SetPointerPosition(point);
        Host.Frame();
        World.Input.SetPointerButton(PointerButton.Left, true);
        Host.Frame();
        World.Input.SetPointerButton(PointerButton.Left, false);
        Host.Frame();
    }

    /// <summary>
    /// Starts level 1 in level mode on the first bike and has the ride bot take it past the checkpoint (z 50),
    /// then hard right off the edge into the water; returns the bike's fail handler once the fall counted.
    /// </summary>
    public LevelFail RideIntoTheWaterAfterTheCheckpoint()
    {
        Prefs.GameMode = GameMode.Level;
        Prefs.CurrentLevel = 0;
        Prefs.SelectedCar = 0;
        World.StartScene(GamePlayScene.BuildIndex);
        var spawn = Controller.Levels_SpawnPoints[0]!.Transform.Position;
        RideBot? bot = new RideBot(World, [spawn, new Vector3(0f, 0f, 53f), new Vector3(40f, 0f, 75f)]);
        void Drive(World _) => bot?.Drive();
        Host.BeforeFrame += Drive;
        var fail = World.FindFirst<LevelFail>()!;
        var fell = Host.RunUntil(() => fail.isFail, 60 * 60);
        bot.Release();
        bot = null;
        Host.BeforeFrame -= Drive;
        Assert.True(fell, $"the bike stayed up at {fail.Transform.Position}");
        return fail;
    }

    /// <summary>
    /// The game closed (its store written out) and started again on the same saved progress: a new run that
    /// takes over the folder.
    /// </summary>
    public LevelRun Restart()
    {
        Assert.True(Prefs.Store.Flush());
        Prefs.Store.WaitForBackgroundWrite();
        _ownsFolder = false;
        return new LevelRun(_folder);
    }

    public void Dispose()
    {
        Prefs.Store.WaitForBackgroundWrite(); // a save still running would make the folder again
        if (_ownsFolder) _folder.Dispose();
    }
}
