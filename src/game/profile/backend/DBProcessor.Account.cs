using Quorlin.Engine;

public static partial class DBProcessor
{
    /// <summary>
    /// Signs out of both services and goes back to the device's own record: the account's record is saved whole
    /// under the account, and the device's is read again; a device that has none keeps the record in memory as its own.
    /// </summary>
    public static void LogOut()
    {
        var services = Run.Current.Host.Services;
        services.Find<Quorlin.Services.Games.IGamesSignIn>()?.SignOut();
        services.Find<Quorlin.Services.Auth.IAuthentication>()?.SignOut();
        if (S.userID == Device.UniqueIdentifier) return;
        SetUserID(Device.UniqueIdentifier);
        GetGameServicesPlayer();
    }

    public static async Task Delete()
    {
        if (Run.Current.Host.Services.Find<Quorlin.Services.Auth.IAuthentication>() is not { CurrentUser: not null } auth) return;
        try
        {
            await auth.DeleteUserAsync();
            Log.Info("User deleted successfully.");
        }
        catch (OperationCanceledException)
        {
            Log.Error("DeleteAsync was canceled.");
        }
        catch (Exception e) when (e is Quorlin.Services.Auth.AuthenticationFailedException or InvalidOperationException)
        {
            Log.Error("DeleteAsync encountered an error: " + e.Message);
        }
    }
}
