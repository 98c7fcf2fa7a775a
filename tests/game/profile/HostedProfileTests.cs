/*
 * Runs the game against a scripted database server and compares what the player holds with what
 * the server has stored. A test makes a device, brings it to the menu with ToMenu, changes coins
 * or shows story lines, and waits with Eventually until the server has caught up. The devices in a
 * test share one server, which is how two of them can meet on one account. Server refusals and
 * outages are switched on in the middle of a run.
 */
using System.Globalization;
using Quorlin.Engine;
using Quorlin.Game.Shell;
using Quorlin.Playtest;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;
using Quorlin.Services.Purchasing;
using Quorlin.Services.Tests.Database;

namespace Quorlin.Game.Tests.Profile;

/// <summary>The profile on a hosted database: what a player on two devices, or on a bad connection, gets.</summary>
public sealed class HostedProfileTests : IAsyncLifetime
{
    /// <summary>
    /// Id of the story whose lines the tests save; its place on the server is its index in the
    /// purchased items, not this number.
    /// </summary>
    const int Kavi = 1;

    /// <summary>
    /// The test runner makes a new instance of the class for each test, so requests and stored
    /// values do not leak from one test to the next.
    /// </summary>
    readonly ScriptedDatabaseServer _server = new(TimeProvider.System);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The picker takes the first account the device knows and makes a new one only when there are
    /// none. A device given another's accounts file therefore signs in to that same account without
    /// any tap.
    /// </summary>
    GameDriver Device(string? dataFolder = null) => new(dataFolder: dataFolder)
    {
        DatabaseServer = new DatabaseServer(_server.Url, null),
        AccountPicker = (accounts, _) => Task.FromResult(accounts.Count > 0 ? AccountChoice.Choose(accounts[0]) : AccountChoice.CreateNew("Ada")),
    };

    void ToMenu(GameDriver game)
    {
        try
        {
            game.Start();
        }
        catch (TimeoutException e)
        {
            // A start that hangs is mostly explained by what the server was asked, so the requests
            // are added to the message and the first exception is kept inside.
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", _server.Requests), e);
        }
        Assert.True(Eventually(game, () => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true),
            string.Join("\n", game.Log.Lines.Select(l => l.Message).TakeLast(30)) + string.Join("\n", game.Faults));
    }

    /// <summary>
    /// Needs an active scene, since the link button is added to it and called directly instead of
    /// being tapped. Until the link is done the user id equals the device id, so a differing id is
    /// the sign that the account has taken over.
    /// </summary>
    static void SignIn(GameDriver game)
    {
        var button = new SceneObject("Account").With(new LinkAnonymousAccount());
        SceneManager.ActiveScene!.Add(button);
        game.Frames(2);
        button.GetComponent<LinkAnonymousAccount>()!.LinkAccount();
        Assert.True(Eventually(game, () => DBProcessor.userID != game.DeviceId));
        game.Frames(10);
    }

    [Fact]
    public void A_save_the_server_refuses_is_logged_and_the_game_still_quits()
    {
        using var game = Device();
        ToMenu(game);
        // Set only after the menu is reached, so that the refusals meet the save of the coins and
        // not the start.
        _server.FailWrites(401, 401, 401);
        Player.Instance.Coins = 3;
        game.Frames(2);

        game.Quit();

        Assert.False(game.IsRunning);
        Assert.True(game.Log.Contains(LogLevel.Error, "was answered 401"));
    }

    [Fact]
    public void A_save_the_server_refuses_is_told_once_as_a_file_that_cannot_be_written_is()
    {
        using var game = Device();
        game.StoreRecord(Play.Returning);
        ToMenu(game);
        _server.FailWrites(401, 401, 401);
        Player.Instance.Coins = 3;
        Assert.True(Eventually(game, () => game.Look().Shows("cannot be saved")), game.Look().ToString());
        // A second change while the message is still open must not stack another one on it.
        Player.Instance.Coins = 4;
        game.Frames(5);
        Assert.Single(Brisato.UI.Modal.ModalManager.openModals);
    }

