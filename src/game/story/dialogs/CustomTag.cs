using Quorlin.Engine;

namespace Tavrin;

/// <summary>An author's own tag for say lines, such as "{w}…{/w}": while it is active, its symbols are written as other text, markup mostly, before a line shows.</summary>
public sealed class CustomTag : Component
{
    static readonly RunLocal<List<CustomTag>> s_active = new(() => []);

    public string tagStartSymbol = "";
    public string tagEndSymbol = "";
    public string replaceTagStartWith = "";
    public string replaceTagEndWith = "";

    public static IReadOnlyList<CustomTag> activeCustomTags => s_active.Value;

    protected override void OnEnable()
    {
        if (!s_active.Value.Contains(this)) s_active.Value.Add(this);
    }

    protected override void OnDisable() => s_active.Value.Remove(this);

    /// <summary>The text with every active tag's symbols replaced, in the order the tags became active.</summary>
    public static string ReplaceTags(string text)
    {
        foreach (var tag in s_active.Value)
        {
            if (tag.tagStartSymbol.Length > 0) text = text.Replace(tag.tagStartSymbol, tag.replaceTagStartWith, StringComparison.Ordinal);
            if (tag.tagEndSymbol.Length > 0) text = text.Replace(tag.tagEndSymbol, tag.replaceTagEndWith, StringComparison.Ordinal);
        }
        return text;
    }
}
