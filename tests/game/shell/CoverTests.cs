/*
 * Drives the menu's cover carousel in a running game, partly by taps and drags and partly by calls
 * on the carousel itself. Story builds a cover, and Menu starts the game, puts the test's covers
 * in and returns both game and carousel. A test then changes the player's record, reloads the
 * preview where the change has to show, and reads labels, controls or CoverSave. The record,
 * CoverSave and the scene lookups are reached through static members, so nothing passes them the
 * game they belong to.
 */
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Shell;

public sealed class CoverTests
{
    /// <summary>
    /// The prefix and an episode number counted from 1 make the scene name, so story 0 opens its
    /// first episode as Tale01. Names and descriptions have four entries whatever is released,
    /// which lets a test look at an episode that is titled but not out yet.
    /// </summary>
    static Cover Story(int id, int released) => new()
    {
        scenePrefix = "Tale" + id,
        storyID = id,
        releasedEpisodeCount = released,
        storyName = "ZephName",
        wardrobeID = "Wardrobe" + id,
        episodeNames = ["Zeph1Name", "Zeph2Name", "Episode", "Play"],
        storyDescription = ["Zeph1Description", "Zeph2Description", "Courage", "Trust"],
    };

    // The menu with covers of the test's own: its carousel shows them from the first.
    static (GameDriver Game, CoverUI Carousel) Menu(params Cover[] covers)
    {
        var game = Play.Start();
        // Both the profile and the carousel must be there before the covers are swapped, since the
        // tests go on to use the two together.
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true && SceneObject.FindFirst<CoverUI>() is not null, TimeSpan.FromSeconds(30)));
        game.Frames(2);
        var carousel = SceneObject.FindFirst<CoverUI>()!;
        // The list is replaced before the index goes back to 0 and the preview is drawn, so that
        // the preview comes from the new covers even if the menu had opened on another story.
        carousel.covers!.covers = [.. covers];
        carousel.storyID = 0;
        carousel.LoadPreview();
        return (game, carousel);
    }

    /// <summary>
    /// Takes the first label whose object has this name and throws when there is none.
    /// </summary>
    static string Text(string name) => SceneObject.FindAll<Label>().First(l => l.Object.Name == name).Text;

    /// <summary>
    /// The played count doubles as the zero-based index of the next episode: 2 picks the third name
    /// and shows number 3. At 3 the fourth name exists but is not released, so the button changes.
    /// With int.MaxValue the shown number no longer fits an int, and both lookups run past their
    /// arrays and must come out blank.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "Episode 3: Episode", "Courage", "Play")]
    [InlineData(3, 3, "Episode 4: Play", "Trust", "New episodes are on their way")]
    [InlineData(int.MaxValue, 3, "Episode 2147483648: ", "", "New episodes are on their way")]
    public void The_preview_names_the_next_episode_and_plays_it_only_once_released(int played, int released, string episode, string description, string button)
    {
        var (game, carousel) = Menu(Story(0, released));
        using var _ = game;
        Player.GetPurchasedItems(0).storyProgress = played;
        // Menu has drawn the preview already, with the progress as it was before, so it is drawn
        // again here.
        carousel.LoadPreview();
        Assert.Equal((episode, description, button), (Text("Episode Name"), Text("Description"), Text("Label")));

        // The scene name is static, so it is reset before the tap; what is read afterwards is then
        // the doing of this tap.
        CoverSave.Scene = "";
        var target = game.Look().Items.First(i => i.Text.Contains(button, StringComparison.Ordinal));
        // A finished season's button is disabled and does nothing.
        Assert.Equal(played < released, target.Reachable);
        game.TapAt(target.Rect.Center);
        game.Frames(3);
        // Two episodes played of three gives Tale03. The conditional also keeps played + 1 from
        // being computed for int.MaxValue, where it would overflow.
        Assert.Equal(played < released ? $"Tale0{played + 1}" : "", CoverSave.Scene);
    }

    [Fact]
    public void A_new_episode_needs_a_heart_and_a_saved_one_goes_on_without_one()
    {
        var (game, _) = Menu(Story(0, 3));
        using var _ = game;
        Player.Instance.Energy = 0;
        game.Frames(2);
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        game.Frames(3);
        Assert.True(game.Look().Shows("You are out of hearts"));
        Assert.NotNull(game.Look().Control("Shop"));
        game.TapAt(game.Look().Control("Back")!.Rect.Center);
        game.Frames(10);

        // The saved block marks the episode as under way. Energy is still 0, so the second tap
        // gets through for that reason alone.
        Player.GetPurchasedItems(0).story.savedBlock = "Harbour";
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        game.Frames(3);
        Assert.Equal(("Tale01", "Tale0", 0), (CoverSave.Scene, CoverSave.Cover, CoverSave.Coint));
    }

    [Fact]
    public void A_cover_ahead_of_the_content_says_so_and_leads_back_to_the_menu_with_the_heart_kept()
    {
        var (game, _) = Menu(Story(0, 3));
        using var _ = game;
        // The made-up cover points at Tale01, and the test counts on the content having no such
        // scene.
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("could not be loaded right now"), TimeSpan.FromSeconds(30)), game.Look().ToString());
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        // Finding Play is not enough: it must also be reachable, with nothing left in front of it.
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && game.Look().Control("Play") is { Reachable: true }, TimeSpan.FromSeconds(30)), game.Look().ToString());
        // A heart spent on the failed start would show here as a lower count.
        Assert.Equal(2, Player.Instance.Energy);
    }

    [Fact]
    public void The_carousel_wraps_and_its_wardrobe_button_shows_only_for_a_story_already_begun()
    {
        var (game, carousel) = Menu(Story(0, 1), Story(1, 1), Story(2, 1));
        using var _ = game;
        Player.GetPurchasedItems(2).storyProgress = 1;
        // False steps back, so from 0 the carousel wraps to the last of three covers, 2; true
        // steps forward and wraps from 2 to 0.
        carousel.LoadElement(false);
        Assert.Equal(2, carousel.storyID);
        Assert.True(carousel.wardrobeOpen!.GetComponent<Button>()!.Interactable);
        Assert.Equal("Wardrobe2", carousel.wardrobeOpen.WardrobeID);
        carousel.LoadElement(true);
        Assert.Equal(0, carousel.storyID);
        Assert.False(carousel.wardrobeOpen.GetComponent<Button>()!.Interactable);
        // The button has to be invisible as well as disabled, and the two are separate settings.
        Assert.Equal(0, carousel.wardrobeOpen.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_drag_across_the_cover_turns_it_and_the_dots_count_the_covers_with_the_one_shown_lit()
    {
        var (game, carousel) = Menu(Story(0, 1), Story(1, 1), Story(2, 1));
        using var _ = game;
        // Draws the dots as text, one character a dot, with 'o' for full alpha: three covers with
        // the middle one shown read ".o.". Destroyed dots can still be listed among the children,
        // so they are left out of the count.
        string Lit() => string.Concat(SceneObject.FindByName("Pages")!.Children.Where(c => !c.IsDestroyed).Select(d => d.GetComponent<Shape>()!.Alpha == 1 ? 'o' : '.'));
        game.Frames(2);
        Assert.Equal("o..", Lit());

        // A drag to the right turns forward, from 0 to 1.
        game.Swipe(new System.Numerics.Vector2(300, 900), new System.Numerics.Vector2(800, 900));
        game.Frames(2);
        Assert.Equal((1, ".o."), (carousel.storyID, Lit()));
        // Two drags to the left go from 1 to 0 and then wrap to 2.
        game.Swipe(new System.Numerics.Vector2(800, 900), new System.Numerics.Vector2(300, 900));
        game.Swipe(new System.Numerics.Vector2(800, 900), new System.Numerics.Vector2(300, 900));
        game.Frames(2);
        Assert.Equal((2, "..o"), (carousel.storyID, Lit()));

        // Under the stats sheet a drag turns nothing.
        game.TapAt(game.Look().Control("Stats Button")!.Rect.Center);
        game.Frames(2);
        // The same drag turned the carousel forward before; if it got through the sheet, 2 would
        // wrap to 0.
        game.Swipe(new System.Numerics.Vector2(300, 900), new System.Numerics.Vector2(800, 900));
        game.Frames(2);
        Assert.Equal(2, carousel.storyID);
    }

    [Fact]
    public void The_stats_show_the_last_saved_value_of_each_and_keep_their_text_without_one()
    {
        var cover = Story(0, 1);
        cover.variables = [new() { assetID = "Courage" }, new() { assetID = "Trust" }, new() { assetID = "Luck" }];
        var (game, _) = Menu(cover);
        using var _ = game;
        // Courage is saved twice, and the later value, 4, must win over 1. Trust and Luck have no
        // saved value, so their rows keep the 0 they start with.
        Player.GetPurchasedItems(0).story.variables = [new("Courage", "1", "Tavrin.IntegerVariable"), new("Courage", "4", "Tavrin.IntegerVariable")];
        game.TapAt(game.Look().Control("Stats Button")!.Rect.Center);
        game.Frames(3);
        var rows = SceneObject.FindAll<VariableMenu>().Select(r => $"{r.NameText!.Text} {r.text!.Text}").ToList();
        Assert.Equal(["Courage 4", "Trust 0", "Luck 0"], rows);
        game.TapAt(game.Look().Control("Back")!.Rect.Center);
        game.Frames(3);
        // Inactive rows are searched too, which shows that closing the sheet removes them and does
        // not just hide them.
        Assert.Empty(SceneObject.FindAll<VariableMenu>(includeInactive: true));
    }

    [Fact]
    public void A_last_story_the_menu_lacks_opens_the_first_cover_and_missing_names_show_empty()
    {
        var game = Play.Start();
        using var _ = game;
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true && SceneObject.FindFirst<CoverUI>() is not null, TimeSpan.FromSeconds(30)));
        Player.Instance.LastStory = 7;
        // The last story is set before the menu is loaded again, because the new carousel picks
        // its first cover while it opens. Menu would overwrite that choice with 0, so it is not
        // used here.
        SceneManager.LoadScene("menuNew");
        Assert.True(game.Until(() => SceneObject.FindFirst<CoverUI>() is { storyID: 0 }, TimeSpan.FromSeconds(5)));

        var carousel = SceneObject.FindFirst<CoverUI>()!;
        var cover = Story(0, 3);
        (cover.episodeNames, cover.storyDescription) = (["Zeph1Name"], []);
        carousel.covers!.covers = [cover];
        // Progress 1 asks for the second entry, which is past the single name and the empty
        // descriptions.
        Player.GetPurchasedItems(0).storyProgress = 1;
        carousel.LoadPreview();
        Assert.Equal(("Episode 2: ", ""), (Text("Episode Name"), Text("Description")));
    }

    [Fact]
    public void The_stats_offer_both_restarts_behind_a_question_and_no_episode_replay_once_all_are_played()
    {
        var (game, carousel) = Menu(Story(0, 1));
        using var _ = game;
        var record = Player.GetPurchasedItems(0);
        // One episode released and one played: the story is finished, so there is no current
        // episode to replay.
        record.storyProgress = 1;
        carousel.LoadPreview();
        game.TapAt(game.Look().Control("Stats Button")!.Rect.Center);
        game.Frames(3);
        var reboot = SceneObject.FindFirst<Reboot>()!;
        Assert.False(reboot.EpisodeButton!.Interactable);
        Assert.Equal(140 / 255f, reboot.EpisodeText!.Color.A, 3);

        game.TapAt(game.Look().Control("Start the story over")!.Rect.Center);
        game.Wait(TimeSpan.FromSeconds(1));
        Assert.True(game.Look().Shows("Start the story again"));
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        game.Frames(5);
        // The record is fetched afresh, so the check holds whether the restart resets the old
        // record or puts a new one in its place.
        Assert.Equal(0, Player.GetPurchasedItems(0).storyProgress);
        // Either title passes: the replacement turns the one into the other before the comparison.
        Assert.Equal("Episode 1: Zeph1Name", Text("Episode Name").Replace("A Workshop Full of Wind", "Zeph1Name", StringComparison.Ordinal));
        Assert.True(game.Look().Shows("Your story so far"));
    }

    // Before an episode starts, and after one ends, no snapshot of its start is kept: there is nothing to replay.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replaying_the_episode_is_offered_only_while_its_start_is_kept(bool kept)
    {
        var (game, carousel) = Menu(Story(0, 3));
        using var _ = game;
        Player.GetPurchasedItems(0).story.lastSeriesData.isSet = kept;
        carousel.LoadPreview();
        game.TapAt(game.Look().Control("Stats Button")!.Rect.Center);
        game.Frames(3);
        var reboot = SceneObject.FindFirst<Reboot>()!;
        Assert.Equal(kept, reboot.EpisodeButton!.Interactable);

        // Called directly because a disabled button cannot be tapped; the method itself must
        // refuse when no start is kept.
        reboot.RebootEpisode();
        game.Wait(TimeSpan.FromSeconds(1));
        Assert.Equal(kept, game.Look().Shows("Start this episode again?"));
    }
}