    [Fact]
    public void A_purchase_under_rules_that_allow_only_users_lands_with_its_coins_and_the_lines_after_it()
    {
        // Must come before the start, so that the sign-in and the first reads already run under
        // these rules.
        _server.Allow("users");
        using var game = Device();
        ToMenu(game);
        var user = DBProcessor.userID;
        var coins = Player.Instance.Coins;

        SceneObject.FindFirst<InAppPurchase>()!.OnPurchaseComplete(new PaidProduct("coins_100", "order-1"));
        for (var line = 1; line <= 3; line++) ShowLine(game, line);
        // Both halves matter: the store has let go of the order, and the 100 coins have reached
        // the server.
        Assert.True(Eventually(game, () => game.Services.Store.PendingOrders.Count == 0 && _server.Stored($"users/{user}/coins") == (coins + 100).ToString(CultureInfo.InvariantCulture)));

        // An order the store still held at the start, whose mark the rules would not let be read where marks used to be.
        game.Crash();
        // Written between the crash and the next start, so the store finds order-2 as still
        // pending. Its 15 coins come on top of the earlier 100, hence coins + 115 below.
        File.WriteAllText(Path.Combine(game.DataFolder, TestStore.JournalFile), """[{"id": "order-2", "productId": "coins_15"}]""");
        ToMenu(game);
        Assert.True(Eventually(game, () => game.Services.Store.PendingOrders.Count == 0 && _server.Stored($"users/{user}/coins") == (coins + 115).ToString(CultureInfo.InvariantCulture)));
        ShowLine(game, 4);
        Assert.True(Eventually(game, () => _server.Stored(StoryPath(user) + "/story/savedCommand") == "4"));

        Assert.Equal("\"coins_100\"", _server.Stored($"users/{user}/purchases/order-1"));
        Assert.False(game.Log.Contains(LogLevel.Error, "refused"));
        game.Quit();
    }

    /// <summary>
    /// FindIndex gives -1 when the story has no record yet, so this is only of use after
    /// GetPurchasedItems has made one.
    /// </summary>
    static string StoryPath(string user) =>
        $"users/{user}/purchasedItems/{Player.PlayerData.purchasedItems.FindIndex(p => p.story.storyID == Kavi)}";

    // The network keeps its own time, not the stepped clock's: frames go on until it has answered.
    static bool Eventually(GameDriver game, Func<bool> condition)
    {
        // A real stopwatch, because game time could run far ahead of the network. After 20 seconds
        // the result is false and the caller's assert fails.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(20)) return false;
            game.Frames(1);
        }
        return true;
    }

    // What the say command does for each line: the resume point first, then the save of that story.
    static void ShowLine(GameDriver game, int line)
    {
        var story = Player.GetPurchasedItems(Kavi).story;
        story.savedBlock = "Harbour";
        story.savedCommand = line;
        DBProcessor.SetPlayerData(story);
        game.Frames(1);
    }

    [Fact]
    public void A_second_device_signed_in_to_the_same_account_goes_on_at_the_line_where_the_first_stopped()
    {
        using var first = Device();
        ToMenu(first);
        SignIn(first);
        var account = DBProcessor.userID;
        Player.Instance.Coins = 44;
        for (var line = 1; line <= 7; line++) ShowLine(first, line);
        // The first device quits before the second starts, so its last save is out before the
        // record is read again.
        first.Quit();

        using var second = Device();
        // The copied file has to be in place before the start, as the account picker offers what
        // it holds.
        File.Copy(Path.Combine(first.DataFolder, LocalAccounts.FileName), Path.Combine(second.DataFolder, LocalAccounts.FileName));
        ToMenu(second);

        Assert.Equal(account, DBProcessor.userID);
        Assert.Equal(44, Player.Instance.Coins);
        Assert.Equal(("Harbour", 7), (Player.GetPurchasedItems(Kavi).story.savedBlock, Player.GetPurchasedItems(Kavi).story.savedCommand));
    }

    [Fact]
    public void Ten_lines_and_a_purchase_made_while_the_connection_is_down_reach_the_server_once_it_is_back()
    {
        using var game = Device();
        ToMenu(game);
        ShowLine(game, 1);
        var story = $"users/{DBProcessor.userID}/purchasedItems/{Player.PlayerData.purchasedItems.FindIndex(p => p.story.storyID == Kavi)}";
        var user = DBProcessor.userID;

        _server.Down = true;
        for (var line = 2; line <= 11; line++) ShowLine(game, line);
        var coins = Player.Instance.Coins;
        Player.GetPurchasedItems(Kavi).purchasedCommands.Add(31);
        Player.Instance.Coins = coins - 5;
        game.Frames(3);
        Assert.True(Eventually(game, () => !DBProcessor.ConnectionState));
        Assert.Equal("1", _server.Stored($"{story}/story/savedCommand"));

        _server.Down = false;
        // Only the coins are waited for. The story line and the bought command are read right
        // after, so they must have landed no later than the coins.
        Assert.True(Eventually(game, () => DBProcessor.ConnectionState && _server.Stored($"users/{user}/coins") == (coins - 5).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("11", _server.Stored($"{story}/story/savedCommand"));
        Assert.Equal("[31]", _server.Stored($"{story}/purchasedCommands"));
    }
}
