using System.Text.RegularExpressions;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>An episode's story: the named blocks on its object and its typed story variables.</summary>
public sealed partial class Flowchart : Component, IResumableFlowchart
{
    const string NewBlockName = "New Block";

    public List<Variable> variables = [];
    public string localizationId = "";
    StringSubstituter? _substituter;

    /// <summary>What puts the story's variables into the texts of its lines and options.</summary>
    public StringSubstituter stringSubstituer => _substituter ??= new StringSubstituter(this);

    public IEnumerable<Block> Blocks => Object.GetComponents<Block>();

    public Block? FindBlock(string name) => Blocks.FirstOrDefault(b => b.BlockName == name);

    // A flowchart read from a file knows its blocks' command lists and its variables by key; what follows from them is put back here.
    protected override void OnCreate()
    {
        foreach (var block in Blocks)
        {
            for (var i = 0; i < block.commandList.Count; i++)
            {
                block.commandList[i].ParentBlock = block;
                block.commandList[i].CommandIndex = i;
            }
            block.UpdateIndentLevels();
        }
        foreach (var command in Object.GetComponents<Command>())
        {
            if (command is SetVariable set)
            {
                set.OnAfterDeserialize();
                Bind(set.anyVar);
            }
            else if (command is VariableCondition condition)
                foreach (var test in condition.conditions) Bind(test.anyVar);
        }
    }

    /// <summary>Makes a command's variable the flowchart's own of the same key, so that what one command sets, the next reads.</summary>
    void Bind(AnyVariableAndDataPair pair)
    {
        if (pair.variable is { } named && !variables.Contains(named))
        {
            pair.variable = GetVariable(named.Key);
            if (pair.variable is null) Log.Warning($"{Object.Path}: no variable \"{named.Key}\" in the flowchart");
        }
        var data = pair.data;
        if (data.integerData.integerRef is { } i && !variables.Contains(i)) data.integerData.integerRef = GetVariable(i.Key) as IntegerVariable;
        if (data.booleanData.booleanRef is { } b && !variables.Contains(b)) data.booleanData.booleanRef = GetVariable(b.Key) as BooleanVariable;
        if (data.floatData.floatRef is { } f && !variables.Contains(f)) data.floatData.floatRef = GetVariable(f.Key) as FloatVariable;
        if (data.stringData.stringRef is { } s && !variables.Contains(s)) data.stringData.stringRef = GetVariable(s.Key) as StringVariable;
    }

    /// <summary>Starts a block of this flowchart as a routine of the flowchart; false, with the reason logged, when it cannot.</summary>
    public bool ExecuteBlock(Block? block, int commandIndex = 0, Action? onComplete = null)
    {
        if (block is null)
        {
            Log.Error("Block must not be null");
            return false;
        }
        if (!block.IsAttached || block.Object != Object)
        {
            Log.Error("Block must belong to the same gameobject as this Flowchart");
            return false;
        }
        if (block.IsExecuting())
        {
            Log.Warning(block.BlockName + " cannot be called/executed, it is already running.");
            return false;
        }
        StartRoutine(block.Execute(commandIndex, onComplete));
        return true;
    }

    /// <summary>Resumes a saved story: the block by name from a start index matched against item ids first.</summary>
    bool IResumableFlowchart.ExecuteBlock(string blockName, int startIndex, Action onComplete)
    {
        if (FindBlock(blockName) is not { } block) return false;
        // A line saved under older content names a command the block no longer has; read as a list position it
        // would land anywhere, or past the end and leave the episode with nothing to do.
        if (block.CommandList.All(c => c.ItemId != startIndex))
        {
            Log.Warning($"Block \"{blockName}\" has no command {startIndex} to resume at; it resumes from its start");
            startIndex = 0;
        }
        return ExecuteBlock(block, startIndex, onComplete);
    }

    public void ExecuteBlock(string name)
    {
        var block = FindBlock(name);
        if (block is null)
        {
            Log.Error("Block " + name + " does not exist");
            return;
        }
        if (!ExecuteBlock(block, 0, null)) Log.Warning("Block " + name + " failed to execute");
    }

    public Variable? GetVariable(string key) => variables.FirstOrDefault(v => v.Key == key);

