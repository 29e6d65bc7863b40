using StuntBike.Engine.Core;
using StuntBike.Engine.Platform;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Menu;

/// <summary>
/// The share button. A desktop has no share chooser: the share text (with the game's link) goes to the
/// clipboard that the host provides, and a short note says so ("Copied"), or that it could not be copied.
/// </summary>
public sealed class ShareAppLink : Behaviour
{
    public const float NoteSeconds = 2f;

    public string subject = "eg. subject";
    public string body = "eg. body text";

    // The note shown after the button was used, and its text.
    public SceneObject? copiedNote;
    public Label? copiedText;

    public void shareText()
    {
        var text = body;
        bool copied;
        if (World.Services.TryGet<IClipboard>(out var clipboard))
        {
            try
            {
                clipboard.SetText(text);
                copied = true;
            }
            catch (Exception e)
            {
                World.Log.Warning("Share: the text could not be put on the clipboard (" + e.Message + ").", this);
                copied = false;
            }
        }
        else
        {
            World.Log.Warning("Share: this machine offers no clipboard.", this);
            copied = false;
        }
        if (copiedText != null) copiedText.Text = copied ? "Copied" : "Could not copy";
        copiedNote?.SetActive(true);
        CancelScheduled(nameof(HideNote));
        Schedule(HideNote, NoteSeconds, nameof(HideNote));
    }

    private void HideNote() => copiedNote?.SetActive(false);
}
