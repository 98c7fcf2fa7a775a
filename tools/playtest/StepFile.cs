/*
 * Turns playthrough text into steps, a verb and an argument per line, and plays them in order on a
 * GameDriver. The Play overload for one step picks the action by verb; steps that need the screen
 * call Require first, and those that look for something wait for it up to SeeTimeout. A step that
 * does not hold throws StepFailed with the step and the visible text, which ends the play. What
 * carries over from step to step lives in the driver, so a start step must come before any see,
 * tap or shot.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quorlin.Engine;

namespace Quorlin.Playtest;

/// <summary>One step of a playthrough, with where it was written.</summary>
public sealed record Step(string File, int Line, string Verb, string Argument)
{
    /// <summary>
    /// Gives for example "menu.steps(3): tap Play"; the trim removes the space left behind when
    /// there is no argument.
    /// </summary>
    public override string ToString() => $"{File}({Line}): {Verb} {Argument}".TrimEnd();
}

/// <summary>A step that did not hold, with what the player could see then.</summary>
public sealed class StepFailed(Step step, string problem, string screen) : Exception($"{step}: {problem}\n  on screen: {screen}")
{
    public Step Step { get; } = step;
}

/// <summary>Reads playthrough files and plays them on a driver.</summary>
public sealed partial class StepFile
{
    static readonly TimeSpan SeeTimeout = TimeSpan.FromSeconds(30);
    const string PicturePrefix = "picture ";

    public static IReadOnlyList<Step> Parse(string path) => Parse(path, File.ReadAllLines(path));

    /// <summary>
    /// The name goes into each step as its File, which failure messages print and the store step
    /// uses to find its record, so it should be a real path if the lines hold a store step.
    /// </summary>
    public static IReadOnlyList<Step> Parse(string name, IEnumerable<string> lines)
    {
        var steps = new List<Step>();
        var number = 0;
        foreach (var raw in lines)
        {
            // Counted before blank lines and # comments are skipped, so Line matches the line in
            // the file, starting from 1.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first space splits: "tap New game" gives the verb "tap" and the argument
            // "New game".
            var space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            var argument = space < 0 ? "" : line[(space + 1)..].Trim();
            steps.Add(new Step(name, number, verb, argument));
        }
        return steps;
    }

    /// <summary>Plays the steps; the first that fails stops the run.</summary>
    public static void Play(GameDriver driver, IReadOnlyList<Step> steps, string? shots = null)
    {
        foreach (var step in steps) Play(driver, step, shots);
    }

    public static void Play(GameDriver driver, Step step, string? shots)
    {
        switch (step.Verb)
        {
            case "start":
                // "start menu" opens a scene by name, as the game's --scene does; a plain start opens the game as a player does.
                driver.FirstScene = step.Argument.Length > 0 ? step.Argument : "loader";
                // FirstScene is set on every start, so a plain start after an earlier "start menu"
                // goes back to the loader.
                driver.Start();
                break;
            case "hear":
                Require(driver, step);
                var loud = driver.Loudness();
                // Fails when the two sides differ: "hear silence" wants a loudness of exactly 0,
                // and any other argument wants some sound without checking which.
                if ((step.Argument == "silence") != (loud == 0))
                    throw Failed(driver, step, $"heard {(loud == 0 ? "silence" : $"sound at {loud:0.###}")}");
                break;
            case "store":
                // The record is looked up beside the step file, not in the working directory, so a
                // playthrough can be run from anywhere.
                var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(step.File)) ?? ".", step.Argument);
                if (!File.Exists(file)) throw new StepFailed(step, $"no file {step.Argument}", "(not running)");
                driver.StoreRecord(File.ReadAllText(file));
                break;
            case "offline":
                driver.SetOffline(true);
                break;
            case "online":
                driver.SetOffline(false);
                break;
            case "stored":
                Stored(driver, step);
                break;
            case "quit":
                driver.Quit();
                break;
            case "crash":
                driver.Crash();
                break;
            // "see picture forest" searches the content keys of drawn images for "forest"; the
            // prefix ends in a space, so "see pictures" still looks for text.
            case "see" when step.Argument.StartsWith(PicturePrefix, StringComparison.Ordinal):
                Require(driver, step);
                var picture = step.Argument[PicturePrefix.Length..].Trim();
                if (!driver.Until(() => driver.Look().ShowsPicture(picture), SeeTimeout))
                    throw Failed(driver, step, $"no picture \"{picture}\" was drawn within {SeeTimeout.TotalSeconds:0} s; drawn: {string.Join(", ", driver.Look().Pictures.Distinct())}");
                break;
            case "see":
                Require(driver, step);
                if (!driver.Until(() => driver.Look().Shows(step.Argument), SeeTimeout))
                    throw Failed(driver, step, $"\"{step.Argument}\" did not appear within {SeeTimeout.TotalSeconds:0} s");
                break;
            case "unseen":
                Require(driver, step);
                // Looks once and does not wait, so text that takes time to go away needs a wait
                // step before this one.
                if (driver.Look().Shows(step.Argument)) throw Failed(driver, step, $"\"{step.Argument}\" is still on screen");
                break;
            case "tap" when step.Argument.Length == 0:
                Require(driver, step);
                var size = Screen.CanvasSize;
                // A bare tap lands at half the width and 0.35 of the height, which is (270, 336)
                // on a canvas of 540 by 960. Read taps the same point.
                driver.TapAt(new Vector2(size.X / 2, size.Y * 0.35f));
                break;
            case "tap":
                Require(driver, step);
                Screenshot.Item? target = null;
                // The condition stores the control it finds, so the tap below goes to the very one
                // that ended the wait, and target is not null there.
                if (!driver.Until(() => (target = driver.Look().Control(step.Argument)) is not null, SeeTimeout))
                    throw Failed(driver, step, $"no control \"{step.Argument}\" could be reached{Unworded(driver.Look())}");
                driver.TapAt(target!.Rect.Center);
                break;
            case "read":
                Require(driver, step);
                Read(driver, step);
                break;
            case "swipe":
                Require(driver, step);
                var canvas = Screen.CanvasSize;
                // The word names the way the finger moves: on a canvas 540 wide, "left" goes from
                // x 432 to x 108 at mid-height.
                var (from, to) = step.Argument switch
                {
                    "left" => (new Vector2(canvas.X * 0.8f, canvas.Y / 2), new Vector2(canvas.X * 0.2f, canvas.Y / 2)),
                    "right" => (new Vector2(canvas.X * 0.2f, canvas.Y / 2), new Vector2(canvas.X * 0.8f, canvas.Y / 2)),
                    _ => throw Failed(driver, step, "swipe left or swipe right"),
                };
                driver.Swipe(from, to);
                break;
            case "type":
                Require(driver, step);
                driver.Type(step.Argument);
                break;
            case "wait":
                // There is no Require here, so time can also be made to pass between a quit and
                // the next start.
                driver.Wait(Duration(step) ?? throw Failed(driver, step, "write a wait as 3s, 20m or 2h"));
                break;
            case "shot":
                Require(driver, step);
                // Without a shots folder the step still demands a running game but writes nothing,
                // so the same file plays with or without pictures.
                if (shots is null) break;
                Directory.CreateDirectory(shots);
                // GetFileName drops any folder part, so the image lands directly in the shots
                // folder. Pictures.Run builds the same name to find it again.
                File.WriteAllBytes(Path.Combine(shots, Path.GetFileName(step.Argument) + ".png"), driver.Shot());
                break;
            default:
                throw new StepFailed(step, $"unknown step \"{step.Verb}\"", driver.IsRunning ? driver.Look().ToString() : "(not running)");
        }
    }

    /// <summary>Taps through story lines until something else wants an answer: a choice, a window, the end.</summary>
    static void Read(GameDriver driver, Step step)
    {
        // A bound for stories that never stop offering lines; reaching it fails the step instead
        // of looping for ever.
        const int MostLines = 500;
        // The next line is entered a moment after the last; a pause longer than this means the story waits for more.
        var between = TimeSpan.FromSeconds(2);
        for (var line = 0; line < MostLines; line++)
        {
            // Running out of time here is the normal end of reading, not a failure.
            if (!driver.Until(Waiting, between)) return;
            var size = Screen.CanvasSize;
            var point = new Vector2(size.X / 2, size.Y * 0.35f);
            // A line can wait behind a panel that asks for something else first, such as the choice carousel.
            if (driver.Run.Loop.Events.HitTest(point)?.GetComponentInParent<Tavrin.SayDialog>() is null) return;
            // Reached only when the point belongs to a say dialog, so this never presses a choice
            // or window lying over it.
            driver.TapAt(point);
        }
        throw Failed(driver, step, $"still reading after {MostLines} lines");
    }

    /// <summary>
    /// A line still being written counts as well as one waiting for a tap; with no active dialog or
    /// no writer the answer is false.
    /// </summary>
    static bool Waiting() => Tavrin.SayDialog.ActiveSayDialog?.writer is { } writer && (writer.IsWriting || writer.IsWaitingForInput);

    static void Stored(GameDriver driver, Step step)
    {
        // Splits at the first equals sign with a space on both sides, so later ones stay in the
        // JSON: "stored a/b = 5" checks path "a/b" against 5.
        var eq = step.Argument.IndexOf(" = ", StringComparison.Ordinal);
        if (eq < 0) throw new StepFailed(step, "write it as stored PATH = JSON", "(not checked)");
        var path = step.Argument[..eq].Trim();
        var expected = step.Argument[(eq + 3)..].Trim();
        // Give the frame's writes time to be handed over before looking.
        if (driver.IsRunning) driver.Frames(2);
        var actual = driver.Stored(path);
        if (!SameJson(expected, actual))
            throw Failed(driver, step, $"stored {path} is {actual ?? "missing"}, not {expected}");
    }

    static bool SameJson(string expected, string? actual)
    {
        // A missing value matches only the word null, which is how a step states that nothing is
        // stored at a path.
        if (actual is null) return expected == "null";
        try
        {
            // Compares the parsed values, so spacing and the order of properties do not matter:
            // {"a":1,"b":2} equals {"b":2,"a":1}. Text that is not JSON, on either side, counts as
            // a mismatch.
            return System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(expected), System.Text.Json.Nodes.JsonNode.Parse(actual));
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    static void Require(GameDriver driver, Step step)
    {
        if (!driver.IsRunning) throw new StepFailed(step, "the game is not running; add a start step", "(not running)");
    }

    // Icon buttons have no words to tap them by, only their names, which the failure lists.
    static string Unworded(Screenshot look)
    {
        var names = look.Items.Where(i => i.Reachable && i.Text.Length == 0).Select(i => i.Object.Name).Distinct().ToList();
        return names.Count == 0 ? "" : "; controls without words, tapped by name: " + string.Join(", ", names);
    }

    /// <summary>
    /// The running check matters because a stored step can fail after the game has quit, when there
    /// is no screen to look at.
    /// </summary>
    static StepFailed Failed(GameDriver driver, Step step, string problem) =>
        new(step, problem, driver.IsRunning ? driver.Look().ToString() : "(not running)");

    static TimeSpan? Duration(Step step)
    {
        // "1.5h" gives 90 minutes and "3 s" is accepted; a bare "3", a negative number or an
        // unknown unit gives null, which the wait step turns into a failure.
        var m = DurationPattern().Match(step.Argument);
        if (!m.Success) return null;
        var n = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // The last arm stands for "d", the one unit left in the pattern; a unit added there
        // without its own arm here would be counted as days.
        return m.Groups[2].Value switch
        {
            "ms" => TimeSpan.FromMilliseconds(n),
            "s" => TimeSpan.FromSeconds(n),
            "m" => TimeSpan.FromMinutes(n),
            "h" => TimeSpan.FromHours(n),
            _ => TimeSpan.FromDays(n),
        };
    }

    [GeneratedRegex(@"^(\d+(?:\.\d+)?)\s*(ms|s|m|h|d)$")]
    private static partial Regex DurationPattern();
}
