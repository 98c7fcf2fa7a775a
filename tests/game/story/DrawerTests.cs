/*
 * Checks how the drawer components choose a character's body, cloth, hair, accessory and face.
 * Some tests ask GetCharacterElements directly, others run a line with Says and read the layers
 * off the say dialog. OpenEpisode has to come first, because it binds the story whose data Look
 * changes; Speaker then adds a character with the drawer under test. Look only changes data, so a
 * dialog already on screen follows after a redraw or with the next line.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using SkiaSharp;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class DrawerTests
{
    /// <summary>
    /// Each call makes a new sprite, so two pictures of one name are still different objects and
    /// the checks by reference mean something.
    /// </summary>
    static Sprite Pic(string name) => new(name, Texture.FromImage(name, SKImage.Create(new SKImageInfo(2, 4))));

    static StoryDB OpenEpisode(GameDriver game, NPCCustomItems? wardrobes = null)
    {
        var db = StoryFixture.Database();
        // The wardrobes are attached before the episode opens, so drawers added later meet a
        // complete database.
        db.npcCustomItems = wardrobes;
        StoryFixture.OpenEpisode(game, "Episode", db);
        global::Story.Instance.Bind(db.storyID);
        return db;
    }

    /// <summary>
    /// The numbers are ids of the story's items. The live story data is returned, so a test can go
    /// on to add variables to it.
    /// </summary>
    static StoryData Look(int race, int cloth, int hair, int jewelry)
    {
        var data = global::Story.GetStoryData();
        (data.currentRace, data.currentCloth, data.currentHair, data.currentJewelry) = (race, cloth, hair, jewelry);
        return data;
    }

    static T Speaker<T>(string name, out Character character, params Sprite[] portraits) where T : Component, new()
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject(name));
        // The Character is on the object before the drawer joins it. It also goes back to the
        // caller, since Says needs it as the speaker.
        character = o.Add(new Character { nameText = name, portraits = [.. portraits] });
        return o.Add(new T());
    }

    // One face of each name per body type, told apart by the body type in the sprite's name.
    static List<SpriteAtlas> Faces(string prefix, params string[] races) =>
        [.. races.Select(r => new SpriteAtlas(prefix + r, [Pic("Smile"), Pic("Frown")]))];

    /// <summary>
    /// Faces share their names across atlases, so the atlas is found by reference, giving for
    /// example "Human:Frown". A face from none of the given atlases makes First throw, which fails
    /// the test.
    /// </summary>
    static string Face(Sprite? face, List<SpriteAtlas> atlases) =>
        face is null ? "-" : atlases.First(a => a.GetSprite(face.Name) == face).Name + ":" + face.Name;

    // Body, cloth, hair and accessory as shown; "-" for a hidden layer.
    static string Shown(SayDialog dialog)
    {
        var d = Assert.IsType<CharacterDialogElements>(dialog.dialogElements);
        return string.Join(" ", new[] { d.raceImage, d.clothImage, d.hairImage, d.jewelryImage }.Select(i => i!.Object.ActiveSelf ? i.Sprite?.Name : "-"));
    }

    static void Says(GameDriver game, Character? who, string text, string? face, Sprite? portrait = null)
    {
        var e = Episode.Build();
        var block = e.Block(text);
        // The line carries a fresh sprite that matches the drawer's face only by name, so a
        // correct face on screen proves that the drawer looked it up in its own atlas.
        e.Add(block, new Say { emotionSprite = face is null ? null : Pic(face) }).LoadData(text, who, portrait);
        e.Flowchart.ExecuteBlock(block.BlockName);
        // The camera turns to the speaker and the portrait slides in before the line is written.
        game.Wait(TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void The_speaking_hero_wears_the_story_look_changes_with_a_submitted_one_and_keeps_a_cloth_the_story_put_on()
    {
        using var game = StoryFixture.Start();
        OpenEpisode(game);
        Look(race: 0, cloth: 1, hair: 0, jewelry: 1);
        var hero = Speaker<ExtendedHero>("Hero", out var heroCharacter);
        // The order matters: atlas 0 serves body type 0, Elf, and atlas 1 serves type 1, Human.
        Faces("", "Elf", "Human").ForEach(hero.AddAtlas);
        var elfSmile = hero.atlas![0].GetSprite("Smile");

        Says(game, heroCharacter, "Where is the ferry?", "Smile");
        var dialog = SayDialog.ActiveSayDialog!;
        Assert.Equal("Elf Dress Braid Ring", Shown(dialog));
        Assert.Same(elfSmile, ((CharacterDialogElements)dialog.dialogElements!).emotionImage!.Sprite);

        Look(race: 1, cloth: 3, hair: 1, jewelry: 0);
        // Changing the data does not touch the open dialog; this event does. The face must change
        // too, from the Elf's "Smile" to the Human's.
        CharacterUI.RaiseCharacterRedraw(true);
        Assert.Equal("Human Cloak Bob None", Shown(dialog));
        Assert.Same(hero.atlas[1].GetSprite("Smile"), ((CharacterDialogElements)dialog.dialogElements!).emotionImage!.Sprite);

        var oilskin = Pic("Oilskin");
        // A cloth put on by the story covers the chosen one: the look below asks for cloth 4, but
        // Oilskin is shown while the other layers follow the look.
        hero.SetTempCloth(oilskin);
        Look(race: 0, cloth: 4, hair: 0, jewelry: 1);
        CharacterUI.RaiseCharacterRedraw(true);
        Assert.Equal("Elf Oilskin Braid Ring", Shown(dialog));

        // While someone else speaks, a new look waits for the hero's next line.
        Speaker<ExtendedCharacter>("Mara", out var mara, Pic("Mara"));
        Says(game, mara, "It left.", null);
        Look(race: 1, cloth: 0, hair: 1, jewelry: 0);
        CharacterUI.RaiseCharacterRedraw(true);
        Assert.Equal("Mara - - -", Shown(dialog));

        Says(game, heroCharacter, "There it goes.", "Smile");
        // The look set during Mara's line arrives now (body 1, hair 1, accessory 0), and Oilskin
        // has survived another speaker's turn.
        Assert.Equal("Human Oilskin Bob None", Shown(dialog));
    }

    [Fact]
    public void A_hero_with_portraits_takes_the_body_of_its_type_and_a_line_without_a_face_shows_none()
    {
        using var game = StoryFixture.Start();
        OpenEpisode(game);
        Look(race: 1, cloth: 0, hair: 0, jewelry: 0);
        var young = Pic("Young");
        var old = Pic("Old");
        var hero = Speaker<ExtendedHero>("Hero", out _, young, old);
        Faces("", "Elf", "Human").ForEach(hero.AddAtlas);
        hero.SetTempAcessory(Pic("Locket"));

        // Body type 1 picks the second portrait, even though the line passes the first one.
        var layers = hero.GetCharacterElements(young, "");
        Assert.Same(old, layers.race);
        Assert.Null(layers.emotion);
        Assert.Equal("Locket", layers.jewelry?.Name);
        // No atlas holds "Wink", so no face is drawn, but the name is still kept as the current
        // emotion.
        Assert.Null(hero.GetCharacterElements(null, "Wink").emotion);
        Assert.Equal("Wink", hero.currentEmotion);

        // A body type the story no longer carries draws the default one.
        Look(race: 2, cloth: 0, hair: 0, jewelry: 0);
        // The hero has two portraits, for types 0 and 1. Type 2 falls back to the second, so the
        // default body is not simply the first.
        Assert.Same(old, hero.GetCharacterElements(null, "Smile").race);
        Assert.True(game.Log.Contains(LogLevel.Warning, "TYPE 2"));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]   // the story never set the variable
    public void The_hero_is_drawn_as_remembered_only_while_the_flashback_variable_is_exactly_True(string? value, bool remembered)
    {
        using var game = StoryFixture.Start();
        OpenEpisode(game);
        var data = Look(race: 1, cloth: 1, hair: 1, jewelry: 1);
        if (value is not null) data.variables.Add(new SerializedVariable("Memory", value, "Boolean"));
        // Another variable that is True must not switch the flashback on; only the one named by
        // flashbackKey counts.
        data.variables.Add(new SerializedVariable("Other", "True", "Boolean"));
        var hero = Speaker<CustomFlashbackCharacter>("Hero", out _);
        hero.flashbackKey = "Memory";
        hero.flashbackCloth = Pic("Pinafore");
        hero.flashbackRaceSprite = [Pic("Elf child"), Pic("Human child")];
        hero.flashbackEmotionsAtlas = Faces("Past ", "Elf", "Human");
        Faces("", "Elf", "Human").ForEach(hero.AddAtlas);
        hero.SetTempAcessory(Pic("Locket"));
        hero.SetDrawElements(true, CharacterElementsIndex.FrontLayer);

        Assert.Equal(remembered, hero.isFlashback);
        var layers = hero.GetCharacterElements(Pic("Ignored"), "Frown");
        // A flashback swaps body, cloth and face together. Both sets of atlases hold a "Frown", so
        // Face searches them all and names the one the sprite came from.
        Assert.Equal(
            remembered ? ("Human child", "Pinafore", "Past Human:Frown") : ("Human", "Dress", "Human:Frown"),
            (layers.race?.Name, layers.cloth?.Name, Face(layers.emotion, [.. hero.atlas!, .. hero.flashbackEmotionsAtlas])));
        // The accessory is the story's own either way, and the overlays go behind.
        Assert.Equal(("Ring", "Bob", 0), (layers.jewelry?.Name, layers.hair?.Name, layers.characterElementsIndex));

        // A cloth put on by the story wins over the flashback's cloth as well as over the chosen
        // one, so this holds for every row.
        hero.SetTempCloth(Pic("Oilskin"));
        Assert.Equal("Oilskin", hero.GetCharacterElements(null, null).cloth?.Name);
    }

    [Fact]
    public void A_character_with_a_wardrobe_wears_what_its_record_chose_and_is_offered_once_it_has_more_than_the_start()
    {
        using var game = StoryFixture.Start();
        var wardrobes = new NPCCustomItems
        {
            customizableNPCDB =
            [
                new() { id = " ilya ", clothes = [new("Shirt", Pic("Shirt")), new("Vest", Pic("Vest"))], haircuts = [new("Crop", Pic("Crop")), new("Curls", Pic("Curls"))] },
            ],
        };
        var db = OpenEpisode(game, wardrobes);
        var ilya = Speaker<CustomizableCharacter>("Ilya", out var ilyaCharacter);
        var sasha = Speaker<CustomizableCharacter>("Sasha", out _);
        game.Frames(1);
        var frown = Pic("Frown");
        ilya.emotions.Add(frown);
        var body = Pic("Ilya");

        // With nothing chosen yet, Ilya wears the first cloth and the first haircut. Sasha has
        // neither a wardrobe nor emotions, so only her body is drawn.
        Assert.Equal(("Shirt", "Crop", "Ilya", frown), Worn(ilya.GetCharacterElements(body, "Frown")));
        Assert.Equal((null, null, "Ilya", null), Worn(sasha.GetCharacterElements(body, "Frown")));
        // A line naming the first portrait passes none: the first portrait is the body, not nothing.
        ilyaCharacter.portraits = [body, Pic("Night")];
        Assert.Equal(("Shirt", "Crop", "Ilya", frown), Worn(ilya.GetCharacterElements(null, "Frown")));
        Assert.False(ilya.isAvalible);

        // The drawer holds the player's own entry, so a later choice shows without binding again.
        var record = Player.GetPurchasedItems(db.storyID);
        // True means the haircut was newly added. Owning it does not put it on, so the next line
        // chooses it separately.
        Assert.True(record.AddNPCItemIfNotExist("Ilya", FortuneWheelChestType.HAIRCUT, 1));
        record.GetNPCAvalibleItems("Ilya").currentHaircut = 1;
        Assert.True(ilya.isAvalible);
        Assert.False(sasha.isAvalible);

        Says(game, ilyaCharacter, "Row!", "Frown", body);
        var dialog = SayDialog.ActiveSayDialog!;
        Assert.Equal("Ilya Shirt Curls -", Shown(dialog));
        record.GetNPCAvalibleItems("Ilya").currentCloth = 1;
        // Redraw acts only for the name it is given. Sasha's leaves the Shirt on screen although
        // the record already says Vest, and Ilya's brings the Vest.
        ilya.Redraw("Sasha");
        Assert.Equal("Ilya Shirt Curls -", Shown(dialog));
        ilya.Redraw("Ilya");
        Assert.Equal("Ilya Vest Curls -", Shown(dialog));
    }

    static (string?, string?, string?, Sprite?) Worn(CharacterElements e) => (e.cloth?.Name, e.hair?.Name, e.race?.Name, e.emotion);

    [Fact]
    public void A_wardrobe_is_found_loosely_by_character_but_its_items_only_by_the_exact_id()
    {
        var gg = new CustomizableNPC { id = "Hero", isGG = true };
        var ilya = new CustomizableNPC { id = " Ilya", haircuts = [new("Crop", null), new("Curls", null)] };
        var items = new NPCCustomItems { customizableNPCDB = [ilya, gg, new() { id = "ilya" }] };

        // Both " Ilya" and "ilya" fit once spaces and case are ignored, and the first in the list
        // is returned.
        Assert.Same(ilya, items.GetNPC("ILYA "));
        Assert.Same(gg, items.GetGG());
        // Here the missing space matters: "Ilya" is not " Ilya", so the result is empty although
        // the loose search finds the same wardrobe.
        Assert.Empty(items.GetHaircuts("Ilya"));
        // The items come in the order of the requested indexes, so [1, 0] gives Curls before Crop.
        // A slot without items here gives null, not an empty list.
        Assert.Equal(["Curls", "Crop"], items.GetElements(" Ilya", EBodySlot.HAIR, [1, 0])!.Select(e => e.textDescription));
        Assert.Null(items.GetElements(" Ilya", EBodySlot.ACCESSORY, [0]));
        Assert.Equal(1, ilya.haircuts[1].GetDatabaseID(ilya.haircuts));
    }
}
