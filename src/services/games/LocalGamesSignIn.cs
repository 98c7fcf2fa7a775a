using Quorlin.Engine;
using Quorlin.Services.Auth;

namespace Quorlin.Services.Games;

/// <summary>Signs in to an account of this device, picked by the player in a small window.</summary>
/// <remarks>
/// The picker is the game's window: it is shown the accounts and answers with the player's choice. Without
/// one there is nobody to ask, and every sign-in is cancelled.
/// </remarks>
public sealed class LocalGamesSignIn(
    LocalAccounts accounts,
    Func<IReadOnlyList<LocalAccount>, CancellationToken, Task<AccountChoice>>? picker,
    ILogSink? log = null) : IGamesSignIn
{
    readonly ILogSink _log = log ?? new RunLogSink();
    LocalAccount? _signedIn;
    Task<SignInResult>? _asking;

    public bool IsAuthenticated => Volatile.Read(ref _signedIn) is not null;

    public Task<SignInResult> AuthenticateAsync(CancellationToken cancel = default)
    {
        if (IsAuthenticated) return Task.FromResult(SignInResult.Succeeded());
        if (picker is null) return Task.FromResult(SignInResult.Cancelled());
        // A second tap while the picker is open waits for the same window instead of opening another.
        if (_asking is { IsCompleted: false } asking) return asking;
        return _asking = AskAsync(picker, cancel);
    }

    public Task<string> RequestServerAuthCodeAsync(CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled<string>(cancel);
        return Volatile.Read(ref _signedIn) is { } account
            ? Task.FromResult(accounts.ServerAuthCode(account))
            : Task.FromException<string>(new InvalidOperationException("No games account is signed in."));
    }

    public void SignOut() => Volatile.Write(ref _signedIn, null);

    async Task<SignInResult> AskAsync(Func<IReadOnlyList<LocalAccount>, CancellationToken, Task<AccountChoice>> pick, CancellationToken cancel)
    {
        AccountChoice choice;
        try
        {
            choice = await pick(accounts.All, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return SignInResult.Cancelled();
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, "The account picker failed", e);
            return SignInResult.Failed(e.Message);
        }
        if (choice.IsCancelled) return SignInResult.Cancelled();

        LocalAccount account;
        if (choice.Existing is { } existing)
        {
            if (accounts.Find(existing.Id) is not { } known) return SignInResult.Failed($"The account \"{existing.Name}\" is not on this device.");
            account = known;
        }
        else
        {
            try
            {
                account = accounts.Add(choice.NewName!);
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
                return SignInResult.Failed(e.Message);
            }
        }
        Volatile.Write(ref _signedIn, account);
        return SignInResult.Succeeded();
    }
}
