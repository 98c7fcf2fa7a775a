using System.Globalization;
using System.Text;

namespace Quorlin.Engine;

/// <summary>A stretch of text in one style, or one inline sprite.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color, int Sprite = -1);

/// <summary>Reads the small markup labels understand: b, i, color and sprite tags.</summary>
public static class RichText
{
    // A "<" that must be shown as it is travels as this private character, so no tag can be made of it.
    internal const char LiteralLessThan = '\uE03C';

    /// <summary>Makes a text show as typed inside marked-up text: a player's name, a variable's value.</summary>
    public static string Escape(string? text) => (text ?? "").Replace('<', LiteralLessThan);

    /// <summary>The text with its markup removed, as a reader sees it.</summary>
    public static string Plain(string text) => string.Concat(Parse(text).Select(r => r.Sprite >= 0 ? "\uFFFC" : r.Text)).Replace(LiteralLessThan, '<');

    public static List<TextRun> Parse(string text, bool literal = false)
    {
        var runs = new List<TextRun>();
        if (literal)
        {
            runs.Add(new TextRun(text.Replace(LiteralLessThan, '<'), false, false, null));
            return runs;
        }
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var current = new StringBuilder();
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString().Replace(LiteralLessThan, '<'), bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null));
            current.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), out var tag, out var value))
                {
                    Flush();
                    switch (tag)
                    {
                        case "b": bold++; break;
                        case "/b": bold = Math.Max(0, bold - 1); break;
                        case "i": italic++; break;
                        case "/i": italic = Math.Max(0, italic - 1); break;
                        case "color": colors.Push(value is { } v && Color.TryHex(v, out var col) ? col : Color.White); break;
                        case "/color": if (colors.Count > 0) colors.Pop(); break;
                        case "sprite":
                            runs.Add(new TextRun("\uFFFC", bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null,
                                int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0));
                            break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            current.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    static bool TryTag(ReadOnlySpan<char> inside, out string tag, out string? value)
    {
        value = null;
        var eq = inside.IndexOf('=');
        var name = (eq >= 0 ? inside[..eq] : inside).Trim().ToString().ToLowerInvariant();
        if (eq >= 0) value = inside[(eq + 1)..].Trim().Trim('"').ToString();
        tag = name;
        return name switch
        {
            "b" or "/b" or "i" or "/i" or "/color" => eq < 0,
            "color" => value is not null && Color.TryHex(value, out _),
            "sprite" => value is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0,
            _ => false,
        };
    }
}
