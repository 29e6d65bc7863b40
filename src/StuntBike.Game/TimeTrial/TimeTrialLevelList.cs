using System.Numerics;
using System.Text.Json;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.State;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// The level list as time trial shows it: whenever the list is shown in time trial ("Mode" 3), each open level's
/// button shows the best time in place of the level's name (a dash where there is none yet) and the medal of the
/// best run in its corner, and the heading says TIME TRIAL. In the other modes the list is as it was built.
/// </summary>
public sealed class TimeTrialLevelList : Behaviour
{
    public const string NoTime = "--:--.--";

    public SceneObject?[] levelButtons = Array.Empty<SceneObject?>();
    public Label?[] nameLabels = Array.Empty<Label?>();
    public Label?[] bestLabels = Array.Empty<Label?>();
    public Image?[] medalIcons = Array.Empty<Image?>();
    public string[] levelKeys = Array.Empty<string>();
    public Label? heading;
    public string headingText = "";

    /// <summary>Adds the time-trial lines to the level buttons of the level screen <paramref name="screen"/>.</summary>
    public static TimeTrialLevelList AddTo(World world, SceneObject screen, SceneObject?[] buttons)
    {
        var list = screen.AddComponent<TimeTrialLevelList>();
        list.levelButtons = buttons;
        list.nameLabels = new Label?[buttons.Length];
        list.bestLabels = new Label?[buttons.Length];
        list.medalIcons = new Image?[buttons.Length];
        list.levelKeys = LevelKeys(buttons.Length);
        TimeTrialStore.Of(world).Preload();
        list.heading = screen.Transform.Find("Heading")?.Object.GetComponent<Label>();
        list.headingText = list.heading?.Text ?? "";
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            list.nameLabels[i] = b.Transform.Find("Name")?.Object.GetComponent<Label>();
            var best = UiTheme.Text(world, b, "Best Time", NoTime, UiTheme.Centre, new Vector2(0f, -52f), new Vector2(186f, 40f), 28f, UiTheme.Gold, bold: true);
            best.ShrinkToFit = true;
            best.Wrap = false;
            best.Object.SetActive(false);
            list.bestLabels[i] = best;
            var medal = UiBuilder.Icon(world, b, "Medal", UiIcon.Star, new Vector2(42f, 42f), TimeTrialHud.GoldColour);
            medal.Rect.Place(UiTheme.TopRight, new Vector2(-8f, -8f), new Vector2(42f, 42f));
            medal.RaycastTarget = false;
            medal.Object.SetActive(false);
            list.medalIcons[i] = medal;
        }
        return list;
    }

    protected override void OnEnabled() => Refresh();

    /// <summary>Shows the lines of the mode chosen now.</summary>
    public void Refresh()
    {
        var prefs = RunPrefs.Of(World);
        var trial = prefs.Mode == TimeTrialRun.TimeTrialMode;
        var store = trial ? TimeTrialStore.Of(World) : null;
        var open = Math.Max(0, prefs.UnlockLevel);
        if (heading != null) heading.Text = trial ? "TIME TRIAL" : headingText;
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var record = store != null && i < levelKeys.Length ? store.Best(levelKeys[i]) : null;
            var show = trial && i <= open;
            nameLabels[i]?.Object.SetActive(!show);
            if (bestLabels[i] is { } best)
            {
                best.Object.SetActive(show);
                best.Text = record is { } r ? TimeTrialRun.Format(r.BestMs) : NoTime;
                best.Color = record != null ? UiTheme.Gold : UiTheme.Muted;
            }
            if (medalIcons[i] is { } icon)
            {
                icon.Object.SetActive(show && record is { Medal: not Medal.None });
                if (record is { } m) icon.Color = TimeTrialHud.ColourOf(m.Medal);
            }
        }
    }

    /// <summary>The record key of each level of the list: its file's name, as the level scene names it.</summary>
    private static string[] LevelKeys(int count)
    {
        var keys = new string[count];
        List<string>? files = null;
        try
        {
            var index = JsonSerializer.Deserialize<LevelIndexFile>(File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, LevelLoader.IndexFileName)),
                new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            files = index?.Levels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The level list itself reports an unreadable index; the records are then looked up by number.
        }
        for (var i = 0; i < count; i++)
            keys[i] = files != null && i < files.Count && !string.IsNullOrEmpty(files[i]) ? Path.GetFileName(files[i]) : TimeTrialRun.FallbackKey(i);
        return keys;
    }
}
