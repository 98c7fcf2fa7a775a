/*
 * Plays choice menus in a running game and checks what a pick does to the story, the coins and the
 * purchase record. Setup starts the game, prepares the Player and Story singletons and builds a
 * Start block with three options; Open runs that block and gives the menu time to appear. A test
 * then taps, presses a key or waits, and reads the outcome from the episode's transcript. Setup
 * must come before Open, and the test disposes the game it is handed.
 */
using Brisato.UI.Modal;
using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class MenuTests
{
    static (Quorlin.Playtest.GameDriver Game, Episode Episode, Block Harbour, Block Boat) Setup(int coins)
    {
        var game = Play.Start();
        Episode.Ready(game);
        Player.Instance.Coins = coins;
        Story.Instance.Bind(0);
        var episode = Episode.Build();
        var start = episode.Block("Start");
        var harbour = episode.Block("Harbour");
        var boat = episode.Block("Boat");
        episode.Line(harbour, "You wait for the ferry.");
        episode.Line(boat, "The oars bite.");
        episode.Add(start, new Menu { text = "Wait for the morning ferry", targetBlock = harbour });
        // The price sets up the outcomes in the tests: 20 coins leave 8 after one purchase, while
        // 5 coins are too few.
        episode.Add(start, new Menu { text = "Row out with Ilya", targetBlock = boat, price = 12 });
        // Without a target block the option must stay off the menu and leave a warning in the log.
        episode.Add(start, new Menu { text = "Nowhere", targetBlock = null });
        return (game, episode, harbour, boat);
    }

    /// <summary>
    /// Ten frames let the menu reach the screen before a test looks at it. Calling this again
    /// replays the block.
    /// </summary>
    static void Open(Episode episode, Quorlin.Playtest.GameDriver game)
    {
        episode.Flowchart.ExecuteBlock("Start");
        game.Frames(10);
    }

    [Fact]
    public void A_paid_option_takes_its_crystals_once_and_is_free_on_replay()
    {
        var (game, episode, _, boat) = Setup(coins: 20);
        using var _ = game;
        Open(episode, game);
        var look = game.Look();
        Assert.NotNull(look.Control("Wait for the morning ferry"));
        Assert.True(look.Shows("12"));
        Assert.False(look.Shows("Nowhere"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "has no target block"));

        game.TapAt(look.Control("Row out with Ilya")!.Rect.Center);
        game.Frames(5);
        Assert.Equal(["The oars bite."], episode.Transcript);
        Assert.Equal(8, Player.Instance.Coins);
        var record = Player.GetPurchasedItems(0);
        Assert.Single(record.purchasedCommands);
        Assert.True(record.GotFork("Boat"));

        Open(episode, game);
        // The fork is now on record, so the second visit shows no price and the balance stays at 8
        // instead of losing another 12.
        Assert.False(game.Look().Shows("12"));
        game.TapAt(game.Look().Control("Row out with Ilya")!.Rect.Center);
        game.Frames(5);
        Assert.Equal(8, Player.Instance.Coins);
    }

    [Fact]
    public void A_menu_that_selects_its_first_option_lets_Enter_pick_it()
    {
        var (game, episode, _, _) = Setup(coins: 0);
        using var _ = game;
        // Set before the menu opens, so that Enter has a selected option to act on without a tap.
        MenuDialog.GetMenuDialog()!.autoSelectFirstButton = true;
        Open(episode, game);
        game.Key(Key.Enter);
        game.Frames(5);
        Assert.Equal(["You wait for the ferry."], episode.Transcript);
    }

    [Fact]
    public void An_option_that_cannot_be_paid_shows_NoCrystals_and_changes_nothing()
    {
        var (game, episode, _, _) = Setup(coins: 5);
        using var _ = game;
        Open(episode, game);
        game.TapAt(game.Look().Control("Row out with Ilya")!.Rect.Center);
        game.Frames(3);
        Assert.True(game.Look().Shows("You don't have enough crystals"));
        Assert.Equal(5, Player.Instance.Coins);
        Assert.Empty(Player.GetPurchasedItems(0).purchasedCommands);
        Assert.Empty(episode.Transcript);
        // Back leaves the notice and returns to the same menu, with the free option still on
        // offer.
        game.TapAt(game.Look().Control("Back")!.Rect.Center);
        game.Frames(3);
        Assert.NotNull(game.Look().Control("Wait for the morning ferry"));
    }

    [Fact]
    public void A_timed_menu_counts_down_and_starts_a_listed_block()
    {
        var (game, episode, _, _) = Setup(coins: 0);
        using var _ = game;
        var start = episode.Flowchart.FindBlock("Start")!;
        // Listing a single block makes the outcome certain, and the wait of four seconds runs one
        // second past the timer's three.
        episode.Add(start, new MenuTimer { _duration = new FloatData(3), targetBlock = ["Harbour"] });
        Open(episode, game);
        Assert.True(game.Look().Shows("3"));
        game.Wait(TimeSpan.FromSeconds(4));
        Assert.Equal(["You wait for the ferry."], episode.Transcript);
        Assert.Empty(ModalManager.openModals);
    }
}