    T? Find<T>(string key) where T : Variable
    {
        if (variables.FirstOrDefault(v => v.Key == key && v is T) is T found) return found;
        Log.Warning("Variable " + key + " not found.");
        return null;
    }

    public int GetIntegerVariable(string key) => Find<IntegerVariable>(key)?.Value ?? 0;

    public void SetIntegerVariable(string key, int value)
    {
        if (Find<IntegerVariable>(key) is { } v) v.Value = value;
    }

    public string? GetStringVariable(string key) => Find<StringVariable>(key)?.Value;

    public void SetStringVariable(string key, string? value)
    {
        if (Find<StringVariable>(key) is { } v) v.Value = value;
    }

    public bool GetBooleanVariable(string key) => Find<BooleanVariable>(key)?.Value ?? false;

    public void SetBooleanVariable(string key, bool value)
    {
        if (Find<BooleanVariable>(key) is { } v) v.Value = value;
    }

    /// <summary>Replaces each "{$Key}" in a text with that variable's value, passed through <paramref name="format"/>; an unknown key is left as written.</summary>
    /// <remarks>A line written in capitals, as a machine or a shout speaks, says the values in capitals too.</remarks>
    public string SubstituteVariables(string text, Func<string, string>? format = null)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("{$", StringComparison.Ordinal)) return text;
        var capitals = InCapitals(Reference().Replace(text, ""));
        return Reference().Replace(text, m => GetVariable(m.Groups[1].Value) is { } v
            ? (format ?? (s => s))(capitals ? (v.ToString() ?? "").ToUpperInvariant() : v.ToString() ?? "")
            : m.Value);
    }

    // Two letters at least, so that a lone "I" or an initial does not count as shouting.
    static bool InCapitals(string text)
    {
        var letters = RichText.Plain(text).Where(char.IsLetter).ToList();
        return letters.Count >= 2 && letters.All(char.IsUpper);
    }

    [GeneratedRegex(@"\{\$([^{}]+)\}")]
    private static partial Regex Reference();

    /// <summary>Adds a block at a place on the map, with a free name and the next item id.</summary>
    public Block CreateBlock(Rect position)
    {
        var block = new Block { blockName = GetUniqueBlockKey(NewBlockName), itemId = NextItemId(), nodeRect = position };
        Object.Add(block);
        return block;
    }

    /// <summary>Adds a command at the end of a block, giving it an item id when it has none.</summary>
    public T AddCommand<T>(Block block, T command) where T : Command
    {
        if (command.ItemId < 0) command.ItemId = NextItemId();
        if (!command.IsAttached) Object.Add(command);
        command.ParentBlock = block;
        command.CommandIndex = block.commandList.Count;
        block.commandList.Add(command);
        command.OnCommandAdded(block);
        return command;
    }

    /// <summary>A block name that no other block has: the wanted one, or it with a number after it.</summary>
    public string GetUniqueBlockKey(string originalKey, Block? ignoreBlock = null)
    {
        var baseKey = string.IsNullOrWhiteSpace(originalKey) ? NewBlockName : originalKey.Trim();
        var taken = Blocks.Where(b => b != ignoreBlock).Select(b => b.BlockName).ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(baseKey)) return baseKey;
        for (var n = 1; ; n++)
        {
            var key = baseKey + n;
            if (!taken.Contains(key)) return key;
        }
    }

    /// <summary>One more than the largest item id of all blocks and commands, and never below a reserved floor.</summary>
    public int NextItemId()
    {
        var largest = Math.Max(-1, _idFloor - 1);
        foreach (var b in Object.GetComponents<Block>()) largest = Math.Max(largest, b.ItemId);
        foreach (var c in Object.GetComponents<Command>()) largest = Math.Max(largest, c.ItemId);
        return largest + 1;
    }

    /// <summary>Makes the item ids given from now on start at <paramref name="floor"/> or above, as an episode's own range.</summary>
    public void ReserveItemIds(int floor) => _idFloor = Math.Max(_idFloor, floor);

    int _idFloor;
}

/// <summary>Puts a flowchart's variables into texts, as "{$Name}" becomes the hero's name.</summary>
public sealed class StringSubstituter(Flowchart flowchart)
{
    public string SubstituteStrings(string text) => flowchart.SubstituteVariables(text);
}
