using System.Numerics;
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>Makes scene objects from a template, one for each name of a script's list.</summary>
public abstract class AssetGenerator : Component
{
    public Transform? root;
    public Template? template;

    public abstract void Generate();

    protected DrunkGen Driver => GetComponent<DrunkGen>() ?? throw new InvalidOperationException($"{GetType().Name} works beside the import driver.");

    protected SceneObject Copy(string name)
    {
        var made = (template ?? throw new InvalidOperationException($"{GetType().Name} has no template to copy.")).Make();
        made.Name = name;
        made.SetParent(root?.Object);
        return made;
    }
}

/// <summary>A speaker of the script: its character object and its kind.</summary>
public struct CharacterData
{
    public Character character;
    public string id;
    public CharacterType type;

    public CharacterData(Character character) : this(character, CharacterType.NPC) { }

    public CharacterData(Character character, CharacterType type)
    {
        this.character = character;
        id = character.Object.Name;
        this.type = type;
    }
}

/// <summary>Makes one character object per speaker, with its portraits and emotions, and finds speakers by alias.</summary>
public sealed class CharacterGenerator : AssetGenerator
{
    /// <summary>The character id of the player's hero.</summary>
    public const string Hero = "GG";

    public string nameAliasData = "";
    public List<CharacterData> characters = [];
    public List<CharacterNameAlias> aliases = [];
    public SayDialog? authorDialog;
    public SayDialog? ggDialog;
    public SayDialog? npcDialog;

    readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    public void ImportNameAliases() => aliases = CharacterNameAlias.ReadList(nameAliasData);

    public override void Generate()
    {
        var gen = Driver;
        if (root is not null) Utility.DestroyChilds(root);
        characters = [];
        foreach (var name in gen.characters)
        {
            var kind = GetTypeByAlias(name);
            var id = GetIdByAlias(name) is { Length: > 0 } known ? known : name;
            LoadCharacterData(gen, id, name, kind);
        }
    }

    public void ImportCharacters() =>
        characters = [.. Driver.Scene.FindAll<Character>().Select(c => new CharacterData(c))];

    void LoadCharacterData(DrunkGen gen, string id, string name, CharacterType type)
    {
        var made = Copy(id);
        // A character the story gives a wardrobe of their own wears what the player chose for them.
        if (type == CharacterType.NPC && gen.storyDB?.npcCustomItems?.GetNPC(id) is not null) MakeCustomizable(made);
        var character = made.GetComponent<Character>()!;
        character.nameText = name;
        try
        {
            var folder = gen.GetCharacterPathNoAsset + "/" + id;
            var portraits = Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder + "/Portraits", ".png");
            Log.Info($"{folder}/Portraits {portraits.Count}");
            var emotions = Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder + "/Emotions/1", ".png");
            character.portraits = [.. portraits];
            if (emotions.Count > 0 && made.GetComponent<ExtendedCharacter>() is { } drawer && drawer is not ExtendedHero)
            {
                drawer.emotions = [.. emotions];
                Utility.DestroyChilds(made);
                for (var i = 1; i <= emotions.Count; i++) new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).SetParent(made);
            }
            characters.Add(new CharacterData(character, type));
            if (id == Hero) MakeHero(gen, made);
        }
        catch (IOException e)
        {
            // A folder that cannot be read leaves the character as the template made it; the build reports its pictures.
            Log.Info(e.Message);
        }
        character.setSayDialog = type switch { CharacterType.AUTHOR => authorDialog, CharacterType.GG => ggDialog, _ => npcDialog };
    }

    // The game finds the wardrobe by the object's name, which is the character's id.
    static void MakeCustomizable(SceneObject made)
    {
        if (made.GetComponent<ExtendedCharacter>() is { } plain) SceneObject.DestroyImmediate(plain);
        made.Add(new CustomizableCharacter());
    }

    static void MakeHero(DrunkGen gen, SceneObject made)
    {
        Utility.DestroyChilds(made);
        if (made.GetComponent<ExtendedCharacter>() is { } plain) SceneObject.DestroyImmediate(plain);
        var hero = made.Add(new ExtendedHero());
        foreach (var body in Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, gen.GetGGPathNoAssets + "/Portraits", ".png"))
        {
            var folder = gen.GetGGPathNoAssets + "/Emotions/" + body.Name;
            var faces = Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder, ".png");
            hero.AddAtlas(CreateSpriteAtlas(faces, folder, body.Name));
            AddTransformsToGG(faces.Count, hero);
        }
    }

    /// <summary>Numbered emotion objects under the hero, made once, by the first body type that has faces.</summary>
    public static void AddTransformsToGG(int count, ExtendedHero hero)
    {
        if (hero.Object.Children.Count > 0) return;
        for (var i = 1; i <= count; i++) new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).SetParent(hero.Object);
    }

    /// <summary>An atlas is the folder its pictures lie in; the game loads it by that key.</summary>
    public static SpriteAtlas CreateSpriteAtlas(List<Sprite> sprites, string path, string name) => new(path, sprites);

    public void GenerateAtlases()
    {
        var gen = Driver;
        foreach (var name in gen.characters)
        {
            if (GetIdByAlias(name) is not { Length: > 0 } id || id == Hero) continue;
            var folder = gen.GetCharacterPathNoAsset + "/" + id;
            var portraits = Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder + "/Portraits", ".png");
            var emotions = Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder + "/Emotions/1", ".png");
            Log.Info("EmoDATA:" + emotions.Count);
            if (portraits.Count > 0) CreateSpriteAtlas(portraits, folder + "/Portraits", id);
            if (emotions.Count > 0) CreateSpriteAtlas(emotions, folder + "/Emotions/1", id);
        }
    }

    // The first entry of each alias, so that every line's lookup costs the same however long the list.
    List<CharacterNameAlias>? _indexed;
    int _indexedCount;
    Dictionary<string, CharacterNameAlias> _byAlias = new(StringComparer.Ordinal);

    /// <summary>Takes in changes made to the entries of the alias table.</summary>
    public void Reindex()
    {
        _byAlias = new Dictionary<string, CharacterNameAlias>(StringComparer.Ordinal);
        foreach (var entry in aliases) _byAlias.TryAdd(entry.alias, entry);
        _indexed = aliases;
        _indexedCount = aliases.Count;
    }

    Dictionary<string, CharacterNameAlias> ByAlias()
    {
        if (!ReferenceEquals(_indexed, aliases) || _indexedCount != aliases.Count) Reindex();
        return _byAlias;
    }

    public string? GetIdByAlias(string alias) => ByAlias().TryGetValue(alias.TrimEnd(), out var entry) ? entry.id : null;

    public CharacterType GetTypeByAlias(string alias) => ByAlias().TryGetValue(alias, out var entry) ? entry.characterType : CharacterType.NPC;

    public Character? GetCharacter(string id, bool getByAlias)
    {
        var key = getByAlias ? GetIdByAlias(id) : id;
        foreach (var record in characters)
            if (record.id == key) return record.character;
        return null;
    }

    public CharacterType GetCharacterType(string id, bool getByAlias)
    {
        var key = getByAlias ? GetIdByAlias(id) : id;
        foreach (var record in characters)
            if (record.id == key) return record.type;
        return CharacterType.NPC;
    }

    /// <summary>Tells the author of a speaker the alias list does not know, with the nearest alias it does.</summary>
    public void ReportUnknown(DrunkGen gen, string npc)
    {
        var name = npc.TrimEnd();
        // Told once, at the first line the name speaks.
        if (!_unknown.Add(name)) return;
        var near = aliases.Select(a => a.alias).Where(a => a.Length > 0).MinBy(a => CommandProcessor.Distance(a, name));
        var hint = near is not null && CommandProcessor.Distance(near, name) <= Math.Max(2, name.Length / 3) ? $"; did you mean \"{near}\"?" : "";
        gen.Problem("QA012", $"no speaker \"{name}\" in aliases.txt{hint}");
    }
}

