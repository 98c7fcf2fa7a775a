/*
 * Makes the local database fail on INSERT statements and checks what the player is told and what
 * is kept. A hook on each statement throws while the captured flag full is true, so a test can end
 * the trouble in the middle of a run. One test breaks saves of a loaded profile, the other the
 * making of a new one.
 */
using Brisato.UI.Modal;
using Microsoft.Data.Sqlite;
using Quorlin.Engine;
using Quorlin.Playtest;
using Quorlin.Services.Database;

namespace Quorlin.Game.Tests.Profile;

public sealed class SaveFailureTests
{
    [Theory]
    [InlineData("database or disk is full", 13, "The device is full")]
    [InlineData("attempt to write a readonly database", 8, "cannot be saved")]
    [InlineData("unable to open database file", 14, "cannot be saved")]
    public void A_profile_that_cannot_be_written_is_told_once_and_the_progress_lands_when_it_can_be_again(string problem, int code, string told)
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var db = (SqliteRealtimeDatabase)game.Services.Database;
        var full = true;
        // Set only once the profile is loaded, so the start itself is untouched. Statements that
        // do not begin with INSERT go through.
        db.StatementRan = command =>
        {
            if (full && command.CommandText.StartsWith("INSERT", StringComparison.Ordinal)) throw new SqliteException(problem, code);
        };

        Player.Instance.Coins = 5;
        game.Frames(3);
        Player.Instance.Coins = 6;
        game.Frames(3);

        // Two failed saves, one message: the second failure must not open another.
        Assert.Single(ModalManager.openModals);
        Assert.True(game.Look().Shows(told), game.Look().ToString());
        Assert.True(game.Log.Contains(LogLevel.Error, "not being saved"));

        full = false;
        // Only the energy changes after the database recovers, yet the coins must land too, so the
        // value of 6 whose write failed has to be kept and written later.
        Player.Instance.Energy = 2;
        game.Quit();
        Assert.Equal("6", game.Stored("coins"));
        Assert.Equal("2", game.Stored("energy"));
    }

    [Fact]
    public void A_new_record_that_cannot_be_written_is_told_and_made_on_retry()
    {
        var full = true;
        using var game = new GameDriver
        {
            WrapDatabase = db =>
            {
                ((SqliteRealtimeDatabase)db).StatementRan = command =>
                {
                    if (full && command.CommandText.StartsWith("INSERT", StringComparison.Ordinal)) throw new SqliteException("database or disk is full", 13);
                };
                return db;
            },
        };
        game.Start();
        Assert.True(game.Until(() => game.Look().Shows("could not be made"), TimeSpan.FromSeconds(30)), game.Look().ToString());
        Assert.True(game.Log.Contains(LogLevel.Error, "could not be created"));
        // Without a record the game must not go on to the menu; it waits in the loader for the
        // retry.
        Assert.Equal("loader", SceneManager.ActiveScene?.Name);

        full = false;
        game.TapAt(game.Look().Control("Retry")!.Rect.Center);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        game.Quit();
        // 50 is the coin default of a new record, so the retry wrote a whole record and not just a
        // part.
        Assert.Equal("50", game.Stored("coins"));
    }
}
