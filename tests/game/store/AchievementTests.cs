/*
 * Follows achievement steps from the count through payment, saving and toasts to the list on the
 * achievements sheet, and checks that the shipped stories hold enough steps. The game tests share
 * AchievmentSystem.Instance, and several replace its achievments with a short list so that targets
 * and rewards are known. Progress is saved as index,count pairs joined by semicolons, where -1
 * stands for a completed achievement. ShippedAchievementTests starts no game: it counts the steps
 * placed in the story files and compares them with the authored targets.
 */
using Quorlin.Engine;
using Quorlin.Game.Tests.Stories;

namespace Quorlin.Game.Tests.Store;

public sealed class AchievementTests
{
    [Fact]
    public void Steps_count_to_the_target_pay_once_and_are_kept_in_the_profile()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var system = AchievmentSystem.Instance;
        system.achievments = [new Achievment { achievTotalSteps = 3, achievReward = 5 }, new Achievment { achievTotalSteps = 1, achievReward = 2 }];
        var steps = new List<int>();
        var completed = new List<int>();
        AchievmentSystem.OnAchievmentStep += steps.Add;
        AchievmentSystem.OnAchievmentComplete += completed.Add;
        var coins = Player.Instance.Coins;

        // Four steps go against a target of three: the first two raise the step event, the third
        // completes and pays, and the fourth does nothing. The other achievement has a target of
        // one, so its single step goes straight to completed with no step event.
        for (var i = 0; i < 4; i++) system.AddStep(0);
        system.AddStep(1);
        game.Frames(2);

        Assert.Equal([0, 0], steps);
        Assert.Equal([0, 1], completed);
        // Both rewards are paid once, 5 + 2 = 7; a second payment for the fourth step would give
        // 12.
        Assert.Equal(coins + 7, Player.Instance.Coins);
        Assert.Equal("\"0,-1;1,-1\"", game.Stored("achievData"));
    }

    /// <summary>
    /// A pair is skipped when its count is no number, when it has three parts, when its index is
    /// out of range (9) or when its count is below -1 (-5). The good pairs around it still apply:
    /// in the second row the first stays at its authored 1 and the second is completed.
    /// </summary>
    [Theory]
    [InlineData("0,2;1,-1", 2, -1)]
    [InlineData("0,x;1,-1", 1, -1)]
    [InlineData("0,1,2;1,-1;9,1;0,-5", 1, -1)]
    [InlineData("nonsense", 1, 0)]
    [InlineData("", 1, 0)]
    public void Saved_progress_is_laid_over_the_authored_counts_and_a_bad_pair_is_skipped(string saved, int first, int second)
    {
        using var game = Play.Start();
        var system = AchievmentSystem.Instance;
        // The first count is authored as 1, not 0, so a skipped pair can be told from a count that
        // was reset to zero.
        system.achievments = [new Achievment { achievTotalSteps = 3, achievCurrentSteps = 1 }, new Achievment { achievTotalSteps = 1 }];
        // The account signed in before had more: none of it may show for this one.
        system.Deserialize("0,2;1,-1");
        // Loading must go back to the authored counts before it applies the new text. Without
        // that, "nonsense" would leave 2 and -1 from the load above instead of 1 and 0.
        system.Deserialize(saved);
        Assert.Equal((first, second), (system.achievments[0].achievCurrentSteps, system.achievments[1].achievCurrentSteps));
        Assert.Equal(second == -1 ? EAchievState.COMPLETED : EAchievState.NONE, system.achievments[1].eState);
    }

    [Fact]
    public void An_achievement_paid_in_a_story_is_not_paid_again_after_a_restart()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var reward = AchievmentSystem.Instance.GetAchievment((int)EAchievList.FirstEpisode).achievReward;
        var coins = Player.Instance.Coins;
        // One step completes this achievement, so its reward is paid at once.
        Step(EAchievList.FirstEpisode);
        Assert.Equal(coins + reward, Player.Instance.Coins);

        game.Quit();
        game.Start();
        Episode.Ready(game);
        // The completed mark has to come back from the stored profile, because this is what stops
        // the next step from paying again.
        Assert.Equal(-1, AchievmentSystem.Instance.GetAchievment((int)EAchievList.FirstEpisode).achievCurrentSteps);
        Step(EAchievList.FirstEpisode);
        Step(EAchievList.TenEpisodes);
        // Neither step pays: the first achievement is already completed, and the other has only
        // its first step, saved as "4,1".
        Assert.Equal(coins + reward, Player.Instance.Coins);
        Assert.StartsWith("\"0,-1;1,0;2,0;3,0;4,1;", game.Stored("achievData"), StringComparison.Ordinal);

        // Makes a step the way a story does, through a command in a flowchart block. The episode
        // is removed afterwards and a frame passes, so the next call builds its own.
        void Step(EAchievList id)
        {
            var episode = Episode.Build();
            var block = episode.Block("Start");
            episode.Add(block, new AddAchievStepCommand { achiev = id });
            episode.Flowchart.ExecuteBlock("Start");
            game.Frames(3);
            episode.Remove();
            game.Frames(1);
        }
    }

    [Fact]
    public void Toasts_take_the_free_slots_and_close_after_three_seconds()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var system = AchievmentSystem.Instance;
        system.achievments = [new Achievment { achievName = "Tide", achievTotalSteps = 3, achievReward = 4 }, new Achievment { achievName = "Oar", achievTotalSteps = 5 }];

        system.AddStep(0);
        game.Frames(2);
        Assert.True(game.Look().Shows("Progress: Tide"));
        Assert.True(game.Look().Shows("1 / 3"));
        game.Wait(TimeSpan.FromSeconds(1));
        // The first toast still holds one slot, so the first of these steps takes the last free
        // one and the second finds none. Its "2 / 5" must not appear.
        system.AddStep(1);
        system.AddStep(1);
        game.Frames(2);
        Assert.True(game.Look().Shows("Progress: Oar"));
        Assert.False(game.Look().Shows("2 / 5"), "a third toast while both slots are busy is dropped");

        // Both toasts are past their three seconds by now, even the one opened a second later.
        game.Wait(TimeSpan.FromSeconds(3.5));
        Assert.False(game.Look().Shows("Tide") || game.Look().Shows("Oar"));
        // Tide already has one step, so these two bring it to 3 of 3. Both slots are free again,
        // which leaves room for the completion toast after the progress one.
        system.AddStep(0);
        system.AddStep(0);
        game.Frames(2);
        Assert.True(game.Look().Shows("Completed: Tide"));
        Assert.True(game.Look().Shows("Crystals received: 4"));
        game.Wait(TimeSpan.FromSeconds(4));
        Assert.False(game.Look().Shows("Tide"));
    }

    [Fact]
    public void The_list_is_built_once_and_opens_with_every_category_closed()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        // The sheet is closed at this point, so the search has to include inactive objects.
        var sheet = SceneObject.FindFirst<AchievmentsUI>(includeInactive: true)!;
        var states = new List<bool>();
        AchievmentsUI.OnUIChangeState += states.Add;
        sheet.Object.SetActive(true);
        game.Frames(2);
        var rows = sheet.categoriesRoot.Sum(r => r.Children.Count);
        Assert.Equal(AchievmentSystem.Instance.GetAchievments().Count, rows);
        Assert.All(sheet.categoriesRoot, r => Assert.False(r.ActiveSelf));

        sheet.categoryHeaders[0].GetComponent<AchievmentUICategory>()!.TogglePanel();
        game.Frames(1);
        Assert.True(game.Look().Shows("First Voyage"));
        // The category is open while the step arrives, so the row has to update its count in place
        // without the sheet being reopened.
        AchievmentSystem.Instance.AddStep(EAchievList.TenEpisodes);
        game.Frames(1);
        Assert.True(game.Look().Shows("1 / 10"));

        sheet.Object.SetActive(false);
        sheet.Object.SetActive(true);
        game.Frames(2);
        // Reopening must reuse the rows: building them again would double this count. It also
        // closes the category opened above.
        Assert.Equal(rows, sheet.categoriesRoot.Sum(r => r.Children.Count));
        Assert.All(sheet.categoriesRoot, r => Assert.False(r.ActiveSelf));
        Assert.Equal([true, false, true], states);
    }
}

