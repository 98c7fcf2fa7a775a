/*
 * Pins down how a story database finds things: by an asset's number, by its position in a list, by
 * identity and by name. It also covers default clothes, the hero's current sprites and the old
 * save preference. Tests take the small database from StoryFixture, change its fields, and in most
 * cases open it in an episode scene before asking it anything. Number and position agree in a
 * fresh database but part once an asset is deleted, renumbered or moved, and several tests rest on
 * that difference.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Stories;

public sealed class StoryDBTests
{
    [Theory]
    [InlineData(EBodySlot.CLOTH, "Coat")]
    [InlineData(EBodySlot.HAIR, "Braid")]
    [InlineData(EBodySlot.ACCESSORY, "None")]
    [InlineData(EBodySlot.ROOM, "Attic")]
    [InlineData(EBodySlot.CHARACTER, "Ilya")]
    [InlineData(EBodySlot.TYPE, "Elf")]
    [InlineData(EBodySlot.UNUSABLE, "Key")]
    [InlineData(EBodySlot.VARIABLE, "Key")]   // slots with no list of their own share the unusable one
    public void Each_slot_looks_in_its_own_list(EBodySlot slot, string first)
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Episode", StoryFixture.Database());
        Assert.Equal(first, db.GetAsset(0, slot)?.assetID);
        // The same list object comes back on both calls, not a fresh copy.
        Assert.Same(db.GetListByType(slot), db.GetListByType(slot));
        Assert.Null(db.GetAsset(99, slot));
    }

    [Fact]
    public void Positions_are_of_the_very_asset_and_deleting_takes_it_from_its_own_slot()
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Episode", StoryFixture.Database());
        var apron = db.clothAssets[2];
        Assert.Equal(2, db.GetItemID(apron, EBodySlot.CLOTH));
        Assert.Equal(-1, db.FindAssetID(apron, EBodySlot.HAIR));
        // An equal slot and number are not enough: a different object is not found, and the answer
        // is -1.
        Assert.Equal(-1, db.GetItemID(new StoryAsset { slot = EBodySlot.CLOTH, id = 2 }, EBodySlot.CLOTH));

        db.DeleteStoryAsset(apron);
        // Deleting an asset that is in no list must pass quietly and take nothing else away.
        db.DeleteStoryAsset(new StoryAsset { slot = EBodySlot.VARIABLE });
        Assert.Equal(["Coat", "Dress", "Cloak", "Robe"], db.clothAssets.Select(a => a.assetID));
        // Numbers are not positions once an asset is gone: the robe keeps its 4.
        Assert.Equal("Robe", db.GetAsset(4, EBodySlot.CLOTH)?.assetID);
    }

    [Theory]
    [InlineData(EBodySlot.CLOTH, "0;2", "Coat,Apron")]
    [InlineData(EBodySlot.CLOTH, "2;2", "Apron,Apron")]
    [InlineData(EBodySlot.HAIR, "", "")]
    [InlineData(EBodySlot.TYPE, "1", "Human")]
    [InlineData(EBodySlot.ACCESSORY, "", "None")]   // accessories have no default field: always position 0
    [InlineData(EBodySlot.ROOM, "", "")]
    [InlineData(EBodySlot.CHARACTER, "", "")]
    public void Defaults_name_list_positions(EBodySlot slot, string text, string expected)
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.Database();
        // With Coat renumbered to 7, "0;2" still gives Coat and Apron. A lookup by number would
        // miss Coat.
        db.clothAssets[0].id = 7;   // positions, not numbers, pick the defaults
        // Only the cloth rows set their text. For hair and type the text repeats what the fixture
        // already holds, so changing it in those rows alone has no effect.
        if (slot == EBodySlot.CLOTH) db.defaultCloth = text;
        StoryFixture.OpenEpisode(game, "Episode", db);
        Assert.Equal(expected, string.Join(",", db.GetDefaultAssets(slot).Select(a => a.assetID)));
    }

    /// <summary>
    /// "x" is not a number, the trailing separator in "0;" leaves an empty entry, and 9 lies beyond
    /// the five clothes at positions 0 to 4.
    /// </summary>
    [Theory]
    [InlineData("0;x")]
    [InlineData("0;")]
    [InlineData("9")]
    public void A_default_that_names_no_position_is_an_authoring_error(string text)
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.Database();
        db.defaultCloth = text;
        StoryFixture.OpenEpisode(game, "Episode", db);
        // Opening the scene with a bad default succeeds; the error comes when the default clothes
        // are asked for.
        var e = Assert.Throws<InvalidOperationException>(() => db.GetDefaultCloth());
        Assert.Contains("StoryDB: default CLOTH", e.Message);
    }

    [Fact]
    public void Clips_and_aliases_are_found_by_name()
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Episode", StoryFixture.Database());
        Assert.Equal("Harbour", db.GetMusic("Harbour")?.Name);
        Assert.Same(db.GetMusic("Harbour"), db.GetAudioClip("Harbour"));
        // "Door" is a sound effect, and GetMusic does not look among those.
        Assert.Null(db.GetMusic("Door"));
        Assert.Equal("Door", db.GetSound("Door")?.Name);

        // The result is a position in the alias list: Courage is 0 and Wit is 1.
        Assert.Equal(1, db.GetAliasID("Wit"));
        Assert.Equal(-1, db.GetAliasID("Luck"));
        Assert.True(db.GotAlias("Courage"));
        Assert.Same(db.GetVariableAlias("Wit"), db.GetVariableAliasByAlias("Wit"));
        Assert.Equal("Wit", db.GetAlias("Wit"));
        // GetAlias throws for an unknown name, where GetAliasID answers -1, so callers that are
        // unsure should test first.
        Assert.Throws<InvalidOperationException>(() => db.GetAlias("Luck"));
        Assert.Equal("Ilya frowns", db.GetCharacterAlias("Ilya")?.textDescription2);
        Assert.False(db.GotCharacterAlias("Mara"));
    }

    [Fact]
    public void The_hero_s_sprites_follow_what_the_bound_story_has_them_wear()
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Episode", StoryFixture.Database());
        // The story's data is changed in place, and the getters below see the new numbers without
        // any further call.
        var data = Story.GetStoryData();
        (data.currentCloth, data.currentHair, data.currentRace, data.currentJewelry) = (3, 1, 0, 1);

        Assert.Equal("Cloak", db.GetCurrentClothSprite()?.Name);
        Assert.Equal("Bob", db.GetCurrentHairSprite()?.Name);
        // Race 0 counts as a real choice: it gives Elf, although the default type at position 1 is
        // Human.
        Assert.Equal("Elf", db.GetCurrentRaceSprite()?.Name);
        Assert.Equal("Ring", db.GetJewelrySprite()?.Name);
        // A number no cloth carries any more wears the first default cloth.
        data.currentCloth = 42;
        // The default "0;2" starts with position 0, which is Coat.
        Assert.Equal("Coat", db.GetCurrentClothSprite()?.Name);
    }

    [Theory]
    [InlineData("e30=", true)]         // "{}"
    [InlineData("not base64!", false)]
    [InlineData("bm90IGpzb24=", false)] // "not json"
    public void The_old_save_preference_is_read_when_it_can_be_and_ignored_when_not(string stored, bool read)
    {
        using var game = StoryFixture.Start();
        // Stored before the episode opens, because the database reads it while opening. The value
        // is base64 around JSON, so the second row fails at the first layer and the third row at
        // the second.
        Preferences.SetString("SaveGame", stored);
        var db = StoryFixture.OpenEpisode(game, "Episode", StoryFixture.Database());
        Assert.Equal(read, db.GGSprite is not null);
        // An unreadable value must not surface as a fault in the game.
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void Authoring_numbers_assets_by_position_and_empties_lists()
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.Database();
        // Reversing leaves the numbers as 1, 0 in list order, so the 0, 1 expected below can only
        // come from UpdateIDs.
        db.hairAssets.Reverse();
        db.UpdateIDs();
        Assert.Equal([0, 1], db.hairAssets.Select(a => a.id));
        // Rooms are emptied here while clothes stay; it takes ClearLists to empty the clothes.
        db.ClearSecondaryLists();
        Assert.Empty(db.roomAssets);
        Assert.NotEmpty(db.clothAssets);
        db.ClearLists();
        Assert.Empty(db.clothAssets);
        Assert.Equal("Characters/", StoryDB.GetSubpath(EBodySlot.CHARACTER));
        Assert.Equal("Unusable/", StoryDB.GetSubpath(EBodySlot.VARIABLE));
    }
}
