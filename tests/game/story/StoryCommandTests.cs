/*
 * Runs flowchart commands in episodes built by code and checks what they leave behind: stored
 * numbers, hearts, achievement steps, spoken lines and clothes. Each test starts a game, calls
 * Episode.Ready, builds an episode, fills a block with commands and executes it. Commands play out
 * over frames, so results are read only after game.Frames has run enough of them.
 */
using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class StoryCommandTests
{
    [Fact]
    public void Integer_variables_kept_on_the_device_come_back_in_a_later_episode()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var first = Episode.Build();
        first.Integer("trust", 4);
        var save = first.Block("Save");
        // "missing" is not declared in this episode, to see what saving an unknown name does.
        first.Add(save, new SaveVariablesCommand { VariablesToSave = ["trust", "missing"] });
        first.Flowchart.ExecuteBlock("Save");
        game.Frames(3);
        // The first episode is gone before the next is built, so the value 4 can only come back
        // through the device's preferences.
        first.Remove();
        game.Frames(1);

        var later = Episode.Build();
        var trust = later.Integer("trust", 0);
        // "courage" was not saved earlier, so loading it must leave the 7 it starts with and not
        // reset it to 0.
        var untouched = later.Integer("courage", 7);
        var load = later.Block("Load");
        later.Add(load, new LoadVariablesCommand { VariablesToLoad = ["trust", "courage"] });
        later.Flowchart.ExecuteBlock("Load");
        game.Frames(3);
        Assert.Equal((4, 7), (trust.Value, untouched.Value));
        // The fallback of -1 tells a stored 0 from no entry: saving an undeclared name writes 0.
        Assert.Equal(0, Preferences.GetInt("missing", -1));
    }

    [Fact]
    public void Hearts_never_go_below_none_and_a_step_reaches_the_achievements()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        // Two steps are needed in all, so the single step added below leaves the achievement at 1,
        // short of complete. It sits at position 0, which the command reaches as enum value 0.
        AchievmentSystem.Instance.achievments = [new Achievment { achievTotalSteps = 2 }];
        Player.Instance.Energy = 1;
        var episode = Episode.Build();
        var block = episode.Block("Start");
        // Two discards against one heart: the first takes 1 to 0, and the second must leave it at
        // 0 and let the block go on.
        episode.Add(block, new DiscardEnergyCommand());
        episode.Add(block, new DiscardEnergyCommand());
        episode.Add(block, new AddAchievStepCommand { achiev = (EAchievList)0 });
        episode.Add(block, new Vibrate());
        episode.Flowchart.ExecuteBlock("Start");
        game.Frames(10);
        Assert.Equal(0, Player.Instance.Energy);
        Assert.Equal(1, AchievmentSystem.Instance.GetAchievment(0).achievCurrentSteps);
        Assert.Equal(1, game.Device.Vibrations);
    }

    [Fact]
    public void The_item_panel_waits_for_the_player_and_closes_when_the_item_is_taken()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var episode = Episode.Build();
        var block = episode.Block("Start");
        Localization.Table.Set("BrassKey", "A brass key", "Латунный ключ");
        episode.Add(block, new GetItemCommand { ItemAsset = new ItemAsset { textDescription = "BrassKey" } });
        episode.Line(block, "The door opens.");
        // This command has no item, so it must log a warning and let the block pass without a
        // panel or a tap.
        episode.Add(block, new GetItemCommand());
        episode.Line(block, "Nothing else.");
        episode.Flowchart.ExecuteBlock("Start");
        game.Frames(30);
        // After 30 frames even the first line is unsaid, which shows that the open panel holds the
        // block.
        Assert.Empty(episode.Transcript);
        Assert.True(game.Look().Shows("A brass key"));

        game.TapAt(game.Look().Control("Take it")!.Rect.Center);
        game.Frames(10);
        // One tap brings both lines, because the second item command does not wait.
        Assert.Equal(["The door opens.", "Nothing else."], episode.Transcript);
        Assert.False(game.Look().Shows("A brass key"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "no item or no item panel"));
    }

    [Fact]
    public void Owned_temporary_clothes_go_on_the_character_the_last_owned_one_staying()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        Story.Instance.Bind(0);
        // The story owns clothes 1 and 2, which are Dress and Apron in the list below.
        Story.GetStoryData().avalibleCloth = [1, 2];
        var mara = SceneManager.ActiveScene!.Add(new SceneObject("Mara").With(new Character(), new ExtendedCharacter()));
        var items = StoryFixture.Items(EBodySlot.CLOTH, "Coat", "Dress", "Apron", "Cloak");
        var episode = Episode.Build();
        var block = episode.Block("Dress");
        // Of the four clothes, Coat (0) and Cloak (3) are not owned and are passed over. Dress (1)
        // goes on and Apron (2) then replaces it, so Apron stays.
        episode.Add(block, new CheckChoiceObject
        {
            character = mara.GetComponent<Character>(),
            objects = [new ChoiceObject { type = Velnor.ChoiceType.CLOTH, Objects = [items[0], items[1], items[2], items[3]] }, new ChoiceObject { type = Velnor.ChoiceType.ROOM, Objects = [items[3]] }],
        });
        // With neither character nor objects the command must do nothing and still pass control
        // on, or "After" would not be said.
        episode.Add(block, new CheckChoiceObject());
        episode.Line(block, "After");
        game.Frames(2);
        episode.Flowchart.ExecuteBlock("Dress");
        game.Frames(4);
        Assert.Equal(["After"], episode.Transcript);
        Assert.Equal("Apron", mara.GetComponent<ExtendedCharacter>()!.temporaryClothSprite?.Name);
        // The choice is also kept in the story's data, under the name of the character's scene
        // object.
        Assert.Equal("Apron", Story.GetStoryData().characterDatas.Single(c => c.id == "Mara").tempClothRef);
    }
}
