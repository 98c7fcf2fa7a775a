using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>The importer's hub: the settings of one episode's import, its parsed script and name lists, and the import itself.</summary>
public sealed class DrunkGen : Component
{
    public const string EPISODE = "Episode";

    public CharacterGenerator? characterGenerator;
    public BlockGenerator? blockGenerator;
    public BackgroundGenerator? backgroundGenerator;
    public BackgroundProcessor? backgroundProcessor;
    public StoryDB? storyDB;
    public string storyName = "";
    public int episodeIndex;
    public string episodeData = "";
    public Episode? episode;
    public List<string> characters = [];
    public List<string> backgrounds = [];
    public List<string> audio = [];
    public List<string> music = [];
    public Flowchart? flow;
    public int currentIndex;

    /// <summary>The objects the import looks things up in.</summary>
    public AuthoringScene Scene { get; set; } = new();

    /// <summary>Where the story's folders are on disk.</summary>
    public AssetFolders Folders { get; set; } = new(".");

    /// <summary>The episode's place among the story's episodes, from 0: the saved forks of the episode are kept under it.</summary>
    public int EpisodeProgress { get; set; }

    /// <summary>The first item id of the episode's own range; purchases are kept by item id for the whole story.</summary>
    public int FirstItemId { get; set; }

    /// <summary>What the import found that would keep the episode from playing, or that looks unintended, by script line.</summary>
    public List<ImportProblem> Problems { get; } = [];

    /// <summary>The block that was current before the line being imported named its fork.</summary>
    public Block? PreviousBlock { get; private set; }

    /// <summary>The blocks the import made, the first of each name, so that naming one costs no search of the flowchart.</summary>
    public Dictionary<string, Block> BlocksByName { get; } = new(StringComparer.Ordinal);

    /// <summary>The block of that name, of the import's or the author's.</summary>
    public Block? FindBlock(string name) => BlocksByName.GetValueOrDefault(name) ?? Flow?.FindBlock(name);

    /// <summary>The script line each imported command came from, by item id.</summary>
    public Dictionary<int, int> LineOfItem { get; } = [];

    int _nextItemId = -1;

    public int TakeItemId()
    {
        if (_nextItemId < FirstItemId) _nextItemId = Math.Max(FirstItemId, Flow?.NextItemId() ?? 0);
        return _nextItemId++;
    }

    /// <summary>Whether the story's pictures are there to be looked for; a bare script's outline has none.</summary>
    public bool ArtKnown { get; set; } = true;

    /// <summary>The file line each script line starts on, from 1, where the script was read from a file.</summary>
    public int[]? FileLines { get; set; }

