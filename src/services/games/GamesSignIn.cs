namespace Quorlin.Services.Games;

/// <summary>The games-service sign-in, whose server auth code the authentication turns into a user.</summary>
public interface IGamesSignIn
{
    bool IsAuthenticated { get; }

    /// <summary>Signs the local player in; already signed in is a success at once.</summary>
    Task<SignInResult> AuthenticateAsync(CancellationToken cancel = default);

    /// <summary>A credential for the signed-in player; throws <see cref="InvalidOperationException"/> when nobody is.</summary>
    Task<string> RequestServerAuthCodeAsync(CancellationToken cancel = default);

    void SignOut();
}

public enum SignInStatus { Success, Cancelled, Failed }

/// <summary>How a sign-in ended; a failure carries a message a player may be shown.</summary>
public readonly record struct SignInResult(SignInStatus Status, string Message = "")
{
    public static SignInResult Succeeded() => new(SignInStatus.Success);

    public static SignInResult Cancelled() => new(SignInStatus.Cancelled);

    public static SignInResult Failed(string message) => new(SignInStatus.Failed, message);
}
