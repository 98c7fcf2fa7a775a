namespace Quorlin.Services.Auth;

/// <summary>Signs in to the accounts of this device, with no network.</summary>
public sealed class LocalAuthentication(LocalAccounts accounts) : IAuthentication
{
    public AuthUser? CurrentUser => accounts.CurrentUser;

    public Task<AuthUser> SignInWithServerAuthCodeAsync(string serverAuthCode, CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled<AuthUser>(cancel);
        try
        {
            return Task.FromResult(accounts.SignIn(serverAuthCode));
        }
        catch (AuthenticationFailedException e)
        {
            return Task.FromException<AuthUser>(e);
        }
    }

    public void SignOut() => accounts.SignOut();

    public Task DeleteUserAsync(CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        try
        {
            accounts.DeleteCurrentUser();
            return Task.CompletedTask;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromException(e);
        }
    }
}
