/*
 * Checks that a change of account never mixes two players' records, whether the read succeeds,
 * fails or is followed by a sign-out. Menu brings the game to its menu and then puts HeldReads in
 * front of the database, so a test can act while the account's record is still being read. Answer
 * or Fail then ends that wait. The last test uses the plain database and compares both records
 * node by node.
 */
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Playtest;
using Quorlin.Services.Database;

namespace Quorlin.Game.Tests.Profile;

public sealed class AccountSwitchTests
{
    /// <summary>The game's database, with the reads of one record held until the test lets them answer.</summary>
    sealed class HeldReads(IRealtimeDatabase inner, string held) : PassThroughDatabase(inner)
    {
        /// <summary>
        /// Reads that were asked for and not yet answered. Answer and Fail both empty the list,
        /// since a completion source can be completed only once.
        /// </summary>
        readonly List<(TaskCompletionSource<DataSnapshot> Answer, string Path)> _waiting = [];
        public readonly List<string> Written = [];

        public override Task<DataSnapshot> GetAsync(string path)
        {
            if (path != held) return Inner.GetAsync(path);
            // Continuations are kept from running inside SetResult or SetException. Otherwise the
            // game's code could run in the middle of the loop over the waiting reads and add to
            // the list.
            var answer = new TaskCompletionSource<DataSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiting.Add((answer, path));
            return answer.Task;
        }

        public async Task Answer()
        {
            // The record is read now rather than when it was asked for, so the answer holds what
            // was stored in the meantime.
            foreach (var (answer, path) in _waiting) answer.SetResult(await Inner.GetAsync(path));
            _waiting.Clear();
        }

        public void Fail()
        {
            foreach (var (answer, _) in _waiting) answer.SetException(new DatabaseException("the network went away"));
            _waiting.Clear();
        }

        public override Task SetRawJsonAsync(string path, string json)
        {
            // Notes the path of each raw JSON write, so a test can tell whether the account's
            // whole record was overwritten.
            Written.Add(path);
            return Inner.SetRawJsonAsync(path, json);
        }
    }

    static (GameDriver Game, HeldReads Db) Menu()
    {
        var game = new GameDriver();
        game.StoreRecord(Play.Returning);
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        // Wrapped after the menu is reached, so the reads of the start itself are not held; from
        // here only the account's own path is.
        var held = new HeldReads(game.Services.Database, "users/account-7");
        game.Run.Host.Services.Add<IRealtimeDatabase>(held);
        game.StoreRecordWhileRunning("users/account-7", "{\"coins\":999}");
        return (game, held);
    }

    [Fact]
    public async Task Saves_wait_while_an_accounts_record_is_read()
    {
        var (game, db) = Menu();
        using var _ = game;
        DBProcessor.SetUserID("account-7");
        DBProcessor.GetGameServicesPlayer();
        // Changed while the read is pending: the user id already names the account, but this
        // number belongs to the former record and must not be saved over the 999.
        Player.Instance.Coins = 5;
        game.Frames(3);
        Assert.DoesNotContain("users/account-7", db.Written);

        await db.Answer();
        game.Frames(3);
        Assert.Equal(999, Player.Instance.Coins);
        Assert.Equal("999", game.Stored("coins"));
        // Loading the record must not write it back whole either.
        Assert.DoesNotContain("users/account-7", db.Written);
    }

    [Fact]
    public void A_failed_switch_keeps_the_former_account_and_tells_the_player()
    {
        var (game, db) = Menu();
        using var _ = game;
        DBProcessor.SetUserID("account-7");
        DBProcessor.GetGameServicesPlayer();
        Player.Instance.Coins = 5;
        db.Fail();
        game.Frames(3);
        // The failure gives the user id back to the device, so the 5 set during the wait is kept
        // and stored there.
        Assert.Equal(game.DeviceId, DBProcessor.userID);
        Assert.Equal(5, Player.Instance.Coins);
        Assert.Equal("5", game.Stored("coins"));
        Assert.Single(ModalManager.openModals);
        Assert.True(game.Look().Shows("Your profile could not be read"));
    }

    [Fact]
    public void Signing_in_and_out_leaves_each_record_whole_and_its_own()
    {
        using var game = new GameDriver();
        game.StoreRecord("{\"coins\":50,\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}]," +
            "\"purchasedItems\":[{\"story\":{\"storyID\":0,\"savedBlock\":\"Harbour\"}}]}");
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        // The account lists its stories in another order than the device does.
        game.StoreRecordWhileRunning("users/account-7", "{\"coins\":999,\"nextFreeCoins\":\"2099-01-01T00:00:00\"," +
            "\"purchasedItems\":[{\"story\":{\"storyID\":1,\"savedBlock\":\"Garden\"}},{\"story\":{\"storyID\":0,\"savedBlock\":\"Lighthouse\"}}]}");
        var device = "users/" + game.DeviceId;

        // What waits in memory for the next save goes with the record it belongs to, in either direction.
        Player.SetValueNotification("WardrobeLock", true);
        // No frame runs between the notification and the switch, so the change is still waiting
        // when the user id changes.
        DBProcessor.SetUserID("account-7");
        DBProcessor.GetGameServicesPlayer();
        Assert.True(game.Until(() => Player.Instance.Coins == 999, TimeSpan.FromSeconds(5)));
        SaveLine(0, "Cliff");
        Player.SetValueNotification("WardrobeLock", true);

        // Signing out follows at once in the same way, with "Cliff" and the notification still to
        // be saved to the account.
        DBProcessor.LogOut();
        Assert.True(game.Until(() => Player.Instance.Coins == 50, TimeSpan.FromSeconds(5)), "the device's own record comes back");
        SaveLine(0, "Quay");
        game.Frames(3);

        Assert.Equal("50", Node(game, device + "/coins"));
        Assert.Equal("\"Quay\"", Node(game, device + "/purchasedItems/0/story/savedBlock"));
        // The device knows one story; a second entry would mean that the account's place for story
        // 0 was used here.
        Assert.Null(Node(game, device + "/purchasedItems/1"));
        Assert.Contains("WardrobeLock", Node(game, device + "/notifications"));
        Assert.Equal("999", Node(game, "users/account-7/coins"));
        Assert.Equal("\"Garden\"", Node(game, "users/account-7/purchasedItems/0/story/savedBlock"));
        Assert.Equal("\"Cliff\"", Node(game, "users/account-7/purchasedItems/1/story/savedBlock"));
        Assert.Contains("WardrobeLock", Node(game, "users/account-7/notifications"));
    }

    static void SaveLine(int story, string block)
    {
        // Changes the record the player object itself holds, then hands that same object to the
        // gateway to save.
        var record = Player.GetPurchasedItems(story).story;
        record.savedBlock = block;
        DBProcessor.SetPlayerData(record);
    }

    static string? Node(GameDriver game, string path)
    {
        // The database's frame is ended before the read, so that writes made just before are
        // included. The result is raw JSON: a string keeps its quotes, and a missing node gives
        // null.
        game.Services.Database.EndFrame();
        return game.Services.Database.GetAsync(path).GetAwaiter().GetResult().GetRawJsonValue();
    }
}
