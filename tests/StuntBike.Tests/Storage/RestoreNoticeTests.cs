using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.Startup;
using StuntBike.Game.State;

namespace StuntBike.Tests.Storage;

/// <summary>
/// A damaged saved game is restored from its last good copy when the game starts, and the player is told so on
/// screen, over whatever scene is up, without the notice taking a click.
/// </summary>
public sealed class RestoreNoticeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.dat");

    private void SaveProgressThenDamageIt(Action<string> damage)
    {
        var store = new PrefsStore(PrefsPath);
        var state = new SavedState(store);
        state.TotalCash = 12345;
        state.UnlockLevel = 3;
        state.Volume = 0.4f;
        Assert.True(store.Flush());
        damage(PrefsPath);
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", p => File.WriteAllBytes(p, File.ReadAllBytes(p)[..40]) },
        { "a byte changed", p => { var b = File.ReadAllBytes(p); b[30] ^= 0x10; File.WriteAllBytes(p, b); } },
        { "a folder in its place", p => { File.Delete(p); Directory.CreateDirectory(p); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_with_the_last_good_progress_and_shows_a_notice_over_each_scene(string what, Action<string> damage)
    {
        SaveProgressThenDamageIt(damage);
        var world = GameSetup.CreateWorld(PrefsPath);
        var host = new HeadlessHost(world);
        var state = world.Services.Get<SavedState>();
        Assert.Equal(12345, state.TotalCash);
        Assert.Equal(3, state.UnlockLevel);
        Assert.Equal(0.4f, state.Volume);

        world.StartScene(StartScene.BuildIndex);
        host.Frame();
        var toast = world.FindFirst<NoticeToast>()!;
        Assert.True(toast.Strip!.ActiveInHierarchy, what);
        Assert.Equal(PlayerNotices.RestoredFromBackup, toast.Text!.Text);
        var canvas = UiCanvas.Of(world);
        var drawn = canvas.BuildDrawList();
        Assert.Contains(toast.Text.Rect, drawn);
        // Drawn over every other root of the scene, and never the target of a click.
        var stripRect = toast.Strip.GetComponent<UiRect>()!;
        Assert.All(drawn.Where(r => r.FindParentRect() == null && r != stripRect), r => Assert.True(r.SortOrder < stripRect.SortOrder, r.Object.Name));
        var middle = stripRect.ScreenPointAt(0.5f, 0.5f);
        Assert.NotEqual(stripRect, canvas.HitTest(middle));
        Assert.NotEqual(toast.Text.Rect, canvas.HitTest(middle));

        // A scene change leaves it up; it goes after its time.
        world.StartScene(GamePlayScene.BuildIndex);
        host.Frame();
        Assert.True(toast.Strip.ActiveInHierarchy);
        Assert.Contains(toast.Text.Rect, canvas.BuildDrawList());
        host.RunSeconds(NoticeToast.ShowSeconds);
        Assert.False(toast.Strip.ActiveInHierarchy);

        // The restored progress went back into the saved file.
        world.Shutdown();
        var reopened = new PrefsStore(PrefsPath);
        Assert.Equal(PrefsOpenResult.Loaded, reopened.OpenResult);
        Assert.Equal(12345, reopened.GetInt(PrefsKeys.TotalCash));
    }

    [Fact]
    public void Notices_are_shown_one_after_another_and_none_without_damage()
    {
        SaveProgressThenDamageIt(_ => { });
        var world = GameSetup.CreateWorld(PrefsPath);
        var host = new HeadlessHost(world);
        host.Frame();
        var toast = world.FindFirst<NoticeToast>()!;
        Assert.False(toast.Strip!.ActiveInHierarchy);

        var notices = PlayerNotices.Of(world);
        notices.Post("first");
        notices.Post("second");
        host.Frame();
        Assert.Equal("first", toast.Text!.Text);
        world.Time.TimeScale = 0f; // a pause does not hold a notice up
        host.RunSeconds(NoticeToast.ShowSeconds + 0.1f);
        Assert.Equal("second", toast.Text.Text);
        host.RunSeconds(NoticeToast.ShowSeconds + 0.1f);
        Assert.False(toast.Strip.ActiveInHierarchy);
    }
}
