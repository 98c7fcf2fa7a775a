using Quorlin.Engine;

namespace Velnor;

/// <summary>An episode script: one line object per script line, in script order.</summary>
public sealed class Episode
{
    public EpisodeNode[] nodes = [];

    /// <summary>Reads a script: a bare JSON array of line objects.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not such an array.</exception>
    public static Episode Parse(string text)
    {
        var episode = JsonFields.FromJson<Episode>("{\"nodes\":" + text + "}");
        episode.nodes ??= [];
        foreach (var node in episode.nodes) node?.Normalize();
        episode.nodes = [.. episode.nodes.Select(n => n ?? new EpisodeNode())];
        return episode;
    }

    public List<string> GetCharacterNodes() => [.. nodes.Select(n => n.npc)];
    public List<string> GetSoundNodes() => [.. nodes.Select(n => n.sound)];
    public List<string> GetMusicNodes() => [.. nodes.Select(n => n.music)];
    public List<string> GetBackgroundNodes() => [.. nodes.Select(n => n.background)];
}

/// <summary>One script line; a key that is missing reads as the empty value of its type.</summary>
public sealed class EpisodeNode
{
    public string fork = "";
    public string background = "";
    public string music = "";
    public string sound = "";
    public string npc = "";
    public string emotion = "";
    public string whats_up = "";
    public string text = "";
    public string choice = "";
    public string affinity = "";
    public int cost;

    // A key written as null reads like a missing one.
    internal void Normalize()
    {
        fork ??= "";
        background ??= "";
        music ??= "";
        sound ??= "";
        npc ??= "";
        emotion ??= "";
        whats_up ??= "";
        text ??= "";
        choice ??= "";
        affinity ??= "";
    }

    public override string ToString() => "FORK:" + fork + " BG:" + background + " NPC: " + npc + " EMO: " + emotion + " TXT: " + text;
}

/// <summary>Who speaks a line, which picks its say dialog and its camera view.</summary>
public enum CharacterType { NPC = 0, AUTHOR = 1, GG = 2 }

/// <summary>One entry of the speaker alias list: the name a script writes, and the character it stands for.</summary>
public struct CharacterNameAlias(string id, string alias)
{
    public string id = id;
    public string alias = alias;
    public CharacterType characterType = CharacterType.NPC;

    /// <summary>Reads an alias list: "alias:id" a line; blank lines are skipped, and a line without ':' names itself.</summary>
    public static List<CharacterNameAlias> ReadList(string text)
    {
        var entries = new List<CharacterNameAlias>();
        foreach (var line in text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None))
        {
            if (line.Length == 0) continue;
            var parts = line.Split(':');
            entries.Add(new CharacterNameAlias(parts.Length > 1 ? parts[1] : parts[0], parts[0]));
        }
        return entries;
    }
}
