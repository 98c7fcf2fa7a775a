using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>How the import adds to a flowchart: blocks and commands with ids in the episode's own range, at the cost of one step each.</summary>
public static class Importer
{
    /// <summary>A new block named exactly as the script names its fork; the name may repeat a block the author made.</summary>
    public static Block CreateBlock(DrunkGen gen, string name)
    {
        var flowchart = gen.Flow ?? throw new InvalidOperationException("The import has no flowchart to add blocks to.");
        var block = new Block { blockName = name, itemId = gen.TakeItemId(), nodeRect = new Rect(0, 0, 120, 40) };
        gen.LineOfItem[block.itemId] = gen.currentIndex;
        flowchart.Object.Add(block);
        gen.BlocksByName.TryAdd(name, block);
        return block;
    }

    /// <summary>Appends a command at the end of a block; without a block there is nowhere for it, and it is dropped.</summary>
    public static T? Append<T>(DrunkGen gen, Block? block, T command) where T : Command
    {
        if (block is null)
        {
            gen.Problem("QA110", "this line adds a command before any line names a fork; give the first line a \"fork\"");
            return null;
        }
        command.ItemId = gen.TakeItemId();
        gen.LineOfItem[command.ItemId] = gen.currentIndex;
        return block.GetFlowchart().AddCommand(block, command);
    }

    /// <summary>Indents every command under the conditions that hold it, as a flowchart editor shows them.</summary>
    public static void SetIndents(Flowchart flowchart)
    {
        foreach (var block in flowchart.Blocks)
        {
            var level = 0;
            foreach (var command in block.CommandList)
            {
                if (command.CloseBlock()) level = Math.Max(0, level - 1);
                command.IndentLevel = level;
                if (command.OpenBlock()) level++;
            }
        }
    }
}
