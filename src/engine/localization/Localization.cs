using CsvHelper;

namespace Quorlin.Engine;

/// <summary>The phrase table of one run: keys to English and Russian texts, and the language shown.</summary>
public sealed class PhraseTable
{
    public static readonly IReadOnlyList<string> Languages = ["English", "Russian"];

    readonly Dictionary<string, string[]> _phrases = new(StringComparer.Ordinal);
    string _language = "English";

    public string Language
    {
        get => _language;
        set
        {
            var language = Languages.FirstOrDefault(l => string.Equals(l, value, StringComparison.OrdinalIgnoreCase)) ?? "English";
            if (language == _language) return;
            _language = language;
            LanguageChanged();
        }
    }

    /// <summary>Two-letter code of the language shown.</summary>
    public string LanguageCode => _language == "Russian" ? "ru" : "en";

    public event Action LanguageChanged = delegate { };

    public int Count => _phrases.Count;

    public IEnumerable<string> Keys => _phrases.Keys;

    /// <summary>Reads a table with the columns key, English, Russian; later tables override earlier keys.</summary>
    public void Load(string csv, string source = "phrases")
    {
        var options = CsvReaderOptions.Default with { Separator = ',' };
        using var reader = CsvReader.Create(System.Text.Encoding.UTF8.GetBytes(csv), options);
        var header = reader.Headers;
        if (header.Count < 3 || header[0] != "key" || header[1] != "English" || header[2] != "Russian")
            throw new InvalidDataException($"{source}(1): the header must be key,English,Russian");
        while (reader.Read())
        {
            if (reader.FieldCount < 3) continue;
            var key = reader.GetString(0);
            if (key.Length == 0) continue;
            _phrases[key] = [reader.GetString(1), reader.GetString(2)];
        }
    }

    public void Set(string key, string english, string russian) => _phrases[key] = [english, russian];

    /// <summary>The text of a key in the language shown; none when the key or its translation is missing.</summary>
    public bool TryGet(string key, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(key) || !_phrases.TryGetValue(key, out var texts)) return false;
        text = texts[_language == "Russian" ? 1 : 0];
        return text.Length > 0;
    }

    public string? Get(string key) => TryGet(key, out var text) ? text : null;

    /// <summary>The text of a key, or the key itself when it has none.</summary>
    public string GetOrKey(string key) => TryGet(key, out var text) ? text : key;

    public bool Has(string key) => _phrases.ContainsKey(key);
}

/// <summary>The phrase table of the current run.</summary>
public static class Localization
{
    static readonly RunLocal<PhraseTable> s_table = new(() => new PhraseTable());

    public static PhraseTable Table => s_table.Value;

    public static string CurrentLanguage
    {
        get => Table.Language;
        set => Table.Language = value;
    }

    public static bool TryGet(string key, out string text) => Table.TryGet(key, out text);

    public static string? Get(string key) => Table.Get(key);

    public static string GetOrKey(string key) => Table.GetOrKey(key);

    public static event Action LanguageChanged
    {
        add => Table.LanguageChanged += value;
        remove => Table.LanguageChanged -= value;
    }
}

/// <summary>A component that shows what a phrase key gives, again whenever the language changes.</summary>
public abstract class LocalizedComponent<TTarget> : Component where TTarget : Component
{
    string _term = "";

    public TTarget? Target { get; set; }

    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            Refresh();
        }
    }

    protected internal override void OnCreate() => Target ??= GetComponent<TTarget>();

    protected internal override void OnEnable()
    {
        Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Localization.LanguageChanged -= Refresh;

    public void Refresh()
    {
        // Setters run while a template is built, before the component sits on its object.
        if (!IsAttached) return;
        Target ??= Object.GetComponent<TTarget>();
        if (Target is not null) Show(Target, _term);
    }

    protected abstract void Show(TTarget target, string term);
}

/// <summary>Keeps a label showing the translation of a phrase key, in the language shown now.</summary>
public sealed class LocalizedText : LocalizedComponent<Label>
{
    /// <summary>Shown when the key has no translation.</summary>
    public string FallbackText { get; set; } = "";
    /// <summary>Applied to the translated text before it is shown, as to fill in a story's variables.</summary>
    public Func<string, string>? Format { get; set; }

    protected override void Show(Label target, string term)
    {
        var text = Localization.TryGet(term, out var translated) ? translated : FallbackText;
        target.Text = Format is null ? text : Format(text);
    }
}

/// <summary>Keeps an image showing the picture that a phrase key names in the language shown now.</summary>
public sealed class LocalizedImage : LocalizedComponent<Image>
{
    /// <summary>Turns the translated text (an asset key) into a picture.</summary>
    public Func<string, Sprite?>? Resolve { get; set; }

    protected override void Show(Image target, string term)
    {
        if (Resolve is null || !Localization.TryGet(term, out var key)) return;
        if (Resolve(key) is { } sprite) target.Sprite = sprite;
    }
}
