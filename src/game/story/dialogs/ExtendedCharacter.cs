using Quorlin.Engine;

namespace Tavrin;

/// <summary>The portrait drawer of an ordinary story character: its portrait as the body, a face by name, and what the story puts on it.</summary>
public class ExtendedCharacter : Component, ICharacterDrawer
{
    /// <summary>The name a saved look stores for a temporary item that was taken off.</summary>
    public const string ClearedRef = "none";

    public List<Sprite> emotions = [];
    public bool drawCharacterElements;
    public int characterElementsIndex;
    public bool redrawFlag = true;
    public Sprite? temporaryHairSprite;
    public List<Sprite> tempHairSprites = [];
    public Sprite? temporaryClothSprite;
    public List<Sprite> tempClothSprites = [];
    public Sprite? temporaryAcessorySprite;
    public List<Sprite> tempAcessorySprites = [];
    public Material? temporaryCharacterMaterial;
    public List<Material> tempCharacterMaterial = [];
    public List<Sprite> characterElements = [];
    public string? activeEmotion;

    /// <summary>The speaking-character component beside this drawer, whose portraits are the bodies.</summary>
    protected Character? Speaker => IsAttached ? GetComponent<Character>() : null;

    public void DrawCharacter(CharacterDialogElements characterDialog, string emotion) =>
        throw new NotImplementedException("A drawer draws for a line's portrait; use the overload that takes one.");

    // Story commands can only name sprites the importer put into the candidate lists; any other name, "NULL" too, takes the item off.
    public virtual void SetTempCloth(string newRef) => temporaryClothSprite = Named(tempClothSprites, newRef);

    public virtual void SetTempHair(string newRef) => temporaryHairSprite = Named(tempHairSprites, newRef);

    public virtual void SetTempHair(Sprite? newRef) => temporaryHairSprite = newRef;

    public virtual void SetTempCloth(Sprite? newRef) => temporaryClothSprite = newRef;

    public virtual void SetTempAcessory(Sprite? newRef) => temporaryAcessorySprite = newRef;

    public virtual void SetTempAcessory(string newRef) => temporaryAcessorySprite = Named(tempAcessorySprites, newRef);

    public virtual void SetTempCharacterMaterial(string newRef) => temporaryCharacterMaterial = Named(tempCharacterMaterial, newRef);

    /// <summary>A plain character shows a new look at its next line; the hero's drawers redraw at once.</summary>
    public virtual void Redraw(bool val) { }

    /// <summary>Nothing to prepare: a plain character's drawer is ready once its fields are set.</summary>
    public void Init() { }

    public virtual CharacterElements GetCharacterElements(Sprite? portrait, string? emotion)
    {
        var body = portrait ?? (Speaker?.portraits is { Count: > 0 } portraits ? portraits[0] : null);
        return Layers(body, GetEmotion(emotion));
    }

    public virtual void DrawCharacter(CharacterDialogElements elements, Sprite? portrait, string? emotion) =>
        elements.Draw(Layers(portrait, GetEmotion(emotion)));

    public virtual void HideCharacter() { }

    /// <summary>The layers without a body, for drawers that take the body from elsewhere.</summary>
    public virtual CharacterElements GetCharacterElements(string? emotion)
    {
        Log.Info("Emotion " + emotion);
        return Layers(null, string.IsNullOrEmpty(emotion) ? null : GetEmotion(emotion));
    }

    /// <summary>The face of that exact name; letter case counts.</summary>
    public virtual Sprite? GetEmotion(string? emotion) => emotion is null ? null : Named(emotions, emotion);

    public virtual void SetDrawElements(bool val, CharacterElementsIndex index)
    {
        drawCharacterElements = val;
        characterElementsIndex = (int)index;
    }

    public virtual void DrawCharacterElements(CharacterDialogElements elements) { }

    public void AddCharacterElement(Sprite val)
    {
        if (!characterElements.Contains(val)) characterElements.Add(val);
    }

    public void RemoveCharacterElement(Sprite val)
    {
        try
        {
            // Its overlay image stays in the dialog, hidden, because every draw hides the overlays it is not given.
            characterElements.Remove(val);
        }
        catch (Exception e)
        {
            Log.Error("Catched exception in RemoveCharacterElement " + e.Source + " " + e.Message);
        }
    }

    public void AddTempCloth(Sprite sprite) => AddOnce(tempClothSprites, sprite);
    public void AddTempHair(Sprite sprite) => AddOnce(tempHairSprites, sprite);
    public void AddTempAcessory(Sprite sprite) => AddOnce(tempAcessorySprites, sprite);

    public Sprite? GetClothSprite(string id) => Named(tempClothSprites, id);
    public Sprite? GetHairSprite(string id) => Named(tempHairSprites, id);
    public Sprite? GetAcesssorySprite(string id) => Named(tempAcessorySprites, id);
    public Material? GetCharacterMaterial(string id) => Named(tempCharacterMaterial, id);

    public void SetTempAccessory(string newRef) =>
        throw new NotImplementedException("The accessory is set through SetTempAcessory.");

    /// <summary>Hides the overlays of every dialog before a line or a redraw draws its own.</summary>
    public static void HideCharacterElements()
    {
        try
        {
            CharacterDialogElements.HideCharacterElements();
        }
        catch (Exception e)
        {
            Log.Error("Catched exception in HideCharacterElements " + e.Source + " " + e.Message);
        }
    }

    /// <summary>Writes what the story has put on this character into its saved look, items by sprite name.</summary>
    public void SaveLook(CharacterData data)
    {
        data.tempClothRef = temporaryClothSprite?.Name ?? ClearedRef;
        data.tempHairRef = temporaryHairSprite?.Name ?? ClearedRef;
        data.tempAccessoryRef = temporaryAcessorySprite?.Name ?? ClearedRef;
        data.drawElements = (int)(drawCharacterElements ? DrawElements.TRUE : DrawElements.NONE);
        data.characterElementsIndex = characterElementsIndex;
    }

    /// <summary>Puts a saved look back on a drawer; an item saved as taken off is cleared, and one never saved is left as it is.</summary>
    public static void RestoreLook(ICharacterDrawer drawer, CharacterData data)
    {
        Restore(data.tempClothRef, drawer.SetTempCloth, drawer.SetTempCloth);
        Restore(data.tempHairRef, drawer.SetTempHair, drawer.SetTempHair);
        Restore(data.tempAccessoryRef, drawer.SetTempAcessory, drawer.SetTempAcessory);
        drawer.SetDrawElements(data.drawElements != (int)DrawElements.NONE, (CharacterElementsIndex)data.characterElementsIndex);
    }

    static void Restore(string? saved, Action<Sprite?> clear, Action<string> byName)
    {
        if (string.IsNullOrEmpty(saved)) return;
        if (saved == ClearedRef) clear(null);
        else byName(saved);
    }

    CharacterElements Layers(Sprite? body, Sprite? face) =>
        new(temporaryClothSprite, temporaryHairSprite, temporaryAcessorySprite, characterElements, drawCharacterElements, characterElementsIndex, face, body, temporaryCharacterMaterial);

    static Sprite? Named(List<Sprite> list, string name) => list.FirstOrDefault(s => s.Name == name);
    static Material? Named(List<Material> list, string name) => list.FirstOrDefault(m => m.Name == name);

    static void AddOnce(List<Sprite> list, Sprite sprite)
    {
        if (!list.Contains(sprite)) list.Add(sprite);
    }
}
