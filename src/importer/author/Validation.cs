/*
 * Builds a written scene through the game's own scene reader and checks the flowchart that comes
 * out. Check binds the run to the thread, reads the scene, tests each block by itself, then walks
 * from the block that GameStarted names, using Next for the ways out and EndsNowhere for dead
 * ends. Blocks the walk never meets are warned about. Findings go to the caller's Diagnostics and
 * are placed in the script when the import knows a line for the command, otherwise in the settings
 * file at a quoted name searched for in its text.
 */
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Game.Shell;
using Tavrin;

namespace Quorlin.Importer;

/// <summary>Reads each written scene back as the game will, and follows its blocks to see that every path reaches the episode's end.</summary>
public sealed class ValidationRun : IDisposable
{
    /// <summary>
    /// Owned by this instance: made in the constructor, bound again by every Check, and disposed
    /// with it.
    /// </summary>
    readonly Run _run;

    public ValidationRun()
    {
        _run = new Run(new RunHost { Clock = TimeProvider.System });
        _run.Enter();
        GameBoot.RegisterScenes(_run);
    }

    /// <summary>Binds this run to the thread again, after another run has been bound there.</summary>
    public void Enter() => _run.Enter();

    /// <summary>Reads the scene back and checks it; gives its flowchart as the game will play it, hand edits and all.</summary>
    public Flowchart? Check(string key, JsonObject json, SceneTypes types, EpisodeImport import, string scriptPath, string settingsPath, ScriptText text, Diagnostics findings)
    {
        // Another run may have been bound to this thread since the constructor or the last Check,
        // so this one is bound again before the scene is read.
        _run.Enter();
        var settingsText = File.Exists(settingsPath) ? File.ReadAllLines(settingsPath) : [];
        // Gives the 1-based number of the first line holding the text. FindIndex gives -1 when
        // nothing matches, which the + 1 turns into 0, the same answer as for an empty text;
        // callers that need a real line raise it to 1.
        int SettingsLine(string text) => text.Length == 0 ? 0 : Array.FindIndex(settingsText, l => l.Contains(text, StringComparison.Ordinal)) + 1;
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = SceneFile.Read(key, json.ToJsonString(), types).BuildRoots();
        }
        catch (SceneFileException e)
        {
            // The reader can give several errors at once. Each is reported, and no flowchart is
            // returned because there is nothing to walk.
            foreach (var error in e.Errors) findings.Error(settingsPath, Math.Max(1, SettingsLine(Quoted(error.Message))), "QA113", error.Message);
            return null;
        }
        // Takes the first flowchart found among the roots and their descendants. A scene without
        // one gives null and adds no finding.
        if (roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<Flowchart>()).FirstOrDefault(f => f is not null) is not { } flowchart) return null;
        // Goes from item id to an index into FileLines, and from there to the line in the script.
        // An unknown id or an index out of range gives 0.
        int LineOf(int itemId) => import.Gen.LineOfItem.TryGetValue(itemId, out var line) ? text.FileLines.ElementAtOrDefault(line) : 0;
        void Error(int itemId, string code, string message)
        {
            // An item the import has a line for is reported in the script. Any other is looked up
            // in the settings by the first quoted name in the message, so the wording of a message
            // also decides where it is shown.
            if (import.Gen.LineOfItem.ContainsKey(itemId)) findings.Error(scriptPath, LineOf(itemId), code, message);
            else findings.Error(settingsPath, Math.Max(1, SettingsLine(Quoted(message))), code, message);
        }

        var blocks = flowchart.Blocks.ToList();
        foreach (var block in blocks)
        {
            CheckConditions(block, Error);
            CheckMenu(block, Error);
        }
        foreach (var end in blocks.SelectMany(b => b.CommandList).OfType<SeriesEnd>().Where(e => e.endSeriesUI is null))
            findings.Error(settingsPath, SettingsLine("SeriesEnd"), "QA131",
                $"the episode's end needs its end screen, or the player stays on the last line: \"fields\": {{ \"endSeriesUI\": {{ \"$template\": \"{EndSeriesUI.TemplatePath}\" }} }}");
        foreach (var block in blocks)
            foreach (var timer in block.CommandList.OfType<MenuTimer>())
            {
                if (timer.targetBlock.Count == 0)
                    Error(timer.ItemId, "QA132", $"the timed menu goes nowhere when time runs out; name its block in episode.json: "
                        + $"\"set\": [ {{ \"block\": \"{block.BlockName}\", \"command\": \"MenuTimer\", \"fields\": {{ \"targetBlock\": [\"…\"] }} }} ]");
                // A name that matches no block is reported here, because Next leaves such names
                // out and the walk would not show them.
                foreach (var name in timer.targetBlock.Where(n => flowchart.FindBlock(n) is null))
                    findings.Error(settingsPath, SettingsLine($"\"{name}\""), "QA132", $"the timed menu of block \"{block.BlockName}\" runs out into \"{name}\", and the episode has no block of that name");
            }

        foreach (var start in blocks.SelectMany(b => b.CommandList).OfType<StartOrLoad>().Where(s => flowchart.FindBlock(s.StartBlock) is null))
            findings.Error(start.StartBlock.Length > 0 ? settingsPath : scriptPath, start.StartBlock.Length > 0 ? Math.Max(1, SettingsLine($"\"{start.StartBlock}\"")) : 1, "QA114",
                start.StartBlock.Length > 0 ? $"the episode starts in block \"{start.StartBlock}\", and it has none of that name" : "the episode has no line with a \"fork\" to start in");
        var entry = flowchart.Object.GetComponents<GameStarted>().Select(g => g.parentBlock).FirstOrDefault(b => b is not null);
        // Without a starting block nothing would be reached and every block would be warned about,
        // so the walk is left out and the flowchart is still returned.
        if (entry is null) return flowchart;
        var reached = new HashSet<Block>();
        var open = new Stack<Block>([entry]);
        while (open.TryPop(out var block))
        {
            // Blocks can lead back to each other, and one can be pushed several times. Going on
            // only at the first visit ends the loop and keeps a dead end from being reported
            // twice.
            if (!reached.Add(block)) continue;
            foreach (var next in Next(flowchart, block)) open.Push(next);
            // Told at the last line the script gave the block, or where the block is named when the script gave it none.
            if (EndsNowhere(block))
                Error(block.CommandList.LastOrDefault(c => import.Gen.LineOfItem.ContainsKey(c.ItemId))?.ItemId ?? block.ItemId, "QA114",
                    $"the story stops at the end of block \"{block.BlockName}\"; end it with a call or a menu, or place the episode's end (SeriesEnd) there in episode.json");
        }
        foreach (var block in blocks.Where(b => !reached.Contains(b)))
        {
            // Stays 0 for a block the script has no line for; the warning then goes to the
            // settings file without a line.
            var line = LineOf(block.ItemId);
            findings.Warning(line > 0 ? scriptPath : settingsPath, line, "QA120", $"nothing leads to block \"{block.BlockName}\"");
        }
        return flowchart;
    }

    // A hand-made command is found in episode.json by the first name in quotes its message gives, its block's.
    static string Quoted(string message)
    {
        var open = message.IndexOf('"', StringComparison.Ordinal);
        var close = open < 0 ? -1 : message.IndexOf('"', open + 1);
        // Keeps the quotes in the result: a message with block "Intro" gives "Intro" quotes
        // included, so the search does not stop at "Intro2". Fewer than two quotes give an empty
        // string.
        return close < 0 ? "" : message[open..(close + 1)];
    }

    static void CheckConditions(Block block, Action<int, string, string> error)
    {
        // Holds the openings still waiting for their end. With if, if, endif, the endif takes off
        // the inner if and the outer one is left to be reported below.
        var open = new Stack<Command>();
        foreach (var command in block.CommandList)
        {
            // Only an End takes an opening off the stack; another command that closes a block
            // leaves the stack as it is.
            if (command.OpenBlock()) open.Push(command);
            else if (command.CloseBlock() && command is End && !open.TryPop(out _))
                error(command.ItemId, "QA115", $"an \"endif\" with no \"if\" before it in block \"{block.BlockName}\"");
        }
        foreach (var unclosed in open) error(unclosed.ItemId, "QA115", $"an \"if\" without \"endif\" in block \"{block.BlockName}\"");
    }

    // A menu's options continue at once, so a line after them in the same block would play under the open menu.
    static void CheckMenu(Block block, Action<int, string, string> error)
    {
        var commands = block.CommandList;
        // Counting starts at the last option, so a line between two options is not reported. Of
        // the lines after it, the first alone is.
        var last = commands.FindLastIndex(c => c is Menu);
        if (last < 0) return;
        if (commands.Skip(last + 1).FirstOrDefault(c => c is Tavrin.Say) is { } after)
            error(after.ItemId, "QA119", $"this line plays while the menu of block \"{block.BlockName}\" is open: the lines after a question belong to its options; give the question a fork of its own");
    }

    /// <summary>Where the story can go from a block.</summary>
    public static IEnumerable<Block> Next(Flowchart flowchart, Block block)
    {
        // Conditions are not weighed: each command counts as a way out, whichever branch it stands
        // in. Names without a block are left out, and the same block can be given more than once.
        foreach (var command in block.CommandList)
        {
            switch (command)
            {
                case Tavrin.Call { targetBlock: { } target }:
                    yield return target;
                    break;
                case Menu { targetBlock: { } target }:
                    yield return target;
                    break;
                case StartOrLoad start when flowchart.FindBlock(start.StartBlock) is { } first:
                    yield return first;
                    break;
                case CheckChoiceCommand check when flowchart.FindBlock(check.BlockName) is { } jump:
                    yield return jump;
                    break;
                case MenuTimer timer:
                    foreach (var name in timer.targetBlock)
                        if (flowchart.FindBlock(name) is { } timed) yield return timed;
                    break;
                case ChoiceMenuCommand carousel:
                    foreach (var choice in carousel.choices ?? [])
                        if (flowchart.FindBlock(choice.nextBlock) is { } chosen) yield return chosen;
                    break;
            }
        }
    }

    /// <summary>A block whose last step neither moves on nor ends the episode leaves the player with nothing to do.</summary>
    static bool EndsNowhere(Block block)
    {
        var commands = block.CommandList;
        // These count wherever they stand in the block, while a call counts only as the last
        // command. An empty block has no last command and so ends nowhere.
        if (commands.Any(c => c is SeriesEnd or Menu or StartOrLoad || c is ChoiceMenuCommand carousel && LeadsOn(carousel))) return false;
        return commands.LastOrDefault() is not Tavrin.Call { targetBlock: not null };
    }

    // A carousel whose every option names a block goes on there, as a menu does.
    static bool LeadsOn(ChoiceMenuCommand carousel) => carousel.choices is { Count: > 0 } options && options.All(c => !string.IsNullOrEmpty(c.nextBlock));

    public void Dispose() => _run.Dispose();
}
