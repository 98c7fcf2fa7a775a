/*
 * Checks which pictures make up a speaker's portrait, how a story's changes to that look are
 * saved, and how the layers reach a dialog. Mara builds a character with its ExtendedCharacter
 * drawer, which picks sprites by name and returns them as CharacterElements; a
 * CharacterDialogElements then draws them on its image layers. Reading starts a game bound to
 * story 0, which the tests that save or play a line depend on. Shown reduces a dialog to its five
 * visible sprites so that they can be compared at a glance. Overlay images are kept in a static
 * table keyed by dialog name and sprite.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using SkiaSharp;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class PortraitTests
{
    static GameDriver Reading()
    {
        var game = Play.Start();
        Episode.Ready(game);
        global::Story.Instance.Bind(0);
        return game;
    }

    /// <summary>
    /// Makes a new sprite on each call, so two pictures of the same name are still different
    /// objects and Assert.Same can tell them apart.
    /// </summary>
    static Sprite Pic(string name) => new(name, Texture.FromImage(name, SKImage.Create(new SKImageInfo(2, 4))));

    static ExtendedCharacter Mara(out Character character, params Sprite[] portraits)
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject("Mara"));
        character = o.Add(new Character { nameText = "Mara", silhouetteId = "Mara_Silhouette", portraits = [.. portraits] });
        return o.Add(new ExtendedCharacter());
    }

    /// <summary>
    /// The overlay group is added first and the five layers after it, which makes six children. The
    /// overlay test's sibling indexes, 0 for the back and 5 for the front, depend on that count.
    /// </summary>
    static CharacterDialogElements Dialog(string name = "SayDialog")
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject(name));
        var group = new SceneObject("CharacterElements");
        o.With(group);
        Image Layer(string layer)
        {
            var child = new SceneObject(layer);
            o.With(child);
            return child.Add(new Image());
        }
        return o.Add(new CharacterDialogElements
        {
            characterElements = group.Transform,
            raceImage = Layer("Race"),
            emotionImage = Layer("Emotion"),
            clothImage = Layer("Cloth"),
            hairImage = Layer("Hair"),
            jewelryImage = Layer("Jewelry"),
        });
    }

    /// <summary>
    /// The order is race, emotion, cloth, hair, jewelry. A hidden layer counts as null even if it
    /// still holds a sprite.
    /// </summary>
    static Sprite?[] Shown(CharacterDialogElements d) =>
        [.. new[] { d.raceImage, d.emotionImage, d.clothImage, d.hairImage, d.jewelryImage }.Select(i => i!.Object.ActiveSelf ? i.Sprite : null)];

    [Fact]
    public void A_speaker_stands_above_the_card_in_its_face_and_story_clothes_and_the_narrator_shows_nobody()
    {
        using var game = Reading();
        var body = Pic("Mara_Body");
        var smile = Pic("Mara_Smile");
        var coat = Pic("Oilskin");
        var mara = Mara(out var character, body, Pic("Mara_Older"));
        // The first face differs only in the case of one letter, so a match that ignored case
        // would pick the wrong one.
        mara.emotions.AddRange([Pic("Mara_smile"), smile]);
        // Adding makes the item a candidate; the next call puts it on by name.
        mara.AddTempCloth(coat);
        mara.SetTempCloth("Oilskin");

        var e = Episode.Build();
        var block = e.Block("Quay");
        // The line names its face by a sprite of its own; the drawer finds its face of that name.
        e.Add(block, new Say { emotionSprite = Pic("Mara_Smile") }).LoadData("Hold the rope.", character);
        e.Add(block, new Say()).LoadData("The rope holds.", null);
        e.Line(block, "After");
        e.Flowchart.ExecuteBlock("Quay");
        // The camera turns to the speaker and the portrait slides in before the line is written.
        game.Wait(TimeSpan.FromSeconds(0.5));

        var dialog = SayDialog.ActiveSayDialog!;
        var portrait = Assert.IsType<CharacterDialogElements>(dialog.dialogElements);
        Assert.Equal([body, smile, coat, null, null], Shown(portrait));
        var card = dialog.Object.Find("Card")!.Transform.Rect;
        var canvas = portrait.raceImage!.Transform.Rect;
        Assert.True(canvas.Y < card.Y && canvas.Bottom > card.Bottom, $"portrait {canvas} should rise above card {card} and run on behind it");
        // The portrait's centre has to lie within 5 units of 540.
        Assert.InRange(canvas.X + canvas.Width / 2, 535, 545);
        Assert.Equal(CharacterDialogElements.width / CharacterDialogElements.height, canvas.Width / canvas.Height, 3);
        Assert.True(portrait.Object.Transform.SiblingIndex < dialog.Object.Find("Card")!.Transform.SiblingIndex, "the portrait is drawn behind the card");

        game.Key(Key.Space);
        game.Key(Key.Space);
        game.Frames(3);
        // The narrator's line has no character, so all five layers must be hidden on the portrait
        // that was just in use.
        Assert.Equal([null, null, null, null, null], Shown(portrait));
    }

    [Fact]
    public void A_drawer_finds_faces_and_items_by_exact_name_and_falls_back_to_the_first_portrait()
    {
        using var game = Reading();
        var first = Pic("A");
        var mara = Mara(out var character, first, Pic("B"));
        var smile = Pic("Smile");
        mara.emotions.Add(smile);
        var silk = Material.Tint("Moonlight", Color.Hex("#8090ff"));
        mara.tempCharacterMaterial.Add(silk);
        mara.SetTempCharacterMaterial("Moonlight");

        Assert.Same(mara, character.CharacterDrawer);
        // A null portrait name means the first portrait, which is why \"A\" is expected and not
        // \"B\".
        var layers = mara.GetCharacterElements(null, "Smile");
        Assert.Same(first, layers.race);
        Assert.Same(smile, layers.emotion);
        Assert.Same(silk, layers.material);
        Assert.Same(mara.characterElements, layers.characterElements);
        Assert.Null(mara.GetCharacterElements(null, "smile").emotion);
        Assert.Null(mara.GetCharacterElements("").emotion);
        // An unknown name is not the same as null: \"Smile\" is a face and not a portrait, so no
        // body is found and there is no fallback.
        Assert.Null(mara.GetCharacterElements("Smile").race);
    }

    /// <summary>
    /// An empty or null reference leaves the clothes alone, while a name that matches no candidate
    /// removes them.
    /// </summary>
    [Theory]
    [InlineData("none", null)]      // taken off in the story
    [InlineData("NULL", null)]      // no candidate bears the name, so it comes off too
    [InlineData("Oilskin", "Oilskin")]
    [InlineData("", "Scarf")]       // never saved: what the character wears stays
    [InlineData(null, "Scarf")]
    public void A_saved_item_name_puts_the_item_on_takes_it_off_or_leaves_it(string? saved, string? worn)
    {
        using var game = Reading();
        var mara = Mara(out _);
        mara.AddTempCloth(Pic("Oilskin"));
        // The scarf is worn without being a candidate, so it can remain at the end only if the
        // restore leaves the slot untouched.
        mara.SetTempCloth(Pic("Scarf"));

        ExtendedCharacter.RestoreLook(mara, new CharacterData { tempClothRef = saved });

        Assert.Equal(worn, mara.temporaryClothSprite?.Name);
    }

    [Fact]
    public void The_look_the_story_gave_a_character_comes_back_after_the_record_is_reloaded()
    {
        using var game = Reading();
        var oilskin = Pic("Oilskin");
        var mara = Mara(out _);
        mara.AddTempCloth(oilskin);
        mara.SetTempCloth("Oilskin");
        mara.SetTempHair(Pic("Braid"));
        // The cast selects the overload that takes a sprite, since a bare null would also fit the
        // one that takes a name.
        mara.SetTempHair((Sprite?)null);
        mara.SetDrawElements(true, CharacterElementsIndex.FrontLayer);
        var storyID = global::Story.GetStoryData().storyID;
        mara.SaveLook(CharacterData.GetOrCreate("Mara"));

        // Going through the serialized text makes the test read what was really stored, not the
        // objects still in memory.
        var record = PlayerData.Deserialize(Player.PlayerData.Serialize());
        var saved = record.purchasedItems.Single(p => p.story.storyID == storyID).story.characterDatas.Single(c => c.id == "Mara");
        var next = Mara(out _);
        next.AddTempCloth(Pic("Oilskin"));
        next.AddTempHair(Pic("Braid"));
        // The second character wears the braid before the restore, so a saved \"none\" has to take
        // it off and not merely be skipped.
        next.SetTempHair("Braid");
        ExtendedCharacter.RestoreLook(next, saved);

        // The accessory was never set and is saved as \"none\", just like the hair that was put on
        // and taken off.
        Assert.Equal(("Oilskin", "none", "none", (int)DrawElements.TRUE), (saved.tempClothRef, saved.tempHairRef, saved.tempAccessoryRef, saved.drawElements));
        Assert.Equal("Oilskin", next.temporaryClothSprite?.Name);
        Assert.Null(next.temporaryHairSprite);
        Assert.True(next.drawCharacterElements);
        Assert.Equal((int)CharacterElementsIndex.FrontLayer, next.characterElementsIndex);
    }

    [Fact]
    public void Overlays_show_only_when_switched_on_are_made_once_per_dialog_and_hide_with_an_empty_portrait()
    {
        using var game = Reading();
        var mara = Mara(out _, Pic("Body"));
        var lamp = Pic("Lamp");
        mara.AddCharacterElement(lamp);
        mara.AddCharacterElement(lamp);
        Assert.Single(mara.characterElements);
        var upper = Dialog("Upper");
        var lower = Dialog("Lower");

        upper.Draw(mara.GetCharacterElements(null, null));
        // The lamp is already on the character, but no image is made for it until drawing is
        // switched on.
        Assert.Empty(upper.characterElements!.Object.Children);

        mara.SetDrawElements(true, CharacterElementsIndex.FrontLayer);
        upper.Draw(mara.GetCharacterElements(null, null));
        upper.Draw(mara.GetCharacterElements(null, null));
        lower.Draw(mara.GetCharacterElements(null, null));
        var id = CharacterDialogElements.SpriteId(lamp);
        // Drawing the upper dialog twice adds one entry, because the key joins the dialog's name
        // and the sprite's id.
        Assert.Equal([$"Upper_{id}", $"Lower_{id}"], CharacterDialogElements.allElements!.Keys);
        var image = Assert.Single(upper.characterElements.Object.Children).GetComponent<Image>()!;
        Assert.Equal((lamp, true, new System.Numerics.Vector2(1200, 2500)), (image.Sprite, image.PreserveAspect, image.Transform.SizeDelta));
        // Six children in all, so the front place is the last one.
        Assert.Equal(5, upper.characterElements.SiblingIndex);
        Assert.False(image.Object.ActiveSelf, "drawing the lower dialog hides the upper one's overlays");

        // Switching layers reuses the existing image and moves the whole group to the first place,
        // behind the five others.
        mara.SetDrawElements(true, CharacterElementsIndex.BackLayer);
        upper.Draw(mara.GetCharacterElements(null, null));
        Assert.True(image.Object.ActiveSelf);
        Assert.Equal(0, upper.characterElements.SiblingIndex);

        // An empty portrait hides the overlay but leaves the group where it was, at index 0.
        upper.Draw(new CharacterElements());
        Assert.False(image.Object.ActiveSelf);
        Assert.Equal([null, null, null, null, null], Shown(upper));
        Assert.Equal(0, upper.characterElements.SiblingIndex);

        mara.RemoveCharacterElement(lamp);
        upper.Draw(mara.GetCharacterElements(null, null));
        // With the lamp removed from the character its image stays hidden, while the body is drawn
        // again as usual.
        Assert.False(image.Object.ActiveSelf);
        Assert.Equal("Body", Shown(upper)[0]?.Name);
    }
}