/// <summary>A place of the script: its name and its picture.</summary>
public sealed class Background
{
    public Sprite? sprite;
    public string id;

    public Background(string name, string path)
    {
        id = name;
    }
}

/// <summary>Makes one background object per place of the script, side by side, and finds their camera views.</summary>
public sealed class BackgroundGenerator : AssetGenerator
{
    public Vector2 offset;
    public List<Background> backgrounds = [];

    public override void Generate()
    {
        var gen = Driver;
        backgrounds = [.. gen.backgrounds.Select(name => new Background(name, gen.GetBackgroundPath) { sprite = Utility.GetSprite(gen.Folders, gen.GetBackgroundPath, name) })];
        if (root is not null) Utility.DestroyChilds(root);
        for (var k = 0; k < backgrounds.Count; k++)
        {
            var record = backgrounds[k];
            var made = Copy(record.id);
            if (record.sprite is not null && made.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = record.sprite;
            made.Transform.LocalPosition += new Vector2(offset.X * k, offset.Y);
        }
    }

    public View? GetView(string background, CharacterType type)
    {
        try
        {
            var name = string.IsNullOrEmpty(background) ? null : background.Trim();
            if (name is null || backgrounds.All(b => b.id != name))
            {
                Log.Info(name + " not found . skipping");
                return null;
            }
            var place = Driver.Scene.FindByName(name);
            var child = type switch { CharacterType.NPC => "NPC", CharacterType.AUTHOR => "AUTHOR", CharacterType.GG => "GG", _ => null };
            if (child is null)
            {
                Log.Info("Unknown error in Get View");
                return null;
            }
            return place?.Find(child)?.GetComponent<View>();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}

/// <summary>One music or sound clip of the script.</summary>
public sealed class AudioData
{
    public string audioID;
    public AudioClip? clip;

    public AudioData(string id, string path)
    {
        audioID = id;
        clip = AudioClip.Reference(path + id);
    }
}

/// <summary>The clips the script's music and sound columns name.</summary>
public sealed class MusicAndSoundData : Component
{
    public string importFolderName = "Audio/";
    public List<AudioData> musicData = [];

    public void GetMusicAndSoundData()
    {
        var gen = GetComponent<DrunkGen>() ?? throw new InvalidOperationException("The audio list works beside the import driver.");
        musicData = [];
        foreach (var name in gen.music.Concat(gen.audio))
            if (!string.IsNullOrEmpty(name) && musicData.All(d => d.audioID != name)) musicData.Add(new AudioData(name, importFolderName));
    }

    public AudioClip? GetMusic(string id) => musicData.FirstOrDefault(d => d.audioID == id)?.clip;
}
