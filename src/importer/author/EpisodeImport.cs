using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Game.Screens;
using Quorlin.Game.Shell;
using Tavrin;
using Velnor;

namespace Quorlin.Importer;

/// <summary>What an author sets by hand for one episode, read from its episode.json.</summary>
public sealed record EpisodeSettings(JsonObject Json)
{
    public string? Scene => (string?)Json["scene"];
    public string? Start => (string?)Json["start"];
    public string Entry => (string?)Json["entry"] ?? "Start";
    public string? StartObject => (string?)Json["startObject"];
    public JsonObject? Speakers => Json["speakers"] as JsonObject;
    public JsonObject? Variables => Json["variables"] as JsonObject;
}

/// <summary>One episode's import in a run of its own: the generators, the script, the skins, and the objects to write.</summary>
public sealed class EpisodeImport : IDisposable
{
    /// <summary>Each episode's item ids start in a range of their own, well above any list position, since purchases are kept by id for the whole story.</summary>
    public const int IdRange = 1_000_000;

    const float BackgroundSpacing = 20;

    readonly Run _run;
    readonly AuthoringScene _scene = new();
    readonly SceneObject _tool;

    public DrunkGen Gen { get; }
    public SceneObject StoryDbObject { get; }
    public SceneObject Characters { get; }
    public SceneObject Backgrounds { get; }
    public SceneObject FlowchartObject { get; }
    public Flowchart Flowchart { get; }
    public SceneObject Stage { get; }

    /// <summary>Image sprites of the stage the story's skin changed: what the scene file must override.</summary>
    public List<(Image Image, Sprite Sprite)> Skinned { get; } = [];

    /// <summary>Pictures the skin gave a component to use later, as a menu's pictures of its options: field by field.</summary>
    public List<(Component Component, string Field, Sprite Sprite)> SkinnedFields { get; } = [];

