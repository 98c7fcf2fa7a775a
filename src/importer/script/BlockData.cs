using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>One generated flowchart block and its layout row.</summary>
public sealed class SubBlock(Block block, int line_index)
{
    public Block block = block;
    public int line_index = line_index;
}

/// <summary>The importer's model of one fork name: its blocks, and whether the script entered it as a menu branch.</summary>
public sealed class BlockData
{
    public const float X_offset = 100;
    public const float Y_offset = 70;

    sealed class Model
    {
        public BlockData? LastSayBlockData;
        public List<BlockData> LastChoiceBlockData = [];
        public BlockData? LastBlockData;
        public List<BlockData> data = [];
        public Dictionary<string, BlockData> byFork = new(StringComparer.Ordinal);
        public int counter;
    }

    static readonly RunLocal<Model> s_model = new(() => new Model());

    public string fork;
    public int continuation_counter;
    public bool fromMenu;
    public List<SubBlock> subblocks = [];
    public SubBlock currentSub;
    public List<int> lines = [];

    public BlockData(string fork, Block block, int line, bool fromMenu)
    {
        this.fork = fork;
        this.fromMenu = fromMenu;
        currentSub = new SubBlock(block, line);
        subblocks.Add(currentSub);
    }

    public static BlockData? LastSayBlockData => s_model.Value.LastSayBlockData;
    public static List<BlockData> LastChoiceBlockData => s_model.Value.LastChoiceBlockData;
    public static BlockData? LastBlockData => s_model.Value.LastBlockData;
    public static List<BlockData> data => s_model.Value.data;
    public static int counter => s_model.Value.counter;

    public void SetSub(SubBlock sub)
    {
        subblocks.Add(sub);
        currentSub = sub;
    }

    public static void Reset() => s_model.Value = new Model();

    public static void FlagBlock(Block b)
    {
        if (data.FirstOrDefault(d => d.currentSub.block == b) is { } record) record.fromMenu = false;
    }

    /// <summary>A block whose lines end in a menu's options is done: a return to its fork goes on in a continuation that the branches join.</summary>
    public static void EndInMenu(Block b)
    {
        var model = s_model.Value;
        if (model.LastSayBlockData?.currentSub.block == b) model.LastSayBlockData = null;
    }

    public static void SetLastBlock(BlockData d)
    {
        var model = s_model.Value;
        if (d.fromMenu) model.LastChoiceBlockData.Add(d);
        else model.LastSayBlockData = d;
        model.LastBlockData = d;
    }

    /// <summary>The block that commands of fork <paramref name="id"/> go into now; it may make a block and join open branches to it.</summary>
    public static Block GetBlock(DrunkGen gen, string id, bool fromMenu)
    {
        var model = s_model.Value;
        var record = model.byFork.GetValueOrDefault(id);
        if (record is null)
        {
            var row = RowFor(fromMenu);
            model.counter++;
            var block = Importer.CreateBlock(gen, id);
            record = new BlockData(id, block, row, fromMenu);
            model.data.Add(record);
            model.byFork[id] = record;
            SetLastBlock(record);
            return block;
        }
        if (record == model.LastSayBlockData) return record.currentSub.block;
        if (record.fromMenu)
        {
            SetLastBlock(record);
            return record.currentSub.block;
        }

        // The script returns to an earlier fork: its lines go on in a new block, which every open branch calls.
        var continuation = Importer.CreateBlock(gen, $"{record.fork}_continuation_{record.continuation_counter}");
        var continuationRow = RowFor(fromMenu);
        record.continuation_counter++;
        record.SetSub(new SubBlock(continuation, continuationRow));
        record.fromMenu = fromMenu;
        foreach (var branch in model.LastChoiceBlockData)
        {
            // A branch that has become this very record would call itself.
            if (branch.currentSub.block == continuation) continue;
            var call = new Tavrin.Call();
            call.LoadData(continuation, 0);
            Importer.Append(gen, branch.currentSub.block, call);
        }
        model.LastChoiceBlockData = [];
        SetLastBlock(record);
        model.counter++;
        return continuation;
    }

    static int RowFor(bool fromMenu)
    {
        var last = s_model.Value.LastBlockData;
        if (last is null) return 0;
        return last.currentSub.line_index + (fromMenu && last.fromMenu ? 0 : 1);
    }

    /// <summary>Lays the blocks out in rows: the blocks of a row side by side, centred, the rows one under another.</summary>
    public static void Beautify()
    {
        var all = new List<SubBlock>();
        var rows = new List<int>();
        var perRow = new Dictionary<int, int>();
        foreach (var record in data)
            foreach (var sub in record.subblocks)
            {
                all.Add(sub);
                if (perRow.TryAdd(sub.line_index, 1)) rows.Add(sub.line_index);
                else perRow[sub.line_index]++;
            }
        Log.Info($"LOG {all.Count}");
        var byRow = all.GroupBy(s => s.line_index).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var row in rows)
        {
            var x = X_offset * perRow[row] * -0.5f;
            var y = Y_offset * row;
            foreach (var sub in byRow[row])
            {
                var rect = sub.block.nodeRect;
                sub.block.nodeRect = new Rect(x, y, rect.Width, rect.Height);
                x += X_offset;
            }
        }
    }
}

/// <summary>The component that fronts the fork model on the import driver's object.</summary>
public sealed class BlockGenerator : Component
{
    public Block GetBlock(DrunkGen gen, string id, bool fromMenu) => BlockData.GetBlock(gen, id, fromMenu);

    public void Reset() => BlockData.Reset();
}
