/*
 * Declares the commands of the playtest tool and ties each to the class that does its work,
 * passing on the parsed option values. Option objects such as seed, content and shots are shared
 * by several commands, so changing one changes it for each command that lists it. A command can be
 * called only once it is in the root command's list. Bad arguments end the program with code 2
 * before any command runs.
 */
using System.CommandLine;
using Quorlin.Playtest;

// The allocator as the game sets it, so that memory figures are the game's.
Quorlin.Engine.NativeMemory.Limit();

var files = new Argument<string[]>("files") { Description = "Step files to play", Arity = ArgumentArity.OneOrMore };
var shots = new Option<string?>("--shots") { Description = "Folder for the screenshots of shot steps" };
var size = new Option<string?>("--size") { Description = "Screen size, as 540x960" };
var content = new Option<string?>("--content") { Description = "Built content folder" };
// The fixed default gives two runs without --seed the same seed.
var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
var taps = new Option<int>("--taps") { DefaultValueFactory = _ => 200 };

var run = new Command("run", "Play step files on a stepped clock") { files, shots, size, content };
// The size is parsed inside the action, so a badly written one passes the error check at the end
// and throws only when the command runs.
run.SetAction(p => Playthrough.RunFiles(p.GetValue(files)!, p.GetValue(shots), Playthrough.ParseSize(p.GetValue(size)), p.GetValue(content)));

var explore = new Command("explore", "Tap, swipe, type, wait, quit and crash at random") { seed, taps, shots, content };
explore.SetAction(p => Explorer.Run(p.GetValue(seed), p.GetValue(taps), p.GetValue(shots), p.GetValue(content)));

var json = new Option<bool>("--json") { Description = "Print the figures as one line of JSON" };
var saves = new Option<bool>("--saves") { Description = "Measure only the saves, with records of growing size" };
var bench = new Command("bench", "Measure start-up, memory, frame time, the saves and the script import") { content, json, saves };
bench.SetAction(p => Bench.Run(p.GetValue(content), p.GetValue(json), p.GetValue(saves)));

var folder = new Argument<string>("folder") { Description = "Folder of step files; each makes a picture of its shots beside it" };
var pictures = new Command("pictures", "Play step files and lay each one's shots into one picture") { folder, size, content };
pictures.SetAction(p => Pictures.Run(p.GetValue(folder)!, p.GetValue(content), Playthrough.ParseSize(p.GetValue(size))));

var rounds = new Option<int>("--rounds") { DefaultValueFactory = _ => 20 };
// Being required, a missing --data is a parse error, which is why the action below can treat the
// value as not null.
var data = new Option<string>("--data") { Required = true };

// The help text is built from Kills.Moments and so follows that list; the value itself is handed
// on without being checked here.
var at = new Option<string?>("--at") { Description = "Aim every kill at one moment: " + string.Join(", ", Kills.Moments) };
var kills = new Command("kills", "Kill a game playing at random, round after round, and check what it left saved") { rounds, seed, content, at };
kills.SetAction(p => Kills.Run(p.GetValue(rounds), p.GetValue(seed), p.GetValue(content), p.GetValue(at)));

var moment = new Option<string?>("--moment") { Description = "Play to this moment and stand there: " + string.Join(", ", Kills.Moments) };
var killed = new Command(Kills.ChildCommand, "Play at random on a data folder until killed") { data, seed, content, moment };
// Hidden only leaves the command out of the help; it can still be called by name.
killed.Hidden = true;
killed.SetAction(p => Kills.PlayUntilKilled(p.GetValue(data)!, p.GetValue(seed), p.GetValue(content), p.GetValue(moment)));

var variants = new Option<int>("--variants") { DefaultValueFactory = _ => 3000 };
var keep = new Option<string?>("--keep") { Description = "Folder to keep each variant that crashed, hung or failed at no line" };
var fuzz = new Command("fuzz-scripts", "Break the shipped scripts at random and import each: no crash, no hang, every error at its line") { variants, seed, keep };
fuzz.SetAction(p => ImportFuzz.Run(p.GetValue(variants), p.GetValue(seed), p.GetValue(keep)));

var root = new RootCommand("Drives the whole game without a window.") { run, explore, pictures, kills, killed, bench, fuzz };
var parsed = root.Parse(args);
// Only the first parse error is printed, and code 2 keeps a wrong command line apart from the 1
// that a failed playthrough returns.
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine($"playtest: {parsed.Errors[0].Message}");
    return 2;
}
return parsed.Invoke();
