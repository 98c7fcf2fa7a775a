/*
 * Answers the game's questions about the desktop it runs on, and passes its requests on to
 * SdlWindow's static members or the log. Quitting is only a flag here: DesktopApp's loop reads it
 * before each frame and then leaves.
 */
using System.Globalization;
using Quorlin.Engine;

namespace Quorlin.Desktop;

/// <summary>The desktop as the game's device: its identifier, region, clipboard and links.</summary>
public sealed class DesktopDevice(string deviceId, ILogSink log) : IDevice
{
    public SdlWindow? Window { get; set; }
    public bool QuitRequested { get; private set; }

    public string UniqueIdentifier { get; } = deviceId;
    public string AppVersion { get; } = typeof(DesktopDevice).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public string Platform => "Desktop";

    public string Region
    {
        get
        {
            try
            {
                // RegionInfo refuses the invariant culture, which belongs to no region, so a
                // process running under it reports Unknown.
                return new RegionInfo(CultureInfo.CurrentCulture.Name).EnglishName;
            }
            catch (ArgumentException)
            {
                return "Unknown";
            }
        }
    }

    public string Clipboard
    {
        get => SdlWindow.Clipboard;
        set => SdlWindow.Clipboard = value;
    }

    public void OpenUrl(string url)
    {
        // Only web links leave the game; anything else could start a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            log.Write(LogLevel.Warning, $"Not opening \"{url}\": only web links are opened");
            return;
        }
        SdlWindow.OpenUrl(uri.AbsoluteUri);
    }

    public void Vibrate() => log.Write(LogLevel.Info, "Vibrate");

    public void Quit() => QuitRequested = true;
}
