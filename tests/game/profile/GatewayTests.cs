/*
 * Tests the gateway between the player in memory and the stored records: signing in and out, lost
 * connections, cooldown dates, user ids and saves of single stories. ToMenu starts a driver as a
 * returning player and waits for the menu and the profile, which the tests need before they touch
 * the player. SignIn goes through the game's own account component, with the driver's
 * AccountPicker standing for the player's choice. Changes are made in memory, frames are run, and
 * the stored record is then compared.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;

namespace Quorlin.Game.Tests.Profile;

public sealed class GatewayTests
{
    /// <summary>
    /// Takes a driver that is not yet started, so a test can set its AccountPicker first, and
    /// returns the same one for the caller to dispose.
    /// </summary>
    static GameDriver ToMenu(GameDriver game)
    {
        game.StoreRecord(Play.Returning);
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        return game;
    }

    static void SignIn(GameDriver game)
    {
        var button = new SceneObject("Account").With(new LinkAnonymousAccount());
        SceneManager.ActiveScene!.Add(button);
        // Frames run before the click so the new component is set up, and after it so the account
        // choice and the reading of the record can finish.
        game.Frames(2);
        button.GetComponent<LinkAnonymousAccount>()!.LinkAccount();
        game.Frames(30);
    }

    [Fact]
    public void An_account_without_a_record_takes_the_one_in_memory_and_one_with_a_record_replaces_it()
    {
        using var game = new GameDriver
        {
            AccountPicker = (accounts, _) => Task.FromResult(accounts.Count > 0 ? AccountChoice.Choose(accounts[0]) : AccountChoice.CreateNew("Ada")),
        };
        ToMenu(game);
        // The new account has no record of its own, so these 70 coins move into it instead of
        // being replaced.
        Player.Instance.Coins = 70;
        SignIn(game);
        var account = DBProcessor.userID;
        Assert.NotEqual(game.DeviceId, account);
        Assert.Equal("70", game.Stored("coins"));

        DBProcessor.LogOut();
        // Set right after signing out, with no frame between: the 10 belongs to the device's
        // record and must leave the account's 70 alone.
        Player.Instance.Coins = 10;
        Assert.Equal(game.DeviceId, DBProcessor.userID);
        game.Frames(2);
        Assert.Equal("10", game.Stored("coins"));

        // The picker now finds an account and chooses the first, the one created before, whose
        // stored 70 replaces the 10 in memory.
        SignIn(game);
        Assert.Equal(account, DBProcessor.userID);
        Assert.True(game.Until(() => Player.Instance.Coins == 70, TimeSpan.FromSeconds(5)));
        Assert.Equal("70", game.Stored("coins"));
    }

    [Fact]
    public void A_dropped_connection_counts_once_however_often_the_user_changes()
    {
        using var game = ToMenu(new GameDriver());
        // Two changes of user before the connection drops. If each left a connection listener
        // behind, the one loss would be reported more than once.
        DBProcessor.SetUserID("one");
        DBProcessor.SetUserID(game.DeviceId);
        var failures = new List<int>();
        DBProcessor.OnReconnectFailed += failures.Add;
        game.SetOffline(true);
        game.Frames(3);
        Assert.Equal([1], failures);
        Assert.False(DBProcessor.ConnectionState);
        game.Run.Loop.SetFocus(true);
        game.Frames(2);
        // A connection that is already down is not dropped again on focus: only the retry raised the count.
        Assert.InRange(DBProcessor.GetReconnectCount, 1, 2);
    }

    [Fact]
    public async Task A_granted_cooldown_survives_the_next_whole_save()
    {
        using var game = ToMenu(new GameDriver());
        var granted = DBProcessor.SyncDate("nextWatchAd", TimeSpan.FromMinutes(65));
        Assert.True(game.Until(() => granted.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.True(await granted);
        var stored = game.Stored("nextWatchAd");
        // Changing the coins brings on another save. If the player in memory still held the old
        // date, that save would put it back over the granted one.
        Player.Instance.Coins += 1;
        game.Frames(2);
        Assert.Equal(stored, game.Stored("nextWatchAd"));

        // The first test, of a missing date, started the cooldown as every later one does.
        Assert.False(await Sync(game));
        // 64 minutes after the grant the request is refused, and after 66 it is allowed. That
        // grant starts a new cooldown, so the request straight after it is refused again.
        game.Wait(TimeSpan.FromMinutes(64));
        Assert.False(await Sync(game));
        game.Wait(TimeSpan.FromMinutes(2));
        Assert.True(await Sync(game));
        Assert.False(await Sync(game));
    }

    static Task<bool> Sync(GameDriver game)
    {
        var test = DBProcessor.SyncDate("nextWatchAd", TimeSpan.FromMinutes(65));
        // Runs frames until the request has finished, since it completes only as the game
        // advances.
        Assert.True(game.Until(() => test.IsCompleted, TimeSpan.FromSeconds(5)));
        return test;
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("../x")]
    [InlineData("")]
    [InlineData("x[0]")]
    public void A_user_id_that_could_change_the_path_is_refused(string id)
    {
        using var game = ToMenu(new GameDriver());
        // The id is checked before it is taken over, so after the exception the device's own id is
        // still in use.
        Assert.Throws<ArgumentException>(() => DBProcessor.SetUserID(id));
        Assert.Equal(game.DeviceId, DBProcessor.userID);
    }

    [Fact]
    public void An_account_whose_id_cannot_name_a_record_says_so_and_the_device_plays_on_its_own_record()
    {
        using var game = new GameDriver { AccountPicker = (accounts, _) => Task.FromResult(AccountChoice.Choose(accounts[0])) };
        // Written by hand or by another sign-in: an account whose user id holds a dot, signed in.
        var accounts = Path.Combine(game.DataFolder, LocalAccounts.FileName);
        // Written before the start and named as the current user, so the game begins already
        // signed in to an account it cannot use.
        File.WriteAllText(accounts, """{"version":1,"accounts":[{"id":"a1","name":"Ada","userId":"ada.lovelace"}],"currentUserId":"ada.lovelace"}""");
        game.StoreRecord(Play.Returning);
        game.Start();
        Assert.True(game.Until(() => game.Look().Shows("cannot keep a profile"), TimeSpan.FromSeconds(30)), game.Look().ToString());
        Assert.True(game.Look().Shows("holds \".\""));
        // The message has to be dismissed before the test expects the menu, which then opens on
        // the device's own record.
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)), game.Look().ToString());
        Assert.Equal(game.DeviceId, DBProcessor.userID);

        // Choosing it in the account window says the same and leaves the record where it was.
        Player.Instance.Coins = 70;
        SignIn(game);
        Assert.True(game.Look().Shows("cannot keep a profile"), game.Look().ToString());
        Assert.Equal(game.DeviceId, DBProcessor.userID);
        game.Quit();
        Assert.Equal("70", game.Stored("coins"));
        // The unusable account is no longer remembered as the current one, so the accounts file
        // does not name it for the next start.
        Assert.DoesNotContain("currentUserId", File.ReadAllText(accounts));
    }

    [Fact]
    public void A_story_save_without_its_record_is_skipped_with_a_warning()
    {
        using var game = ToMenu(new GameDriver());
        // Nothing has asked for story 42 yet, so it has no place in the player's list and the save
        // is skipped.
        DBProcessor.SetPlayerData(new StoryData { storyID = 42 });
        Assert.True(game.Log.Contains(LogLevel.Warning, "Story 42 has no record"));
        // GetPurchasedItems creates a missing record. Story 3 is asked for first so that 42 is not
        // simply the next one added, and its place is then looked up by id.
        Player.GetPurchasedItems(3);
        Player.GetPurchasedItems(42).story.savedBlock = "Quay";
        DBProcessor.SetPlayerData(Player.GetPurchasedItems(42).story);
        game.Frames(2);
        var place = Player.PlayerData.purchasedItems.FindIndex(p => p.story.storyID == 42);
        Assert.Equal("\"Quay\"", game.Stored($"purchasedItems/{place}/story/savedBlock"));
    }

    [Fact]
    public void A_start_logs_the_size_of_the_record_read_not_the_record()
    {
        using var game = ToMenu(new GameDriver());

        var size = System.Text.Encoding.UTF8.GetByteCount(game.Stored("")!);
        Assert.True(game.Log.Contains(LogLevel.Info, "Loading player: "));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("\"purchasedItems\"", StringComparison.Ordinal));
        // The third word of the message is the size: "Loading player: 300" splits into "Loading",
        // "player:" and "300". Half to double is allowed, because the record may have changed
        // since it was read.
        Assert.InRange(int.Parse(game.Log.Lines.Single(l => l.Message.StartsWith("Loading player: ", StringComparison.Ordinal)).Message.Split(' ')[2]), size / 2, size * 2);
    }
}
