using System.Globalization;
using System.Text;
using Quorlin.Engine;
using Tavrin;

/// <summary>Gives the hero the name the player types: the story's "Name" variable, the saved characters and the name tags.</summary>
public sealed class NameChange : Component
{
    /// <summary>The story variable later lines read the name from, as "{$Name}".</summary>
    public const string NameVariable = "Name";
    const string StringType = "Tavrin.StringVariable";

    public string nameString = "";
    public TextInput? name;
    public Character? character1;
    public Character? character2;
    public SceneObject? parentGO;
    public Flowchart? flowchart;
    public string? charName;

    /// <summary>The name a player who types nothing gets: the default as a phrase in the language shown, or as written.</summary>
    public string DefaultName => Localization.GetOrKey(nameString);

    protected override void OnCreate() => name?.ValueChanged.AddListener(KeepDrawable);

    protected override void OnEnable()
    {
        Prefill();
        // Before a name is chosen there is nothing to put back, and writing none would blank a name saved earlier.
        if (string.IsNullOrEmpty(charName)) return;
        Apply(charName);
    }

    // The hint is the name kept when nothing is typed; a name given before comes back into the field to be kept or changed.
    void Prefill()
    {
        if (name is null) return;
        if (name.Placeholder is { } hint) hint.Text = DefaultName;
        if (name.Text.Length == 0 && character1 is not null && CharacterData.GetName(character1.Object.Name) is { Length: > 0 } given)
            name.SetTextWithoutNotify(given);
    }

    /// <summary>Takes the typed name, or the default when nothing but spaces was typed, and closes the panel.</summary>
    public void Change()
    {
        var typed = name?.Text.Trim();
        charName = string.IsNullOrEmpty(typed) ? DefaultName : typed;
        Apply(charName);
        UIOverlay.Show();
        parentGO?.SetActive(false);
    }

    void Apply(string chosen)
    {
        flowchart?.SetStringVariable(NameVariable, chosen);
        // Appended every time on purpose: the newest entry is the last one restored, so it wins.
        Story.GetStoryData().variables.Add(new SerializedVariable(NameVariable, chosen, StringType));
        foreach (var character in new[] { character1, character2 })
        {
            if (character is null) continue;
            CharacterData.SetName(character.Object.Name, chosen);
            character.nameText = chosen;
        }
    }

    /// <summary>Confirms the name panel: the naming on it takes the name, then the story it was shown before begins.</summary>
    public static void Confirm(SceneObject panel)
    {
        if (panel.GetComponentInChildren<NameChange>(includeInactive: true) is { } naming) naming.Change();
        else
        {
            Log.Warning(panel.Path + ": the name panel has no naming to take the name; it closes with the hero's name unchanged");
            panel.SetActive(false);
        }
        StartOrLoad.BeginAfterIntro(panel);
    }

    // A letter no font of the field can draw would show as a box on every name tag, so it is not taken.
    void KeepDrawable(string typed)
    {
        if (name?.TextLabel is not { } label) return;
        var (face, _, _) = Fonts.Library.Resolve(label.Font, label.Weight, label.Italic);
        var kept = new StringBuilder(typed.Length);
        var letters = StringInfo.GetTextElementEnumerator(typed);
        while (letters.MoveNext())
        {
            var letter = (string)letters.Current;
            if (letter.EnumerateRunes().All(r => Drawable(face, r.Value))) kept.Append(letter);
        }
        if (kept.Length != typed.Length) name.SetTextWithoutNotify(kept.ToString());
    }

    static bool Drawable(SkiaSharp.SKTypeface face, int codepoint) =>
        Fonts.Library.Covers(face, codepoint) || Fonts.Library.Fallbacks.Any(f => Fonts.Library.Covers(f, codepoint));
}

/// <summary>Shows a character under the name saved for it in the current story, or under a default name when none was saved.</summary>
public sealed class VornetNameChange : Component
{
    const string DefaultName = "Vornet";

    protected override void OnStart()
    {
        if (GetComponent<Character>() is not { } character) return;
        var id = Object.Name;
        var saved = Player.GetPurchasedItems(Story.Instance.storyData?.storyID ?? Story.Instance.storyID).story.characterDatas.FirstOrDefault(c => c.id == id)?.characterName;
        var shown = string.IsNullOrWhiteSpace(saved) ? DefaultName : saved;
        Log.Info("Character name " + shown);
        character.nameText = shown;
    }
}