    /// <summary>How a message names another script line: by the file line it starts on.</summary>
    public string LineName(int index) => "line " + (FileLines is { } lines && index < lines.Length ? lines[index] : index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ProblemAt(int line, string code, string message) => Problems.Add(new ImportProblem(line, Quorlin.Importer.Severity.Error, code, message));

    public void Problem(string code, string message) => Problems.Add(new ImportProblem(currentIndex, Quorlin.Importer.Severity.Error, code, message));

    public void Warning(string code, string message) => Problems.Add(new ImportProblem(currentIndex, Quorlin.Importer.Severity.Warning, code, message));

    public CharacterGenerator? CharacterGenerator => characterGenerator ?? GetComponent<CharacterGenerator>();
    public BlockGenerator? BlockGenerator => blockGenerator ?? GetComponent<BlockGenerator>();
    public BackgroundGenerator? BackgroundGenerator => backgroundGenerator ?? GetComponent<BackgroundGenerator>();
    public Flowchart? Flow => flow ?? Scene.FindFirst<Flowchart>();

    public string GenerateCharacterString => "Generate Characters " + (episode?.GetCharacterNodes().Count ?? 0);
    public EpisodeNode[] Nodes => episode?.nodes ?? [];
    public Episode? Episode => episode;
    public List<string> Characters => characters;
    public List<string> Backgrounds => backgrounds;
    public List<string> Music => music;
    public List<string> Sound => audio;
    public List<string> Audio => audio;

    public string GetStoryPath => "Assets/Stories/" + storyName;
    public string GetStoryPathNoAsset => "Stories/" + storyName;
    public string GetGGPath => GetStoryPath + "/GG";
    public string GetGGPathNoAssets => GetStoryPathNoAsset + "/GG";
    public string GetEpisodePath => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Assets/Stories/{0}/Episodes/{1}{2}", storyName, EPISODE, episodeIndex);
    public string GetEpisodePathNoAsset => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Stories/{0}/Episodes/{1}{2}", storyName, EPISODE, episodeIndex);
    public string GetCharacterPath => GetEpisodePath + "/Sprites/Characters";
    public string GetCharacterPathNoAsset => GetEpisodePathNoAsset + "/Sprites/Characters";
    public string GetBackgroundPath => GetEpisodePath + "/Sprites/Backgrounds";
    public string GetBackgroundPathNoAsset => GetEpisodePathNoAsset + "/Sprites/Backgrounds";
    public string GetItemPath => GetEpisodePath + "/Sprites/Items";
    public string GetInterfacePath => GetStoryPath + "/Interface";
    public string GetInterfacePathNoAsset => GetStoryPathNoAsset + "/Interface";

    /// <summary>Parses the script text; a text that is not an array of lines throws.</summary>
    public void LoadJSON() => episode = Episode.Parse(episodeData);

    public void GenerateCharacters() => characters = LinqGenerate(Nodes.Select(n => n.npc));
    public void GenerateBackgrounds() => backgrounds = LinqGenerate(Nodes.Select(n => n.background));
    public void GenerateAudio() => audio = LinqGenerate(Nodes.Select(n => n.sound));
    public void GenerateMusic() => music = LinqGenerate(Nodes.Select(n => n.music));

    /// <summary>The distinct names of a column, trimmed, in the order of their first line.</summary>
    public static List<string> LinqGenerate(IEnumerable<string?> column) =>
        [.. column.Where(v => !string.IsNullOrEmpty(v)).Select(v => v!.Trim()).Distinct(StringComparer.Ordinal)];

    /// <summary>Cloth, hair and accessory options take the story database's assets by id, so there is nothing to add here.</summary>
    public void AddItemToDB(string type, Block b, EpisodeNode node) { }

    /// <summary>Fills the flowchart from the script, line by line.</summary>
    public void ExecuteCommand()
    {
        DrunkLogger.Init();
        Log.Info("currentIndex " + currentIndex);
        var flowchart = Flow ?? throw new InvalidOperationException("The import needs a flowchart to fill, and the scene has none.");
        var current = flowchart.FindBlock("New Block");
        var registry = GetComponent<CommandProcessor>() ?? throw new InvalidOperationException("The import needs a keyword registry beside it.");
        if (registry.commands.FirstOrDefault(c => c.GetType() == typeof(IfCommand)) is IfCommand conditions) conditions.UpdateOperators();
        BlockGenerator?.Reset();

        var nodes = Nodes;
        for (var i = 0; i < nodes.Length; i = currentIndex + 1)
        {
            currentIndex = i;
            var node = nodes[i];
            PreviousBlock = current;
            if (!string.IsNullOrEmpty(node.fork)) current = BlockData.GetBlock(this, node.fork, registry.OpensBranch(node));
            registry.ProcessCommand(this, node, current, "[playmusic]", BaseCommand.EQueryOrder.PreSay, i);
            registry.ProcessCommand(this, node, current, "[getview]", BaseCommand.EQueryOrder.PreSay, i);
            registry.ProcessCommand(this, node, current, node.whats_up, BaseCommand.EQueryOrder.PreSay, i);
            registry.ProcessCommand(this, node, current, "[say]", BaseCommand.EQueryOrder.PreSay, i);
            registry.ProcessCommand(this, node, current, node.whats_up, BaseCommand.EQueryOrder.PostSay, i);
        }
        BlockData.Beautify();
        Importer.SetIndents(flowchart);
    }
}

/// <summary>One finding of an import, at a script line (its position in the script, from 0).</summary>
public sealed record ImportProblem(int Line, Quorlin.Importer.Severity Severity, string Code, string Message);
