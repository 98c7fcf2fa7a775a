/*
 * Takes the device-local sign-in path end to end against a real folder. LocalGamesSignIn has an
 * account chosen or created and gives out a server auth code, which LocalAuthentication exchanges
 * for an AuthUser. A restart is played by building a new LocalAccounts over the same folder, so
 * what survives must have come from the accounts file. xUnit builds a new instance of the class
 * for each test case, so folder and log are not shared between cases, and Dispose removes the
 * folder.
 */
using Quorlin.Engine;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;

namespace Quorlin.Services.Tests;

public sealed class AccountTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    static Func<IReadOnlyList<LocalAccount>, CancellationToken, Task<AccountChoice>> Picker(Func<IReadOnlyList<LocalAccount>, AccountChoice> choose) =>
        (accounts, _) => Task.FromResult(choose(accounts));

    /// <summary>
    /// Runs both halves of a sign-in in the order they need: a code can be requested only once
    /// authentication has succeeded. The assertion makes a failed pick show its status here instead
    /// of as an exception from the code request.
    /// </summary>
    static async Task<AuthUser> SignIn(LocalAccounts accounts, Func<IReadOnlyList<LocalAccount>, AccountChoice> choose)
    {
        var games = new LocalGamesSignIn(accounts, Picker(choose));
        Assert.Equal(SignInStatus.Success, (await games.AuthenticateAsync()).Status);
        return await new LocalAuthentication(accounts).SignInWithServerAuthCodeAsync(await games.RequestServerAuthCodeAsync());
    }

    [Fact]
    public async Task An_account_keys_the_same_user_after_a_restart()
    {
        var first = new LocalAccounts(_folder.Path, _log);
        Assert.Null(new LocalAuthentication(first).CurrentUser);
        // The padding is deliberate: the user expected below is plain "Ilya", so the name has to
        // be trimmed on the way in.
        var ilya = await SignIn(first, _ => AccountChoice.CreateNew(" Ilya "));
        Assert.Equal(new AuthUser(ilya.UserId, IsAnonymous: false, "Ilya"), ilya);

        var restarted = new LocalAccounts(_folder.Path, _log);
        var auth = new LocalAuthentication(restarted);
        Assert.Equal(ilya, auth.CurrentUser);
        // Signing out has to reach the disk as well, since the check below reads it through a
        // fresh LocalAccounts.
        auth.SignOut();
        Assert.Null(new LocalAuthentication(new LocalAccounts(_folder.Path, _log)).CurrentUser);

        // Single throws unless exactly one account is listed, so this also shows that signing out
        // kept the account and its user id.
        Assert.Equal(ilya.UserId, (await SignIn(restarted, all => AccountChoice.Choose(all.Single()))).UserId);
        var vera = await SignIn(restarted, _ => AccountChoice.CreateNew("Vera"));
        Assert.NotEqual(ilya.UserId, vera.UserId);
        Assert.Equal(["Ilya", "Vera"], new LocalAccounts(_folder.Path, _log).All.Select(a => a.Name));
    }

    [Fact]
    public async Task A_deleted_user_is_replaced_by_a_new_one_at_the_next_sign_in()
    {
        var accounts = new LocalAccounts(_folder.Path, _log);
        var before = await SignIn(accounts, _ => AccountChoice.CreateNew("Ilya"));
        var auth = new LocalAuthentication(accounts);
        await auth.DeleteUserAsync();
        Assert.Null(auth.CurrentUser);

        // Deleting the user leaves the account in the list, so the picker can still choose it, but
        // signing in with it must give another user id.
        var after = await SignIn(new LocalAccounts(_folder.Path, _log), all => AccountChoice.Choose(all.Single()));
        Assert.NotEqual(before.UserId, after.UserId);
    }

    public static TheoryData<string, SignInStatus, string> Unfinished => new()
    {
        { "closed", SignInStatus.Cancelled, "" },
        { "no picker", SignInStatus.Cancelled, "" },
        { "torn down", SignInStatus.Cancelled, "" },
        { "broken", SignInStatus.Failed, "could not open" },
        { "blank name", SignInStatus.Failed, "needs a name" },
        { "account gone", SignInStatus.Failed, "not on this device" },
    };

    [Theory]
    [MemberData(nameof(Unfinished))]
    public async Task A_sign_in_that_does_not_finish_says_how(string picker, SignInStatus expected, string message)
    {
        var accounts = new LocalAccounts(_folder.Path, _log);
        // "closed" returns a choice while "torn down" returns a cancelled task, and both must end
        // as Cancelled. "broken" throws before it returns a task at all, and its text must reach
        // the result. The last arm serves "account gone" with an account that was never added.
        var games = new LocalGamesSignIn(accounts, picker switch
        {
            "closed" => Picker(_ => AccountChoice.Cancel()),
            "no picker" => null,
            "torn down" => (_, _) => Task.FromCanceled<AccountChoice>(new CancellationToken(canceled: true)),
            "broken" => (_, _) => throw new InvalidOperationException("The window could not open."),
            "blank name" => Picker(_ => AccountChoice.CreateNew("  ")),
            _ => Picker(_ => AccountChoice.Choose(new LocalAccount("gone", "Old"))),
        }, _log);

        var result = await games.AuthenticateAsync();

        Assert.Equal(expected, result.Status);
        Assert.Contains(message, result.Message);
        Assert.False(games.IsAuthenticated);
        // An unfinished sign-in leaves nothing behind: no code can be had from it and no account
        // was stored.
        await Assert.ThrowsAsync<InvalidOperationException>(() => games.RequestServerAuthCodeAsync());
        Assert.Empty(accounts.All);
    }

    [Fact]
    public async Task A_credential_this_device_did_not_give_is_refused()
    {
        var accounts = new LocalAccounts(_folder.Path, _log);
        var auth = new LocalAuthentication(accounts);
        // The third code is built by the same LocalAccounts but for an account it does not hold,
        // so a correct form alone must not be enough.
        foreach (var code in new[] { "", "not-ours", accounts.ServerAuthCode(new LocalAccount("gone", "Old")) })
            await Assert.ThrowsAsync<AuthenticationFailedException>(() => auth.SignInWithServerAuthCodeAsync(code));
        Assert.Null(auth.CurrentUser);
    }

    /// <summary>
    /// Only the first text is broken JSON. The others parse but hold a null list, a null entry, a
    /// null id or the wrong root, so the shape must be checked as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"accounts\": [")]
    [InlineData("{\"version\": 1, \"accounts\": null}")]
    [InlineData("{\"version\": 1, \"accounts\": [null]}")]
    [InlineData("{\"version\": 1, \"accounts\": [{\"id\": null, \"name\": \"Ilya\"}]}")]
    [InlineData("[]")]
    public void An_unreadable_accounts_file_is_kept_aside_not_overwritten(string stored)
    {
        File.WriteAllText(_folder.File(LocalAccounts.FileName), stored);

        var accounts = new LocalAccounts(_folder.Path, _log);
        // Adding an account writes the file, which is when the old text would be lost had it not
        // been set aside first.
        accounts.Add("Ilya");

        Assert.Equal(stored, File.ReadAllText(_folder.File(LocalAccounts.FileName + ".unreadable")));
        Assert.True(_log.Contains(LogLevel.Warning, LocalAccounts.FileName));
        Assert.Equal("Ilya", new LocalAccounts(_folder.Path, _log).All.Single().Name);
    }
}
