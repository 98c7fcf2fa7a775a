/*
 * Checks how the game's single Story object reads and changes a player's saved wardrobe, and how
 * it is bound to a story as scenes open. Each test starts a game through StoryFixture, opens an
 * episode where one is needed, then acts on Story.Instance and compares it with the player's
 * record. The story and the record share their saved data, so a change made through one is read
 * back through the other.
 */
namespace Quorlin.Game.Tests.Stories;

public sealed class StoryTests
{
    [Fact]
    public void The_wardrobe_lists_begin_with_the_defaults_twice_then_what_was_unlocked()
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.Database();
        db.defaultCloth = "0";
        StoryFixture.OpenEpisode(game, "Episode", db);
        var story = Story.Instance;
        // Id 3 resolves to the Cloak, while 77 matches no cloth in the database and keeps its
        // place as a null entry, so callers must expect nulls.
        story.storyData!.avalibleCloth.AddRange([3, 77]);
        story.storyData.avalibleJewelry.Add(1);

        Assert.Equal(["Coat", "Coat", "Cloak", null], story.GetClothes().Select(a => a?.assetID));
        Assert.Equal(["None", "None", "Ring"], story.GetJewelry().Select(a => a?.assetID));
        Assert.Empty(story.GetHaircuts());
        // Races come straight from the database as the same list object, whatever the saved state
        // holds.
        Assert.Same(db.typeAssets, story.GetRaces());
        // Rooms are never unlocked through the story's saved state.
        story.storyData.avalibleType.Add(1);
        Assert.Empty(story.GetAssets(EBodySlot.ROOM));
        Assert.Empty(story.GetListBySlot(EBodySlot.TYPE));
    }

    [Fact]
    public void Unlocking_equips_and_lands_in_the_profile_without_a_duplicate_test()
    {
        using var game = StoryFixture.Start();
        StoryFixture.OpenEpisode(game, "Episode", StoryFixture.Database(storyID: 2));
        var story = Story.Instance;
        // Fetched before the unlocks, so the asserts below also prove that this very object is
        // updated.
        var record = Player.GetPurchasedItems(2);

        story.AddCloth(4);
        story.AddCloth(4);
        story.AddHair(1);
        story.AddType(0);
        story.AddJewelry(1);
        story.AddJewelry(1);
        // Two adds and one delete leave a single 1 in both lists, and the ring stays equipped.
        story.DeletJewelry(1);

        Assert.Equal([4, 4], record.story.avalibleCloth);
        Assert.Equal([4, 4], record.WardrobeAvalibleCloth);
        Assert.Equal([0], record.WardrobeAvalibleType);
        Assert.Equal([1], record.story.avalibleJewelry);
        Assert.Equal([1], record.WardrobeAvalibleJewelry);
        Assert.Equal("Robe", story.GetCurrentCloth()?.assetID);
        Assert.Equal("Bob", story.GetCurrentHair()?.assetID);
        Assert.Equal("Elf", story.GetCurrentRace()?.assetID);
        Assert.Equal("Ring", story.GetCurrentJewelry()?.assetID);
        Assert.Equal((4, 1, 1), (story.GetCurrentClothID(), story.GetCurrentHairID(), story.GetCurrentJewelryID()));
    }

    [Fact]
    public void Opening_an_episode_binds_its_story_and_the_menu_keeps_it()
    {
        using var game = StoryFixture.Start();
        StoryFixture.OpenEpisode(game, "ZephEpisode", StoryFixture.Database(storyID: 2));
        var story = Story.Instance;
        Assert.Equal(2, story.storyID);
        Assert.Same(Player.GetPurchasedItems(2).story, story.storyData);
        Assert.Same(story.storyData, Story.GetStoryData());
        // The stored copy is read after two frames have run, not straight after the change.
        game.Frames(2);
        Assert.Equal("2", game.Stored("lastStory"));

        // With no episode open the story keeps its id but loses its database, so music lookups
        // give null.
        StoryFixture.OpenEmpty(game, "Wardrobe");
        Assert.Equal(2, story.storyID);
        Assert.Null(story.storyDB);
        Assert.Null(Story.GetStoryDB());
        Assert.Null(story.GetCurrentMusic("Harbour"));

        StoryFixture.OpenEpisode(game, "KaviEpisode", StoryFixture.Database(storyID: 1));
        Assert.Same(story, Story.Instance);
        Assert.Equal(1, story.storyID);
        Assert.Same(Player.GetPurchasedItems(1).story, story.storyData);
        Assert.Equal("Harbour", story.GetCurrentMusic("Harbour")?.Name);
        Assert.Equal("Door", story.GetCurrentSound("Door")?.Name);
        game.Frames(2);
        Assert.Equal("1", game.Stored("lastStory"));
    }

    [Fact]
    public void A_story_made_outside_an_episode_binds_story_0_and_records_it_as_the_last()
    {
        using var game = StoryFixture.Start();
        // A value other than 0 is set first, so the 0 expected below cannot be a leftover.
        Player.Instance.LastStory = 3;
        game.Frames(2);
        // Removing the record of story 0 means that binding has to work when the player has none
        // yet.
        Player.PlayerData.purchasedItems.RemoveAll(p => p.story.storyID == 0);

        var story = Story.Instance;

        Assert.Equal(0, story.storyID);
        Assert.Same(Player.GetPurchasedItems(0).story, story.storyData);
        Assert.Equal(0, Player.Instance.LastStory);
        game.Frames(2);
        Assert.Equal("0", game.Stored("lastStory"));
    }
}