    public EpisodeImport(string assets, string storyName, int episodeIndex, int progress, StoryDB storyDb, string script, string aliases, EpisodeSettings settings)
    {
        _run = new Run(new RunHost { Clock = TimeProvider.System });
        _run.Enter();
        GameBoot.RegisterScenes(_run);
        _tool = new SceneObject("Importer");
        Stage = _scene.Add(Templates.Find(StageScreens.StagePath)!.Make());

        StoryDbObject = _scene.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag });
        StoryDbObject.Add(storyDb);
        Characters = _scene.Add(new SceneObject("Characters"));
        Backgrounds = _scene.Add(new SceneObject("Backgrounds"));
        FlowchartObject = _scene.Add(new SceneObject("Flowchart"));
        Flowchart = FlowchartObject.Add(new Flowchart { localizationId = settings.Scene ?? storyName + episodeIndex });
        AddVariables(settings);
        _scene.Add(_tool);

        Gen = _tool.Add(new DrunkGen
        {
            storyName = storyName,
            episodeIndex = episodeIndex,
            episodeData = script,
            storyDB = storyDb,
            flow = Flowchart,
            Scene = _scene,
            Folders = new AssetFolders(assets),
            EpisodeProgress = progress,
            FirstItemId = (episodeIndex + 1) * IdRange,
        });
        _tool.Add(new CommandProcessor { drunkGen = Gen });
        _tool.Add(new BlockGenerator());
        var characters = _tool.Add(new CharacterGenerator
        {
            nameAliasData = aliases,
            root = Characters.Transform,
            template = new Template("Character", () => new SceneObject("Character").With(new Character(), new ExtendedCharacter())),
            authorDialog = Dialog("Author"),
            ggDialog = Dialog("GG_CHOICE"),
            npcDialog = Dialog("NPC_Choice"),
        });
        _tool.Add(new BackgroundGenerator
        {
            root = Backgrounds.Transform,
            template = new Template("Background", () => StageScreens.BackgroundObject("Background", null)),
            offset = new Vector2(BackgroundSpacing, 0),
        });
        _tool.Add(new MusicAndSoundData());
        _tool.Add(new UILoader());

        Gen.LoadJSON();
        Gen.GenerateCharacters();
        Gen.GenerateBackgrounds();
        Gen.GenerateAudio();
        Gen.GenerateMusic();
        characters.ImportNameAliases();
        SetSpeakerKinds(characters, settings);
    }

    /// <summary>Makes the speakers and places, fills the flowchart from the script, and puts on the story's skin.</summary>
    public void Import(string? interfaceFolder, bool checkArt = true)
    {
        Gen.CharacterGenerator!.Generate();
        Gen.BackgroundGenerator!.Generate();
        if (checkArt) CheckArt();
        _tool.GetComponent<MusicAndSoundData>()!.GetMusicAndSoundData();
        _tool.GetComponent<CommandProcessor>()!.GetAllCommands();
        Gen.ExecuteCommand();
        if (interfaceFolder is not null && Directory.Exists(interfaceFolder)) Skin();
    }

    /// <summary>The block the episode starts in: it starts or resumes the story at the first fork.</summary>
    public void AddEntry(EpisodeSettings settings)
    {
        var start = settings.Start ?? Gen.Nodes.Select(n => n.fork).FirstOrDefault(f => f.Length > 0) ?? "";
        var entry = Velnor.Importer.CreateBlock(Gen, settings.Entry);
        var startOrLoad = new StartOrLoad { StartBlock = start };
        if (settings.StartObject is { } path) startOrLoad.startObject = Find(path);
        Velnor.Importer.Append(Gen, entry, startOrLoad);
        FlowchartObject.Add(new GameStarted { parentBlock = entry });
    }

    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = _scene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root?.Find(parts[1]);
    }

    /// <summary>The objects of the episode's own that its scene file holds; the stage and the tool are not among them.</summary>
    public IReadOnlyList<SceneObject> Written => [StoryDbObject, Characters, Backgrounds, FlowchartObject];

    /// <summary>Every place needs its picture, and every speaker but the narrator and the hero a figure.</summary>
    void CheckArt()
    {
        int FirstLine(Func<EpisodeNode, bool> uses) => Array.FindIndex(Gen.Nodes, n => uses(n));
        foreach (var place in Gen.BackgroundGenerator!.backgrounds.Where(b => b.sprite is null))
            Gen.ProblemAt(FirstLine(n => n.background.Trim() == place.id), "QA108",
                $"no picture of the place \"{place.id}\" in {Gen.GetBackgroundPathNoAsset}/");
        // A speaker the alias list lacks is told of at its lines, as no speaker at all.
        foreach (var speaker in Gen.CharacterGenerator!.characters.Where(c => c.type == CharacterType.NPC && c.character.portraits.Count == 0
            && Gen.CharacterGenerator.aliases.Any(a => a.id == c.id)))
            Gen.ProblemAt(FirstLine(n => Gen.CharacterGenerator.GetIdByAlias(n.npc) == speaker.id), "QA108",
                $"no figure of \"{speaker.id}\" in {Gen.GetCharacterPathNoAsset}/{speaker.id}/Portraits/");
    }

    SayDialog? Dialog(string name) => Stage.Find("Dialogs/" + name)?.GetComponent<SayDialog>();

    void AddVariables(EpisodeSettings settings)
    {
        // The hero's name and the status scenes' flag are read by the game in every episode.
        var wanted = new JsonObject { ["Name"] = "", [StartOrLoad.StatusScenes] = false };
        foreach (var (key, value) in settings.Variables ?? []) wanted[key] = value?.DeepClone();
        foreach (var (key, value) in wanted)
        {
            Variable variable = value?.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.Number => new IntegerVariable { Key = key, Value = (int)value },
                System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => new BooleanVariable { Key = key, Value = (bool)value },
                _ => new StringVariable { Key = key, Value = (string?)value ?? "" },
            };
            Flowchart.variables.Add(variable);
        }
    }

    static void SetSpeakerKinds(CharacterGenerator characters, EpisodeSettings settings)
    {
        foreach (var (alias, kind) in settings.Speakers ?? [])
        {
            var at = characters.aliases.FindIndex(a => a.alias == alias);
            if (at < 0 || !Enum.TryParse<CharacterType>((string?)kind, out var type)) continue;
            var entry = characters.aliases[at];
            entry.characterType = type;
            characters.aliases[at] = entry;
        }
        characters.Reindex();
    }

    void Skin()
    {
        var before = Stage.SelfAndDescendants().SelectMany(o => o.GetComponents<Image>()).ToDictionary(i => i, i => i.Sprite);
        var elements = Stage.SelfAndDescendants().SelectMany(o => o.GetComponents<Component>()).Where(c => c is IUIElement)
            .SelectMany(c => SpriteFields(c).Select(f => (c, f, f.GetValue(c)))).ToList();
        var loader = _tool.GetComponent<UILoader>()!;
        loader.Load(_scene);
        loader.Apply(Gen);
        foreach (var (image, sprite) in before)
            if (image.Sprite is { } now && now != sprite) Skinned.Add((image, now));
        foreach (var (component, field, sprite) in elements)
            if (field.GetValue(component) is Sprite now && now != sprite) SkinnedFields.Add((component, field.Name, now));
    }

    static IEnumerable<System.Reflection.FieldInfo> SpriteFields(Component component) =>
        component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(f => f.FieldType == typeof(Sprite));

    public void Dispose() => _run.Dispose();

    /// <summary>Builds a story database from the scene-file fields of story.json; its pictures are only named.</summary>
    public static StoryDB ReadDatabase(JsonObject fields, SceneTypes types)
    {
        var file = new JsonObject
        {
            ["format"] = SceneFile.FormatVersion,
            ["objects"] = new JsonArray(new JsonObject
            {
                ["name"] = "StoryDB",
                ["components"] = new JsonArray(new JsonObject { ["type"] = "StoryDB", ["fields"] = fields.DeepClone() }),
            }),
        };
        var roots = SceneFile.Read("story.json", file.ToJsonString(), types).BuildRoots();
        return roots[0].GetComponent<StoryDB>()!;
    }

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
