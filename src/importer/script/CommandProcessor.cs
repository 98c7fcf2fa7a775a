using System.Text.RegularExpressions;
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>The keyword registry: splits a line's bracketed commands and hands each to the handler of its keyword.</summary>
public sealed partial class CommandProcessor : Component
{
    public string commandLine = "";
    public DrunkGen? drunkGen;
    public List<BaseCommand> commands = [];
    public string m_message = "message";

    public string update => "Update " + commands.Count;

    /// <summary>Rebuilds the registry: one fresh handler of every keyword class, in the order they are declared.</summary>
    public void GetAllCommands()
    {
        commands = [.. Utility.FindAllDerivedTypes<BaseCommand>().Select(t => (BaseCommand)Activator.CreateInstance(t)!)];
    }

    /// <summary>Runs the keywords of one command text that belong to <paramref name="queryType"/>.</summary>
    public void ProcessCommand(DrunkGen gen, EpisodeNode node, Block? block, string command, BaseCommand.EQueryOrder queryType, int index)
    {
        if (string.IsNullOrEmpty(command))
        {
            m_message = "Command is empty";
            return;
        }
        if (queryType == BaseCommand.EQueryOrder.PostSay) CheckBrackets(gen, command);
        foreach (Match match in Bracket().Matches(command))
        {
            var parts = match.Groups[1].Value.Split('=', ';');
            var keyword = parts[0];
            var handler = commands.FirstOrDefault(c => c.GetAlias() == keyword);
            if (handler is null)
            {
                m_message = "Command Not Found " + keyword;
                // Both passes read every bracket; the problem is told once.
                if (queryType == BaseCommand.EQueryOrder.PostSay) gen.Problem("QA101", $"unknown keyword \"{keyword}\"{Suggest(keyword)}");
                continue;
            }
            if (handler.QueryOrder == queryType) handler.Execute(gen, node, block, parts[1..]);
        }
    }

    /// <summary>Tells of what the brackets leave unread: one not closed on its line, and words outside any.</summary>
    static void CheckBrackets(DrunkGen gen, string command)
    {
        var broken = false;
        for (var at = command.IndexOf('[', StringComparison.Ordinal); at >= 0; at = command.IndexOf('[', at + 1))
        {
            var close = command.IndexOf(']', at + 1);
            var open = command.IndexOf('[', at + 1);
            var end = command.IndexOfAny(['\n', '\r'], at + 1);
            broken |= close < 0 || (open >= 0 && open < close) || (end >= 0 && end < close);
            if (close < 0 || (open >= 0 && open < close))
                gen.Problem("QA118", $"\"{Snippet(command, at, open >= 0 && (close < 0 || open < close) ? open : command.Length)}\" is not closed; end it with ]");
            else if (end >= 0 && end < close)
                gen.Problem("QA118", $"\"{Snippet(command, at, end)}\" breaks over a line; keep a bracket on one line");
            else if (close == at + 1)
                gen.Warning("QA126", "\"[]\" holds no keyword and does nothing");
        }
        var outside = Bracket().Replace(command, " ").Trim();
        if (outside.Length > 0 && !broken)
            gen.Warning("QA126", $"\"{(outside.Length > 30 ? outside[..30] + "…" : outside)}\" lies outside the brackets and is not read; a keyword is written [keyword=arg;arg]");
    }

    static string Snippet(string text, int from, int to)
    {
        var piece = text[from..Math.Min(to, text.Length)].TrimEnd();
        return piece.Length > 30 ? piece[..30] + "…" : piece;
    }

    /// <summary>Whether a keyword of the line makes the line's fork a branch of a menu, as an option's fork is.</summary>
    public bool OpensBranch(EpisodeNode node)
    {
        foreach (Match match in Bracket().Matches(node.whats_up))
        {
            var keyword = match.Groups[1].Value.Split('=', ';')[0];
            if (commands.FirstOrDefault(c => c.GetAlias() == keyword) is { } handler && handler.OpensBranch(node)) return true;
        }
        return false;
    }

    string Suggest(string keyword)
    {
        var known = commands.Select(c => c.GetAlias()).Where(a => a.Length > 0).Distinct().ToList();
        var near = known.FirstOrDefault(a => string.Equals(a, keyword, StringComparison.OrdinalIgnoreCase))
            ?? known.OrderBy(a => Distance(a, keyword)).FirstOrDefault(a => Distance(a, keyword) <= 2);
        return near is null ? "; the keywords are " + string.Join(", ", known) : $"; did you mean \"{near}\"?";
    }

    /// <summary>How many letters one word needs changed to become the other.</summary>
    public static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    [GeneratedRegex(@"\[(.+?)\]")]
    private static partial Regex Bracket();
}

/// <summary>The handler of one script keyword.</summary>
public abstract class BaseCommand
{
    /// <summary>The pass in which a handler acts: before or after the line's dialogue.</summary>
    public enum EQueryOrder { PreSay = 1, PostSay = 2 }

    public abstract string GetAlias();

    public virtual EQueryOrder QueryOrder => EQueryOrder.PostSay;

    public abstract List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args);

    public virtual void AddComand(Block block, Component component) { }

    /// <summary>Whether the line's fork is a branch that the story enters from a menu, and joins again after it.</summary>
    public virtual bool OpensBranch(EpisodeNode node) => false;

    /// <summary>The speaker of a line, by the alias its "npc" names.</summary>
    protected static Character? Speaker(DrunkGen gen, EpisodeNode node) => gen.CharacterGenerator?.GetCharacter(node.npc.TrimEnd(), true);

    /// <summary>A speaker who has faces shows none on a line that names no emotion, so the author hears of it.</summary>
    protected static void CheckFace(DrunkGen gen, Character speaker, string emotion)
    {
        if (emotion.Length > 0 || speaker.Object.Children.Count == 0) return;
        gen.Warning("QA124", $"{speaker.Object.Name} is drawn without a face on this line; give it an \"emotion\" (1 to {speaker.Object.Children.Count})");
    }

    /// <summary>A whole number argument; a missing or malformed one is reported and gives none.</summary>
    protected int? Number(DrunkGen gen, string[] args, int at, string what)
    {
        var text = args.ElementAtOrDefault(at);
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
        gen.Problem("QA102", string.IsNullOrEmpty(text)
            ? $"\"[{GetAlias()}]\" needs {what}, a whole number"
            : $"{what} of \"[{GetAlias()}]\" must be a whole number, not \"{text}\"");
        return null;
    }

    /// <summary>A text argument that must be there; a missing one is reported.</summary>
    protected string? Required(DrunkGen gen, string[] args, int at, string what)
    {
        var text = args.ElementAtOrDefault(at);
        if (!string.IsNullOrEmpty(text)) return text;
        gen.Problem("QA102", $"\"[{GetAlias()}]\" needs {what}");
        return null;
    }
}
