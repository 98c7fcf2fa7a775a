/*
 * Drives a started game through small parts of its shell: the prompt, the restart panel, the scene
 * transition, the patch notes, the settings and a few timed behaviours. Most tests start the game,
 * advance it by frames, waits or Until, and then read either a component's fields or what Look
 * reports on the screen. Where a stored record or region must be in place first, the test makes a
 * GameDriver itself and calls Start afterwards. SceneManager, Player and ProjectContext are
 * reached as statics, so the game has to be running before they are used. Pure functions, such as
 * the greeting's hour and the debug listing, are called without a game.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Shell;

public sealed class ShellBehaviourTests
{
    [Fact]
    public void The_prompt_runs_only_the_latest_actions_closes_on_cancel_and_stays_on_confirm()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => ProjectContext.Resolve<UIPrompt>() is not null, TimeSpan.FromSeconds(5)));
        var prompt = ProjectContext.Resolve<UIPrompt>()!;
        var ran = new List<string>();
        prompt.Load("EpisodeRebootPrompt", () => ran.Add("first"), () => ran.Add("first cancel"));
        // This second load gives no cancel action, so the final list also proves that "first
        // cancel" was dropped rather than kept from the load before.
        prompt.Load("Not a phrase at all", () => ran.Add("second"));
        game.Frames(2);
        Assert.True(game.Look().Shows("Not a phrase at all"));

        prompt.confirmButton!.OnClick.Invoke();
        // Confirm runs its action but leaves the prompt open, so it has to be clicked before
        // cancel, which closes it.
        Assert.True(prompt.IsOpen);
        prompt.cancelButton!.OnClick.Invoke();
        Assert.False(prompt.IsOpen);
        Assert.Equal(["second"], ran);
    }

    /// <summary>
    /// The morning change is fixed to the minute, 7:59 against 8:00. The evening one is bracketed:
    /// 22:30 still gives 0 and 23:00 gives 1.
    /// </summary>
    [Theory]
    [InlineData(22, 30, 0)]
    [InlineData(23, 0, 1)]
    [InlineData(7, 59, 1)]
    [InlineData(8, 0, 0)]
    public void The_older_menu_turns_to_night_after_ten_and_to_day_at_eight(int hour, int minute, int expected)
    {
        using var game = Play.Start();
        var swap = new TimeSwap();
        Assert.Equal(expected, swap.CheckTime(new DateTime(2026, 6, 1, hour, minute, 0)));
    }

    /// <summary>
    /// Neighbouring hours fix both borders: morning still holds at 7, day runs from 8 through 15,
    /// and evening begins at 16.
    /// </summary>
    [Theory]
    [InlineData(7, Radoreva.DayTime.morning)]
    [InlineData(8, Radoreva.DayTime.day)]
    [InlineData(15, Radoreva.DayTime.day)]
    [InlineData(16, Radoreva.DayTime.evening)]
    public void The_web_greeting_follows_the_hour(int hour, Radoreva.DayTime expected) =>
        Assert.Equal(expected, Radoreva.LoadingEnviroment.TimeOfDay(hour));

    /// <summary>
    /// One finished episode in a begun story opens only the episode restart; the second also opens
    /// the season's. With nothing begun both stay closed.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, false)]
    [InlineData(true, 1, true, false)]
    [InlineData(true, 2, true, true)]
    public void The_restart_panel_offers_an_episode_only_after_its_start_and_a_season_after_two_episodes(bool begun, int finished, bool episode, bool season)
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        // The record is changed in place and the panel then works from the player's data, so the
        // profile must have loaded before this line.
        var record = Player.GetPurchasedItems(0);
        record.story.lastSeriesData.isSet = begun;
        record.storyProgress = finished;
        var panel = new SceneObject("Restarts");
        var ui = panel.Add(new StoryRebootUI { seriesRebootButton = new Button(), seasonRebootButton = new Button() });
        ui.SwitchButtonState(0, 0);
        Assert.Equal((episode, season), (ui.seriesRebootButton!.Interactable, ui.seasonRebootButton!.Interactable));
    }

    [Fact]
    public void The_transition_holds_a_ready_scene_until_the_screen_is_covered()
    {
        using var game = Play.Start("webHome");
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "webHome", TimeSpan.FromSeconds(30)));
        var manager = SceneTransitionManager.Instance!;
        manager.LoadSceneAsync(1);
        game.Frames(3);
        // The scene is ready at once, but the cover takes its time.
        Assert.False(manager.TransitionAllowed);
        Assert.Equal("In", manager._controller!.CurrentStateName);
        Assert.True(game.Until(() => manager.TransitionAllowed, TimeSpan.FromSeconds(2)));
        // Either state will do: the check asks only that the controller moves on from "In" within
        // two seconds, whether or not the next animation has already ended.
        Assert.True(game.Until(() => manager._controller.CurrentStateName is "Out" or "Idle", TimeSpan.FromSeconds(2)));
    }

    [Fact]
    public void Small_behaviours_keep_their_beat()
    {
        using var game = Play.Start();
        game.Frames(2);
        var scene = SceneManager.ActiveScene!;

        var film = new SceneObject("Film").With(new SceneObject("A"), new SceneObject("B"), new SceneObject("C"));
        film.Add(new BGAnimator());
        var dots = new SceneObject("Dots").With(new Label { Text = "Wait" });
        dots.Add(new AnimDotToText());
        var folding = new SceneObject("Folding");
        var menu = new SceneObject("Menu").With(new FadeoutMenu { content = folding });
        scene.Add(film);
        scene.Add(dots);
        scene.Add(folding);
        scene.Add(menu);

        var shown = new List<string>();
        var texts = new List<string>();
        // 45 samples at 0.1 s cover 4.5 s. That is long enough for the dots to go through their
        // four one-second changes and for the menu's three seconds to run out.
        for (var i = 0; i < 45; i++)
        {
            game.Wait(TimeSpan.FromSeconds(0.1));
            var active = film.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
            // Exactly one picture may be active at each sample, so a switch that left two on, or
            // none, would fail here.
            Assert.Single(active);
            shown.Add(active[0]);
            texts.Add(dots.GetComponent<Label>()!.Text);
        }
        // The picture changes with each 0.1 s sample, and six samples show two full rounds,
        // including the wrap from C to A.
        Assert.Equal(["A", "B", "C", "A", "B", "C"], shown.Take(6));
        // One dot more each second, then the text alone again.
        var beats = texts.Where((t, i) => i == 0 || texts[i - 1] != t).ToList();
        // The beats are the samples with repeats removed: "Wait", "Wait", "Wait." becomes "Wait",
        // "Wait.". The check therefore covers the order of the texts, not how many samples each
        // one lasted.
        Assert.Equal(["Wait", "Wait.", "Wait..", "Wait...", "Wait"], beats.Take(5));
        // Three seconds after the last press the menu has folded away.
        Assert.False(folding.ActiveSelf);

        // The press unfolds the menu again. Five seconds then pass, more than the three that
        // folded it before, and it stays open because an object with a TopFadeOutTimer is in the
        // scene.
        menu.GetComponent<FadeoutMenu>()!.OnButtonClicked();
        scene.Add(new SceneObject("On Top").With(new TopFadeOutTimer()));
        game.Wait(TimeSpan.FromSeconds(5));
        Assert.True(folding.ActiveSelf);
    }

    /// <summary>
    /// A mark from an older version, such as 0.9.0, still shows the card; 1.0.0 hides it.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0.9.0", true)]
    [InlineData("1.0.0", false)]
    public void The_patch_notes_show_until_this_version_has_been_read(string seen, bool shown)
    {
        var driver = new Quorlin.Playtest.GameDriver();
        using var game = driver;
        // The slice cuts the closing brace off the stored JSON so that one more field can be
        // appended, and the brace is then put back. The record has to be stored before Start,
        // which reads it.
        driver.StoreRecord(Play.Returning[..^1] + ",\"lastPatchCheck\":\"" + seen + "\"}");
        driver.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)));
        game.Frames(3);
        Assert.Equal(shown, game.Look().Shows("What's new"));
    }

    [Theory]
    [InlineData("United Kingdom", "Shop", "Crystals")]
    [InlineData("Ukraine", "Web Shop", "This is a test store")]
    public void The_settings_lead_to_the_shop_or_where_the_region_asks_for_it_the_web_shop(string region, string button, string opened)
    {
        using var game = new Quorlin.Playtest.GameDriver();
        // The region is set before the start, so the settings are built with the right shop
        // button.
        game.Device.Region = region;
        game.StoreRecord(Play.Returning);
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        game.TapAt(game.Look().Control("Settings Button")!.Rect.Center);
        game.Frames(10);
        // The two buttons exclude each other: the one this region should not have must be missing
        // before the other is tapped.
        Assert.Null(game.Look().Control(button == "Shop" ? "Web Shop" : "Shop"));
        game.TapAt(game.Look().Control(button)!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows(opened), TimeSpan.FromSeconds(5)), game.Look().ToString());
    }

    [Fact]
    public void A_new_player_is_not_told_what_is_new_at_the_first_start_or_the_next()
    {
        using var game = new Quorlin.Playtest.GameDriver();
        // No record is stored, so the first round begins as a new player. Quit ends each round,
        // and the second start therefore reads what the first one saved.
        for (var start = 0; start < 2; start++)
        {
            game.Start();
            Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)));
            game.Frames(3);
            // The first start's greetings cover the menu, so the card itself is asked.
            Assert.False(SceneObject.FindByName("Patch Notes", includeInactive: true)!.ActiveSelf);
            game.Quit();
        }
        // The version is marked as read although the card never opened, which is what keeps the
        // second start quiet. Stored gives raw JSON, hence the inner quotes.
        Assert.Equal("\"1.0.0\"", game.Stored("lastPatchCheck"));
    }

    [Fact]
    public void The_debug_listing_shows_each_saved_variable_then_the_resume_block()
    {
        var story = new StoryData { variables = [new("a", "1", "Tavrin.IntegerVariable"), new("b", "2", "Tavrin.IntegerVariable")], savedBlock = "X" };
        // Each variable takes a line of its own with a space before the line break, and the saved
        // block comes last with no break after it.
        Assert.Equal("a : 1 \nb : 2 \nX", DebugVariables.Listing(story));
        Assert.Empty(JsonHelper.FromJson<Radoreva.UserData>("[]"));
        // The 3 is a precision in decimal places, not a tolerance.
        Assert.Equal(1.2f, CanvasScalerOptions.TransformUpscale(1080, 2400), 3);
    }
}
