using System.Diagnostics;

namespace StuntBike.Engine.Platform;

/// <summary>
/// The system's handler for links: xdg-open on Linux and the BSDs, open on macOS, the shell's file
/// association on Windows. The link is always passed as one argument of an argument list, never inside a
/// command line that a shell would read.
/// </summary>
public sealed class SystemLinkHandler : ILinkHandler
{
    public static readonly SystemLinkHandler Instance = new();

    public void Open(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var text = link.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The URL protocol handler, asked directly: no cmd.exe in between.
            start = new ProcessStartInfo("rundll32.exe") { UseShellExecute = false };
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
            start.ArgumentList.Add(text);
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(text);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"'{start.FileName}' did not start.");
    }
}
