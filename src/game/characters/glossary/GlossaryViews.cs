using Quorlin.Engine;
using Tavrin;
using Label = Quorlin.Engine.Label;

/// <summary>One tile of the glossary's grid: a button with the character's picture.</summary>
public sealed class CharPreviewUI : Component
{
    public Button? button;
    public Image? charImage;
    public int id;
    public PortraitLayers? layers;

    public void Init(Sprite? sprite)
    {
        if (sprite is null || charImage is null) return;
        charImage.Sprite = sprite;
        charImage.PreserveAspect = true;
    }
}

/// <summary>The card of a met character: name, a larger picture, and what they are like.</summary>
public sealed class CharInfoUI : Component
{
    public Label? nameText;
    public Image? characterImage;
    public Label? infoText;
    public Label? likeText;
    public Label? dislikeText;
    public PortraitLayers? layers;

    public void Load(CharInfo info)
    {
        // Each card opens at its top, whatever the last one was scrolled to.
        GetComponentInChildren<ScrollView>(includeInactive: true)?.ScrollToStart();
        var given = CharacterData.GetName(info.id);
        if (string.IsNullOrEmpty(given)) Phrase(nameText, info.characterName);
        else Typed(nameText, given);
        var picture = info.GetCharacterSprite();
        if (characterImage is not null)
        {
            characterImage.Sprite = picture;
            characterImage.PreserveAspect = true;
        }
        layers?.Show(info.Likeness(picture));
        Phrase(infoText, info.characterInfo);
        Phrase(likeText, info.characterLikes);
        Phrase(dislikeText, info.characterDislikes);
    }

    // Texts are phrase keys, kept in the language shown; a key without a translation shows as it stands.
    static void Phrase(Label? label, string key)
    {
        if (label is null) return;
        label.Literal = false;
        if (label.GetComponent<LocalizedText>() is { } phrase)
        {
            phrase.Enabled = true;
            phrase.FallbackText = key;
            phrase.Term = key;
        }
        else label.Text = Localization.GetOrKey(key);
    }

    // A name the player gave is theirs, shown as typed in every language.
    static void Typed(Label? label, string name)
    {
        if (label is null) return;
        if (label.GetComponent<LocalizedText>() is { } phrase) phrase.Enabled = false;
        label.Literal = true;
        label.Text = name;
    }
}

/// <summary>The layers of a still portrait on one canvas, so that a body, a face and clothes line up.</summary>
public sealed class PortraitLayers : Component
{
    public Image? race;
    public Image? emotion;
    public Image? cloth;
    public Image? hair;
    public Image? jewelry;

    public void Show(CharacterElements look, Material? material = null)
    {
        Put(race, look.race, material);
        Put(emotion, look.emotion, material);
        Put(cloth, look.cloth, material);
        Put(hair, look.hair, material);
        Put(jewelry, look.jewelry, material);
    }

    static void Put(Image? image, Sprite? sprite, Material? material)
    {
        if (image is null) return;
        image.Object.SetActive(sprite is not null);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Material = material;
    }
}
