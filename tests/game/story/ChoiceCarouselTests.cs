/*
 * Plays the choice carousel inside a running game and checks what it shows, what it charges and
 * what it writes to the player's record. Most tests go through Open, which builds the scene, the
 * story database and a short flowchart, runs it until the menu is up and hands back a Stage. They
 * then turn the options through Menu and commit with Submit. Coins, purchases and the look are
 * reached through static members of Player and Story, so each test sets them up after its game has
 * started and disposes the game when it ends.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class ChoiceCarouselTests
{
    /// <summary>
    /// The test that receives a Stage owns Game and must dispose it. Tests take it apart by
    /// position, so reordering the parameters would break them.
    /// </summary>
    sealed record Stage(GameDriver Game, Episode Episode, StoryDB Db, ChoiceMenuCommand Command);

    // The menu scene with a story database and a block that opens the carousel and then says a line.
    static Stage Open(int coins, EBodySlot slot, Func<StoryDB, List<Choice>> options, Action<Episode>? more = null)
    {
        var game = StoryFixture.Start();
        Player.Instance.Coins = coins;
        var db = SceneManager.ActiveScene!.Add(new SceneObject("StoryDB")).Add(StoryFixture.Database(0));
        // The menu's covers turn with a drag, so the menu already has its swipes.
        if (SceneObject.FindFirst<SwipeDetector>() is null) SceneManager.ActiveScene.Add(new SceneObject("Swipes").With(new SwipeDetector { detectSwipeOnlyAfterRelease = true }));
        // Story 0 is the one the database was built for. It is bound before options(db) runs,
        // because some option callbacks already read or change the bound story's data.
        Story.Instance.Bind(0);
        var episode = Episode.Build();
        episode.Integer("Courage");
        episode.Integer("Wit");
        // Effects and the room choice write to flowchart variables, so these have to exist before
        // the block runs. A test that needs more blocks or objects adds them through more, also
        // ahead of the command.
        episode.Flowchart.variables.Add(new StringVariable { Key = "Room" });
        more?.Invoke(episode);
        var block = episode.Block("Dress");
        // options(db) runs here, while the command is being built, so prices, purchases or looks
        // that a callback changes are in place before the carousel opens.
        var command = episode.Add(block, new ChoiceMenuCommand { descriptionText = "What will you wear?", affectedBodySlot = slot, choices = options(db), duration = 0.1f });
        episode.Line(block, "After");
        game.Frames(2);
        episode.Flowchart.ExecuteBlock("Dress");
        // Checking for null is not enough: the menu stays reachable after it closes, as the
        // purchase test shows by reading Menu after Submit. The wait therefore also asks that it
        // is active.
        Assert.True(game.Until(() => ChoiceMenu.ActiveMenuDialog is { Object.IsActiveInHierarchy: true }, TimeSpan.FromSeconds(2)));
        game.Frames(20);
        return new Stage(game, episode, db, command);
    }

    /// <summary>
    /// Overwrites the price on the database's own assets and offers those same objects, so option i
    /// is clothAssets[i]. Cloth(db, 0, 9) makes the first dress free and the second cost 9. There
    /// must be at least as many cloth assets as prices.
    /// </summary>
    static List<Choice> Cloth(StoryDB db, params int[] prices) =>
        [.. prices.Select((price, i) => { db.clothAssets[i].price = price; return new Choice { asset = db.clothAssets[i] }; })];

    static ChoiceMenu Menu => ChoiceMenu.ActiveMenuDialog!;

    /// <summary>
    /// Taps the middle of the Select control instead of calling the menu, so the choice takes the
    /// player's path through the button. The frames afterwards let the purchase, the save and the
    /// closing happen before the test looks.
    /// </summary>
    static void Submit(GameDriver game)
    {
        game.TapAt(game.Look().Control("Select")!.Rect.Center);
        game.Frames(5);
    }

    [Fact]
    public void The_arrows_and_swipes_wrap_around_and_the_story_goes_on_while_the_carousel_is_open()
    {
        // Three options give the ids 0 to 2, so one step back from 0 has to land on 2 and one step
        // forward from 2 on 0.
        var (game, episode, _, _) = Open(10, EBodySlot.CLOTH, db => Cloth(db, 0, 0, 0));
        using var _ = game;
        // The command does not hold up its block: the line behind it has already been entered
        // although nothing has been chosen.
        Assert.Equal(["After"], episode.Transcript);
        Assert.False(game.Look().Shows("After"));
        Menu.PrevChoice();
        Assert.Equal(2, Menu.CurrentChoiceID);
        Menu.NextChoice();
        Assert.Equal(0, Menu.CurrentChoiceID);
        // The drag keeps its height, 400 units away from the button so that it does not start on
        // it, and moves 300 units towards smaller x. From option 0 it ends on 2, just as
        // PrevChoice does.
        game.Swipe(game.Look().Control("Select")!.Rect.Center - new System.Numerics.Vector2(0, 400), game.Look().Control("Select")!.Rect.Center - new System.Numerics.Vector2(300, 400));
        game.Frames(2);
        Assert.Equal(2, Menu.CurrentChoiceID);
        Assert.True(game.Look().Shows("What will you wear?"));
    }

    [Fact]
    public void An_unaffordable_dress_waits_for_crystals_and_its_purchase_is_saved_with_the_payment()
    {
        // Three coins against a price of 5 leave the button disabled, while the price is still
        // shown.
        var (game, _, db, _) = Open(3, EBodySlot.CLOTH, db => Cloth(db, 5));
        using var _ = game;
        Assert.False(Menu.submitButton!.Interactable);
        Assert.True(game.Look().Shows("5"));

        // The coins change while the menu is open, so the button has to notice without the
        // carousel being opened again. The purchase then leaves 7 - 5 = 2.
        Player.Instance.Coins = 7;
        game.Frames(2);
        Assert.True(Menu.submitButton.Interactable);
        Submit(game);

        Assert.False(Menu.Object.ActiveSelf);
        Assert.Equal(2, Player.Instance.Coins);
        // The stored values are compared as well as the live ones, since a payment saved without
        // its dress, or the reverse, would only show after a restart.
        Assert.Equal("2", game.Stored("coins"));
        Assert.Equal("[0]", game.Stored("purchasedItems/0/purchasedCloth"));
        Assert.Equal(0, Story.GetStoryData().currentCloth);
        Assert.Contains(db.clothAssets[0].id, Story.GetStoryData().avalibleCloth);
    }

    [Fact]
    public void An_owned_dress_is_offered_free_and_costs_nothing()
    {
        var (game, _, _, _) = Open(4, EBodySlot.CLOTH, db =>
        {
            // Ownership is recorded before the menu opens. The second dress is priced 9 with only
            // 4 coins at hand, so it can be submitted only because opening the carousel brings an
            // owned item's price to 0.
            Player.GetPurchasedItems(0).AddCloth(1);
            return Cloth(db, 0, 9);
        });
        using var _ = game;
        Menu.NextChoice();
        Assert.Equal(0, Menu.choices[1].Price);
        Assert.False(Menu.priceText!.Object.ActiveSelf);
        Submit(game);
        Assert.Equal(4, Player.Instance.Coins);
        Assert.True(game.Log.Contains(LogLevel.Info, "FREE ITEM : "));
        Assert.Equal(1, Story.GetStoryData().currentCloth);
    }

    [Fact]
    public void Options_written_as_copies_of_the_storys_items_are_offered_as_the_items_themselves()
    {
        // The import writes each option's item into the scene as a copy, priced as the script priced it.
        static StoryAsset Copy(StoryAsset a) => new() { storyID = a.storyID, slot = a.slot, id = a.id, assetID = a.assetID, sprite = a.sprite, price = 9 };
        var (game, _, db, _) = Open(4, EBodySlot.CLOTH, db =>
        {
            Player.GetPurchasedItems(0).AddCloth(1);
            // Both copies ask for 9, but the player already owns the second dress.
            return [.. db.clothAssets.Take(2).Select(a => new Choice { asset = Copy(a) })];
        });
        using var _ = game;
        // Same compares references: the option must now hold the database's object, not the
        // equal-looking copy it was written with.
        Assert.Same(db.clothAssets[1], Menu.choices[1].asset);
        Menu.NextChoice();
        Assert.Equal(0, db.clothAssets[1].price);
        Submit(game);
        Assert.Equal(4, Player.Instance.Coins);
        Assert.True(game.Log.Contains(LogLevel.Info, "FREE ITEM : "));
    }

    [Fact]
    public void Only_the_first_effect_applies_and_a_room_is_remembered_for_the_next_start()
    {
        var (game, episode, _, _) = Open(0, EBodySlot.ROOM, db =>
        [
            new Choice
            {
                asset = db.roomAssets[1],
                affectedVariables =
                [
                    new AffectedVariable { variableName = "Nobody", setOperator = SetOperator.Add, variableValue = 9 },
                    new AffectedVariable { variableName = "Courage", setOperator = SetOperator.Add, variableValue = 2 },
                    new AffectedVariable { variableName = "Wit", setOperator = SetOperator.Add, variableValue = 5 },
                ],
            },
        ]);
        using var _ = game;
        Submit(game);
        // Nobody names no variable of this flowchart, so it does not use up the single effect.
        // Courage is the first that exists and becomes 0 + 2 = 2, and Wit stays at 0 although its
        // effect asks for 5.
        Assert.Equal(2, episode.Flowchart.GetIntegerVariable("Courage"));
        Assert.Equal(0, episode.Flowchart.GetIntegerVariable("Wit"));
        Assert.Equal("Loft", episode.Flowchart.GetStringVariable("Room"));
        // Saved variables are plain text with a type name, so the integer 2 is expected as "2".
        var saved = Story.GetStoryData().variables;
        Assert.Contains(saved, v => v is { name: "Room", value: "Loft", type: "Tavrin.StringVariable" });
        Assert.Contains(saved, v => v is { name: "Courage", value: "2", type: "Tavrin.IntegerVariable" });
    }

    [Fact]
    public void An_option_with_a_target_block_calls_it_and_a_character_route_is_a_fork()
    {
        var (game, episode, _, _) = Open(0, EBodySlot.CHARACTER, db => [new Choice { asset = db.characterAssets[0], nextBlock = "Ilya" }],
            e => e.Line(e.Block("Ilya"), "Ilya waves"));
        using var _ = game;
        Submit(game);
        // After comes first because the story ran on when the carousel opened. The target block is
        // called only once the option is submitted.
        Assert.Equal(["After", "Ilya waves"], episode.Transcript);
        Assert.True(Player.GetPurchasedItems(0).GotFork("Ilya"));
    }

    [Fact]
    public void A_body_offered_as_a_copy_of_the_storys_item_shows_with_the_face_of_that_body()
    {
        // Each body's calm face bears the same name, as the story's faces do.
        var faces = new[] { "Elf", "Human" }.Select(r => new SpriteAtlas(r, [StoryFixture.Picture("1")])).ToList();
        // The import offers each body as a copy, priced for this carousel alone.
        static StoryAsset Offer(StoryAsset a) => new() { storyID = a.storyID, slot = a.slot, id = a.id, assetID = a.assetID, sprite = a.sprite };
        // The atlases stand in the same order as the bodies, so faces[1] belongs to typeAssets[1].
        var (game, _, db, _) = Open(0, EBodySlot.TYPE, db => [.. db.typeAssets.Select(a => new Choice { asset = Offer(a) })],
            _ => SceneManager.ActiveScene!.Add(new SceneObject("GG")).Add(new ExtendedHero { atlas = faces }));
        using var _ = game;
        Menu.NextChoice();
        Assert.Equal("Human", Menu.characterImages!.Sprite?.Name);
        // Both atlases hold a sprite named "1", so comparing names would also pass with the other
        // body's face. Only the reference tells them apart.
        Assert.Same(faces[1].GetSprite("1"), Menu.characterFace!.Sprite);
        Submit(game);
        Assert.Equal(db.typeAssets[1].id, global::Story.GetStoryData().currentRace);
    }

    [Fact]
    public void While_open_the_carousel_is_the_resume_point_and_the_choice_moves_it_to_the_line_behind()
    {
        var (game, episode, _, command) = Open(10, EBodySlot.CLOTH, db => Cloth(db, 0, 0));
        using var _ = game;
        // The carousel is command 0 of the block, which makes the line behind it command 1.
        var after = (Line)episode.Flowchart.FindBlock("Dress")!.CommandList[1];
        Assert.Equal(["After"], episode.Transcript);
        // The line has been entered, yet the resume point is still the carousel: Line asks
        // ChoiceMenu.HoldsResumePoint before it records itself. Without that, a player who quit
        // here would come back behind a choice never made.
        Assert.Equal(command.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("purchasedItems/0/story/savedCommand"));
        Submit(game);
        Assert.Equal(after.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("purchasedItems/0/story/savedCommand"));
    }

    [Fact]
    public void The_preview_wears_the_defaults_for_a_look_saved_under_older_content()
    {
        var (game, _, _, _) = Open(10, EBodySlot.HAIR, db =>
        {
            (Story.GetStoryData().currentCloth, Story.GetStoryData().currentRace) = (42, 42);
            return [new Choice { asset = db.hairAssets[0] }];
        });
        using var _ = game;
        Assert.Equal(("Coat", "Human"), (Menu.clothImage!.Sprite?.Name, Menu.characterImages!.Sprite?.Name));
    }

    [Fact]
    public void A_carousel_without_options_lets_the_story_go_on()
    {
        // Built by hand because Open insists on a visible menu, and this command has nothing to
        // offer.
        using var game = StoryFixture.Start();
        SceneManager.ActiveScene!.Add(new SceneObject("StoryDB")).Add(StoryFixture.Database(0));
        var episode = Episode.Build();
        var block = episode.Block("Dress");
        episode.Add(block, new ChoiceMenuCommand { choices = [] });
        episode.Line(block, "After");
        episode.Flowchart.ExecuteBlock("Dress");
        game.Frames(5);
        Assert.Equal(["After"], episode.Transcript);
        Assert.True(game.Log.Contains(LogLevel.Warning, "has no options"));
    }
}
