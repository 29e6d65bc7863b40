using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Menu;

/// <summary>
/// The level list's pages: one page of level buttons shown at a time, turned with the arrow buttons. The list
/// opens at the page of the highest open level.
/// </summary>
public sealed class LevelPages : Behaviour
{
    public SceneObject?[] pages = Array.Empty<SceneObject?>();
    public Label? pageText;
    public Button? previousButton;
    public Button? nextButton;
    public LevelSelection? levelSelection;

    public int Page { get; private set; }

    protected override void OnEnabled()
    {
        var open = levelSelection == null ? 0 : levelSelection.OpenUpTo();
        var highest = Math.Min(open, LevelCount() - 1);
        // An unavailable level takes no focus: the highest open one that can be played does.
        while (highest > 0 && levelSelection != null && levelSelection.IsUnavailable(highest)) highest--;
        ShowPage(highest / MenuScene.LevelsPerPage);
        // Keys start on the highest open level, the one a player most likely wants next.
        if (levelSelection != null && highest < levelSelection.Levels.Length && levelSelection.Levels[highest]?.GetComponent<Button>() is { } button)
            EventSystem.Find(World)?.Navigator.Focus(button);
    }

    public void NextPage() => ShowPage(Page + 1);

    public void PreviousPage() => ShowPage(Page - 1);

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, Math.Max(0, pages.Length - 1));
        for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == Page);
        if (pageText != null)
            pageText.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Math.Max(1, pages.Length).ToString(CultureInfo.InvariantCulture);
        if (previousButton != null) previousButton.Interactable = Page > 0;
        if (nextButton != null) nextButton.Interactable = Page < pages.Length - 1;
        // One page needs no pager.
        var several = pages.Length > 1;
        previousButton?.Object.SetActive(several);
        nextButton?.Object.SetActive(several);
        pageText?.Object.SetActive(several);
    }

    private int LevelCount() => Math.Max(1, levelSelection?.Levels.Length ?? 1);
}
