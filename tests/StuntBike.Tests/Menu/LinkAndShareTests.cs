/*
 * Drives the link opener and the menu's link and share buttons against the recording doubles that
 * MenuRun registers as services, then checks what reached those doubles and what was logged. The
 * theory passes raw strings straight to Links.Open, while the other tests click buttons by name.
 * Each test builds and disposes its own MenuRun, so recorded links and clipboard text start empty.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Platform;
using StuntBike.Engine.UI;
using StuntBike.Game.Menu;

namespace StuntBike.Tests.Menu;

/// <summary>Links opened from the game, and the share button's copy to the clipboard.</summary>
public sealed class LinkAndShareTests
{
    [Theory]
    [InlineData("https://www.example.com/stuntbike/", true)]
    [InlineData("http://example.org/page?x=1&y=2", true)]
    [InlineData("HTTPS://EXAMPLE.COM/A", true)]
    [InlineData("  https://example.com/padded  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("market://details?id=game", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("www.example.com", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_are_handed_to_the_link_handler(string? url, bool opened)
    {
        using var run = new MenuRun();
        var result = Links.Open(run.World, url);
        Assert.Equal(opened, result);
        // Counted both ways: an accepted link reaches the handler exactly once, and a refused one
        // must not reach it at all.
        Assert.Equal(opened ? 1 : 0, run.LinkHandler.Opened.Count);
        if (opened) Assert.Equal(new Uri(url!.Trim()), run.LinkHandler.Opened[0]);
        else Assert.Contains(run.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Link refused"));
    }

    [Fact]
    public void The_link_buttons_open_their_links_and_a_machine_without_a_handler_gets_a_warning()
    {
        using var run = new MenuRun();
        run.Launch();
        run.Click("Privacy Policy Button");
        run.Click("Consent Button");
        Assert.True(run.RunUntilScene("MainMenu", 600));
        run.Host.Frame();
        run.Click("More Games Button");
        run.Click("Rate Button");
        // AbsoluteUri is the normalised form, so the GameLinks constants must be written that way
        // too. The order is the order of the clicks.
        Assert.Equal(new[] { GameLinks.PrivacyPolicy, GameLinks.MoreGames, GameLinks.RateUs }, run.LinkHandler.Opened.Select(u => u.AbsoluteUri));

        // From here the double throws before it records anything. The click has to turn that
        // exception into a warning, and the Play click below shows that the menu still responds.
        run.LinkHandler.Missing = true;
        run.Click("Rate Button");
        Assert.Contains(run.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be opened"));
        run.Click("Play Button");
        Assert.True(run.Shown("Mode Screen"));
    }

    [Fact]
    public void Share_copies_the_text_with_the_games_link_and_shows_a_short_note()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        run.Click("Share Button");
        Assert.Equal(GameLinks.ShareBody, run.Clipboard.Text);
        Assert.Contains(GameLinks.RateUs, run.Clipboard.Text);
        Assert.True(run.Shown("Copied Note"));
        Assert.Equal("Copied", run.Object("Copied Note").Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
        // The extra 0.1 s carries the run past the end of the note, so the check does not hang on
        // the exact last frame.
        run.Host.RunSeconds(ShareAppLink.NoteSeconds + 0.1f);
        Assert.False(run.Shown("Copied Note"));

        // A clipboard that refuses: a warning and a note that says so.
        run.Clipboard.Refuses = true;
        run.Click("Share Button");
        Assert.Equal("Could not copy", run.Object("Copied Note").Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
        Assert.Contains(run.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("clipboard locked"));
    }

    [Fact]
    public void Share_on_a_machine_without_a_clipboard_says_so_and_the_menu_goes_on()
    {
        // The clipboard service is never registered here, so the share code finds none, unlike the
        // refusing clipboard, which is found and throws.
        using var run = new MenuRun(withClipboard: false);
        run.OpenMenu();
        run.Click("Share Button");
        Assert.Equal("Could not copy", run.Object("Copied Note").Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
        Assert.Contains(run.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no clipboard"));
        run.Click("Play Button");
        Assert.True(run.Shown("Mode Screen"));
    }
}
