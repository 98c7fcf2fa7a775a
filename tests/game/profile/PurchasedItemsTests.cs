/*
 * Checks the purchased items record directly, without going through storage: forks by episode,
 * items of other characters, and the one record kept for each story. Each test starts the game
 * first.
 */
namespace Quorlin.Game.Tests.Profile;

public sealed class PurchasedItemsTests
{
    [Fact]
    public void Forks_are_kept_per_episode_and_an_episode_without_an_entry_has_none()
    {
        using var game = Play.Start();
        var items = new PurchasedItems { storyProgress = 2 };
        Assert.False(items.GotFork("Cave"));
        // With no episode given, the fork goes to the current progress, here 2, and empty entries
        // 0 and 1 are filled in before it, which makes three.
        items.AddFork("Cave");
        Assert.Equal(3, items.Forks.Count);
        Assert.True(items.GotFork("Cave"));
        items.AddFork("Sea", 0);
        Assert.Equal(["Sea"], items.Forks[0].forks);
        Assert.False(items.GotFork("Sea", 7));
    }

    [Fact]
    public void Other_characters_start_with_their_first_items_unlocked()
    {
        using var game = Play.Start();
        var items = new PurchasedItems();
        // Asking must not create an entry, as the empty list on the next line shows.
        Assert.False(items.GotNPCItem("Ilya", EBodySlot.CLOTH, 0));
        Assert.Empty(items.npcAvalibleItems);
        // Item 0 is there from the start, so adding it reports false; item 2 is new, and the list
        // becomes 0 and 2.
        Assert.False(items.AddNPCItemIfNotExist("Ilya", FortuneWheelChestType.CLOTH, 0));
        Assert.True(items.AddNPCItemIfNotExist("Ilya", FortuneWheelChestType.CLOTH, 2));
        Assert.Equal([0, 2], items.GetNPCAvalibleItems("Ilya").avalibleClothes);
        Assert.False(items.GotSlotItem(1, EBodySlot.CHARACTER, ""));
    }

    [Fact]
    public void A_story_record_is_made_once_per_story()
    {
        using var game = Play.Start();
        var first = Player.GetPurchasedItems(9);
        Assert.Same(first, Player.GetPurchasedItems(9));
        Assert.Equal(9, first.story.storyID);
    }
}
