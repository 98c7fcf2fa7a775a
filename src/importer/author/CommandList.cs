using System.Text;
using Tavrin;

namespace Quorlin.Importer;

/// <summary>Every kind of story command, by category, with its name and what it does, as an author places them.</summary>
public static class CommandList
{
    public sealed record Entry(Type Type, string Category, string Name, string Help);

    /// <summary>The commands an author can place, by category and name; those placed only by the game come last, without a category.</summary>
    public static IReadOnlyList<Entry> Entries() =>
        [.. typeof(Command).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Command)) && !t.IsAbstract)
            .Select(t => CommandInfoAttribute.Of(t) is { } info
                ? new Entry(t, info.Category, info.CommandName.Length > 0 ? info.CommandName : t.Name, info.HelpText)
                : new Entry(t, CommandInfoAttribute.Hidden, t.Name, ""))
            .OrderBy(e => e.Category.Length == 0)
            .ThenBy(e => e.Category, StringComparer.Ordinal)
            .ThenBy(e => e.Name, StringComparer.Ordinal)];

    public static string Listing()
    {
        var text = new StringBuilder();
        string? category = null;
        foreach (var entry in Entries())
        {
            if (entry.Category != category)
            {
                category = entry.Category;
                text.AppendLine(category.Length > 0 ? category : "Placed by the game, not offered to authors");
            }
            text.Append("  ").Append(entry.Name);
            if (entry.Name != entry.Type.Name) text.Append(" (").Append(entry.Type.Name).Append(')');
            if (entry.Help.Length > 0) text.Append(": ").Append(entry.Help);
            text.AppendLine();
            foreach (var field in entry.Type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                if (Attribute.GetCustomAttribute(field, typeof(TooltipAttribute)) is TooltipAttribute tip)
                    text.Append("      ").Append(field.Name).Append(": ").AppendLine(tip.Text);
        }
        return text.ToString();
    }
}
