/*
 * Runs the account buttons and the sign-in behind them. LinkAccount either asks to confirm signing
 * out or shows a loading object and starts SignIn, which authenticates with the games service and
 * passes on to GameServices_UserLogin. That step trades a server code for a user, checks that the
 * id can key a record, and only then hands it to DBProcessor. linkAccount holds which of the two
 * states the button is in, and tempIcon holds the loading object until Close removes it.
 */
using System.Security.Cryptography;
using System.Text;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;

/// <summary>The account button: signs in with a games account, whose id then keys the record, or signs out again.</summary>
public sealed class LinkAnonymousAccount : Component
{
    const string NonceAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";
    static readonly RunLocal<Action> s_linked = new(() => delegate { });

    public static event Action AnonymousAccountLinkSuccess { add => s_linked.Value += value; remove => s_linked.Value = (s_linked.Value - value)!; }

    public LocalizedText? _buttonText;
    public Label? idText;
    public Template? LoadingImage;
    public SceneObject? Container;
    public SceneObject? tempIcon;
    public bool linkAccount;

    static Services Services => Run.Current.Host.Services;

    /// <summary>
    /// A missing service, no user or an anonymous user all count as not linked.
    /// </summary>
    protected override void OnCreate() => linkAccount = Services.Find<IAuthentication>()?.CurrentUser is { IsAnonymous: false };

    protected override void OnEnable() => ButtonText();

    public void ButtonText()
    {
        if (_buttonText is not null) _buttonText.Term = linkAccount ? "SignOut" : "GooglePlay";
    }

    public void LinkAccount()
    {
        if (linkAccount)
        {
            ModalManager.Show("logoutMessage", [new("OK", Out), new("Сancel")], back: true);
            return;
        }
        if (LoadingImage is not null) tempIcon = LoadingImage.Instantiate(Container ?? Object);
        _ = SignIn();
    }

    async Task SignIn()
    {
        var games = Services.Find<IGamesSignIn>();
        var result = games is null ? SignInResult.Failed("no games sign-in") : await games.AuthenticateAsync();
        await GameServices_UserLogin(result);
    }

    public async Task GameServices_UserLogin(SignInResult status)
    {
        var games = Services.Find<IGamesSignIn>();
        var auth = Services.Find<IAuthentication>();
        if (games is null || auth is null || !games.IsAuthenticated)
        {
            Modal("UserLoginFailed", null);
            return;
        }
        try
        {
            // The games service issues the code and the authentication service exchanges it for
            // the user, so both must be present and the player already authenticated.
            var code = await games.RequestServerAuthCodeAsync();
            var user = await auth.SignInWithServerAuthCodeAsync(code);
            if (DBProcessor.UserIdProblem(user.UserId) is { } problem)
            {
                // An account that cannot key a record is not signed in to: the player goes on with the record and id they had.
                games.SignOut();
                // Both services are signed out before any DBProcessor call, so the rejected id
                // never reaches the record.
                auth.SignOut();
                Modal("AccountIdInvalid", $"\"{user.UserId}\" {problem}.");
                Close();
                return;
            }
            Log.Info($"User signed in successfully: {user.DisplayName} ({user.UserId})");
            // The id is set before the player is fetched, because GetGameServicesPlayer is given
            // no id. linkAccount changes only after both calls return, so an exception from either
            // leaves the button offering sign-in.
            DBProcessor.SetUserID(user.UserId);
            DBProcessor.GetGameServicesPlayer();
            linkAccount = true;
            if (idText is not null) idText.Text = user.UserId;
            ButtonText();
        }
        catch (OperationCanceledException)
        {
            Log.Error("SignInAndRetrieveDataWithCredentialAsync was canceled.");
            Modal("SignInCanceled", null);
        }
        catch (Exception e) when (e is AuthenticationFailedException or InvalidOperationException or ArgumentException)
        {
            Log.Error("SignInAndRetrieveDataWithCredentialAsync encountered an error: " + e.Message);
            Modal("SignInError", e.Message);
        }
        Close();
    }

    public void Modal(string message, string? error)
    {
        Log.Error(message);
        // The OK button runs Close as well, so the loading object also goes on paths that return
        // without calling it.
        ModalManager.Show(message, [new("OK", Close)], back: true, error: error);
    }

    /// <summary>
    /// Can be called repeatedly: the field is set to null after the first removal, so the dialog's
    /// OK does nothing more once the sign-in has already closed it.
    /// </summary>
    public void Close()
    {
        if (tempIcon is null) return;
        tempIcon.SetActive(false);
        SceneObject.Destroy(tempIcon);
        tempIcon = null;
    }

    /// <summary>
    /// Puts the button and id text back to the signed-out state, showing the device identifier,
    /// before DBProcessor logs out.
    /// </summary>
    public void Out()
    {
        linkAccount = false;
        ButtonText();
        if (idText is not null) idText.Text = Device.UniqueIdentifier;
        DBProcessor.LogOut();
    }

    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentException("Expected nonce to have positive length", nameof(length));
        var result = new StringBuilder(length);
        var bytes = new byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (var b in bytes)
            {
                if (result.Length == length) break;
                // Only bytes below the alphabet's length of 64 are used, which makes each
                // character equally likely. About one byte in four qualifies, so a batch of 16
                // yields about four characters and the outer loop refills until the length is met.
                if (b < NonceAlphabet.Length) result.Append(NonceAlphabet[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>
    /// The 32-byte hash of the UTF-8 text becomes 64 lower-case hex digits.
    /// </summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce))).ToLowerInvariant();
}

/// <summary>The sign-out button.</summary>
public sealed class AccountLogOut : Component
{
    public void LogOut() => ModalManager.Show("logoutMessage", [new("OK", Out), new("Сancel")], back: false);

    /// <summary>
    /// Only logs out; unlike LinkAnonymousAccount.Out it updates no button or id text.
    /// </summary>
    public void Out() => DBProcessor.LogOut();
}
