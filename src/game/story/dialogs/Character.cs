using Quorlin.Engine;

namespace Tavrin;

/// <summary>A speaker of a story: name, colour, portraits and, when drawn in layers, a drawer.</summary>
public sealed class Character : Component
{
    public string nameText = "";
    public Color nameColor = Color.Hex("#1f5a63");
    public string silhouetteId = "";
    public List<Sprite> portraits = [];
    public SayDialog? setSayDialog;
    public ExtendedCharacter? extendedCharacter;

    ICharacterDrawer? _characterDrawer;

    public string NameText { get => nameText; set => nameText = value; }
    public Color NameColor => nameColor;
    public string SilhouetteId => silhouetteId;
    public SayDialog? SetSayDialog => setSayDialog;

    /// <summary>The portrait drawer on the character's object, or one given by the story; with none, the character speaks as a narrator does.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public ICharacterDrawer? CharacterDrawer
    {
        // A drawer put on the object after the character still counts.
        get => _characterDrawer ??= IsAttached ? GetComponent<ICharacterDrawer>() : null;
        set => _characterDrawer = value;
    }

    protected override void OnCreate()
    {
        _characterDrawer ??= GetComponent<ICharacterDrawer>();
        extendedCharacter ??= GetComponent<ExtendedCharacter>();
    }

    public Sprite? GetPortrait(string name) => portraits.FirstOrDefault(p => p.Name == name);

    public override string ToString() => IsAttached ? Object.Name : nameText;
}
