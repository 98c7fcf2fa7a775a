/*
 * Checks what restarting an episode or a whole season does to a story record and what it leaves
 * alone. An episode restart goes back to lastSeriesData, the snapshot of the episode's start, and
 * does nothing unless isSet is true. A season restart begins the story anew. Both need a loaded
 * profile, so each test waits for one and fills the record by hand before the call.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Profile;

public sealed class StoryRebootTests
{
    [Fact]
    public void An_episode_restart_returns_to_the_snapshot_and_keeps_progress_purchases_and_earlier_forks()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var record = Player.GetPurchasedItems(5);
        record.storyProgress = 2;
        record.purchasedCloth = [3];
        // One entry for each of episodes 0 to 2. With progress at 2 the restart empties only the
        // last, so Boat and Key stay and Ferry goes.
        record.Forks = [new() { forks = ["Boat"] }, new() { forks = ["Key"] }, new() { forks = ["Ferry"] }];
        var story = record.story;
        story.variables = [new("a", "3", "Tavrin.IntegerVariable"), new("b", "x", "Tavrin.StringVariable")];
        // The snapshot differs from the present state in each part: a is 1 and not 3, and b is
        // missing, so it has to disappear.
        story.lastSeriesData.seriesVar = [new("a", "1", "Tavrin.IntegerVariable")];
        story.lastSeriesData.seriesStartCloth = 2;
        story.lastSeriesData.purchasedCloth = [0, 2];
        // Without this flag the restart would leave the story as it is. The restart clears it
        // again, as the checks below show.
        story.lastSeriesData.isSet = true;
        (story.savedBlock, story.musicID, story.viewID) = ("Harbour", "Theme", "Harbour.GG");
        var raised = -1;
        // A named function, so that the same handler can be taken off again. The event is static
        // and would otherwise keep calling into a finished test.
        void Raised(int id) => raised = id;
        StoryReboot.EpisodeReboot += Raised;

        StoryReboot.RebootEpisode(5);
        game.Frames(2);
        StoryReboot.EpisodeReboot -= Raised;

        Assert.Equal(5, raised);
        Assert.Equal([("a", "1")], story.variables.Select(v => (v.name, v.value)));
        Assert.Equal((2, 2), (story.currentCloth, record.storyProgress));
        // The story's available cloth comes from the snapshot, while the record's own purchased
        // cloth keeps its 3 further down.
        Assert.Equal([0, 2], story.avalibleCloth);
        Assert.Equal(("", "", "", false), (story.savedBlock, story.musicID, story.viewID, story.lastSeriesData.isSet));
        Assert.Equal([["Boat"], ["Key"], []], record.Forks.Select(f => f.forks));
        Assert.Equal([3], record.purchasedCloth);
        // The stored value is JSON, so an emptied block reads as two quote marks. This shows that
        // the restart was saved and not only done in memory.
        Assert.Equal("\"\"", game.Stored($"purchasedItems/{Player.PlayerData.purchasedItems.IndexOf(record)}/story/savedBlock"));
    }

    [Fact]
    public void A_season_restart_starts_the_story_over_and_keeps_what_was_bought()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var record = Player.GetPurchasedItems(4);
        record.storyProgress = 3;
        record.purchasedHair = [1];
        record.Forks = [new() { forks = ["Boat"] }];
        record.story.savedBlock = "Harbour";

        StoryReboot.RebootSeason(4);

        // The story is read through the record again, since the restart may have put a new one
        // there. The saved block is null here, where an episode restart leaves an empty string.
        Assert.Equal((0, 4, null), (record.storyProgress, record.story.storyID, record.story.savedBlock));
        Assert.Empty(record.Forks);
        Assert.Equal([1], record.purchasedHair);
    }

    [Fact]
    public void An_episode_restart_without_a_snapshot_of_its_start_leaves_the_story_as_it_is()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var record = Player.GetPurchasedItems(3);
        var story = record.story;
        story.variables = [new("a", "3", "Tavrin.IntegerVariable")];
        story.characterDatas = [new() { id = "Ilya", tempClothRef = "Coat" }];
        (story.currentCloth, story.avalibleCloth, story.savedBlock) = (2, [0, 2], "Harbour");
        // This is the only thing that stops the restart. Variables, clothes and the saved block
        // hold values that a restart would have changed, so any of them shows if it went ahead.
        story.lastSeriesData.isSet = false;
        var raised = false;
        void Raised(int id) => raised = true;
        StoryReboot.EpisodeReboot += Raised;

        StoryReboot.RebootEpisode(3);
        StoryReboot.EpisodeReboot -= Raised;

        Assert.False(raised);
        Assert.Equal([("a", "3")], story.variables.Select(v => (v.name, v.value)));
        Assert.Equal(["Coat"], story.characterDatas.Select(c => c.tempClothRef));
        Assert.Equal((2, "Harbour"), (story.currentCloth, story.savedBlock));
        Assert.Equal([0, 2], story.avalibleCloth);
    }
}
