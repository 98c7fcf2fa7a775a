/*
 * Turns the command line into LaunchOptions, runs the game with them and hands its exit code back
 * to the shell. Parsing comes first: a bad flag prints one line and ends with 2, and the root
 * command's action is not reached.
 */
using System.CommandLine;
using System.Globalization;
using Quorlin.Desktop;

Quorlin.Engine.NativeMemory.Limit();

// The console shows one clear line for what a player can fix; the log file holds the rest.
var data = new Option<string?>("--data") { Description = "Folder for the profile, preferences, cache and log" };
// Kept as text here; DesktopApp.ParseSize splits it at the x and refuses sides outside 160 to
// 8192.
var size = new Option<string?>("--size") { Description = "Window size in pixels, as 540x960" };
var graphics = new Option<string>("--graphics") { Description = "auto, software or gl", DefaultValueFactory = _ => "auto" };
// Any other value becomes a parse error, so only these three reach LaunchOptions.
graphics.AcceptOnlyFromAmong("auto", "software", "gl");
var scene = new Option<string?>("--scene") { Description = "Open this scene first instead of the loader" };
var debug = new Option<bool>("--debug") { Description = "Show the debug panels" };
var verbose = new Option<bool>("--verbose") { Description = "Write every log line to the console" };

var root = new RootCommand("Quorlin: illustrated stories, episode by episode.") { data, size, graphics, scene, debug, verbose };
root.SetAction(parsed =>
{
    var options = new LaunchOptions
    {
        DataFolder = parsed.GetValue(data),
        Size = parsed.GetValue(size),
        Graphics = parsed.GetValue(graphics) ?? "auto",
        FirstScene = parsed.GetValue(scene),
        Debug = parsed.GetValue(debug),
        Verbose = parsed.GetValue(verbose),
    };
    return DesktopApp.Run(options);
});

var result = root.Parse(args);
if (result.Errors.Count > 0)
{
    // One line, however the parser words it.
    var message = string.Join(" ", result.Errors[0].Message.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(p => p.Trim()));
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quorlin: {message} (see quorlin --help)"));
    return 2;
}
// Help is also answered in here, without running the action; otherwise the code is the one
// DesktopApp.Run returned.
return result.Invoke();
