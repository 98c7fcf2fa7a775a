namespace Quorlin.Services.Auth;

/// <summary>Who the game is signed in as, and the sign-in with a games-service credential.</summary>
public interface IAuthentication
{
    /// <summary>The signed-in user, or null when nobody is.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Signs in with the server auth code of the games sign-in.</summary>
    /// <remarks>A cancelled sign-in ends as a cancelled task; a refused one throws <see cref="AuthenticationFailedException"/>.</remarks>
    Task<AuthUser> SignInWithServerAuthCodeAsync(string serverAuthCode, CancellationToken cancel = default);

    void SignOut();

    /// <summary>Deletes the signed-in user; the next sign-in with the same games account makes a new one.</summary>
    Task DeleteUserAsync(CancellationToken cancel = default);
}

/// <summary>A signed-in user: the id that keys the player's record, and how to greet them.</summary>
public sealed record AuthUser(string UserId, bool IsAnonymous, string DisplayName);

/// <summary>A sign-in that was refused; the message says why, in words a player may be shown.</summary>
public sealed class AuthenticationFailedException(string message, Exception? inner = null) : Exception(message, inner);
