using Quorlin.Engine;

/// <summary>One wardrobe item as authored: its phrase key and its picture.</summary>
public sealed class CharacterElement
{
    public string textDescription = "";
    public Sprite? sprite;

    public CharacterElement() { }

    public CharacterElement(string text, Sprite? sprite)
    {
        textDescription = text;
        this.sprite = sprite;
    }

    /// <summary>Where this very element sits in the list; −1 when it is not there.</summary>
    public int GetDatabaseID(List<CharacterElement> elements) => elements.FindIndex(e => ReferenceEquals(e, this));
}
