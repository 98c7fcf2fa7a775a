using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Playtest;
using Quorlin.Services.Database;

namespace Quorlin.Game.Tests.Profile;

public sealed class AccountSwitchTests
{
    /// <summary>The game's database, with the reads of one record held until the test lets them answer.</summary>
    sealed class HeldReads(IRealtimeDatabase inner, string held) : IRealtimeDatabase
    {
        readonly List<(TaskCompletionSource<DataSnapshot> Answer, string Path)> _waiting = [];
        public readonly List<string> Written = [];

        public Task<DataSnapshot> GetAsync(string path)
        {
            if (path != held) return inner.GetAsync(path);
            var answer = new TaskCompletionSource<DataSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiting.Add((answer, path));
            return answer.Task;
        }

        public async Task Answer()
        {
            foreach (var (answer, path) in _waiting) answer.SetResult(await inner.GetAsync(path));
            _waiting.Clear();
        }

        public void Fail()
        {
            foreach (var (answer, _) in _waiting) answer.SetException(new DatabaseException("the network went away"));
            _waiting.Clear();
        }

        public Task SetRawJsonAsync(string path, string json)
        {
            Written.Add(path);
            return inner.SetRawJsonAsync(path, json);
        }

        public Task SetValueAsync(string path, object? value) => inner.SetValueAsync(path, value);
        public IDisposable Listen(string path, Action<DataSnapshot> changed, Action<DatabaseError>? failed = null) => inner.Listen(path, changed, failed);
        public void GoOnline() => inner.GoOnline();
        public void GoOffline() => inner.GoOffline();
        public void SetPersistenceEnabled(bool enabled) => inner.SetPersistenceEnabled(enabled);
        public void EndFrame() => inner.EndFrame();
        public Task FlushAsync() => inner.FlushAsync();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    static (GameDriver Game, HeldReads Db) Menu()
    {
        var game = new GameDriver();
        game.StoreRecord(Play.Returning);
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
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
        Player.Instance.Coins = 5;
        game.Frames(3);
        Assert.DoesNotContain("users/account-7", db.Written);

        await db.Answer();
        game.Frames(3);
        Assert.Equal(999, Player.Instance.Coins);
        Assert.Equal("999", game.Stored("coins"));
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
        Assert.Equal(game.DeviceId, DBProcessor.userID);
        Assert.Equal(5, Player.Instance.Coins);
        Assert.Equal("5", game.Stored("coins"));
        Assert.Single(ModalManager.openModals);
        Assert.True(game.Look().Shows("Your profile could not be read"));
    }
}