/// <summary>The shipped stories give every achievement enough steps to be earned.</summary>
public sealed class ShippedAchievementTests
{
    // The wheel steps these itself, and a finished episode may be played again, so they can always be reached.
    static readonly EAchievList[] s_repeatable = [EAchievList.WheelSpin, EAchievList.WheelEmpty, EAchievList.WheelCloth, EAchievList.TenEpisodes];

    [Fact]
    public void Every_achievement_can_be_earned_from_the_shipped_stories()
    {
        var placed = new Dictionary<string, int>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceContent(), "Stories"), "episode.json", SearchOption.AllDirectories))
        {
            // Counts how often each achievement's name is placed over all episodes, so two
            // commands in one file count twice.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"achiev\"\\s*:\\s*\"(\\w+)\""))
                placed[m.Groups[1].Value] = placed.GetValueOrDefault(m.Groups[1].Value) + 1;
        }
        // The position in the authored list becomes the enum value, so both must keep the same
        // order. A repeatable achievement needs one placement, or none if the wheel steps it; any
        // other needs as many as its target. A target of 3 placed twice is reported as "(2 of 3)".
        var short_ = AuthoredAchievements.Make(null)
            .Select((a, i) => (Id: (EAchievList)i, a.achievTotalSteps))
            .Where(a => a.Id is var id && (s_repeatable.Contains(id) ? !placed.ContainsKey(id.ToString()) && !IsWheel(id) : placed.GetValueOrDefault(id.ToString()) < a.achievTotalSteps))
            .Select(a => $"{a.Id} ({placed.GetValueOrDefault(a.Id.ToString())} of {a.achievTotalSteps})");
        Assert.Empty(short_);
    }

    static bool IsWheel(EAchievList id) => id is EAchievList.WheelSpin or EAchievList.WheelEmpty or EAchievList.WheelCloth;

    /// <summary>
    /// Climbs from the test's output folder to the first parent holding content/Assets/Stories, so
    /// the test runs from any build folder below the source tree.
    /// </summary>
    static string SourceContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "content", "Assets");
            if (Directory.Exists(Path.Combine(assets, "Stories"))) return assets;
        }
        throw new DirectoryNotFoundException("the stories' sources were not found");
    }
}
