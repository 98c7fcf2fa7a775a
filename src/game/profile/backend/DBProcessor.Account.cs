using Quorlin.Engine;

public static partial class DBProcessor
{
    /// <summary>Signs out of both services; the record stays in memory and is saved next under the device's id.</summary>
    public static void LogOut()
    {
        var services = Run.Current.Host.Services;
        services.Find<Quorlin.Services.Games.IGamesSignIn>()?.SignOut();
        services.Find<Quorlin.Services.Auth.IAuthentication>()?.SignOut();
        SetUserID(Device.UniqueIdentifier);
        // Nothing is read after a sign-out, so there is nothing to wait for before saving.
        S.readPending = false;
        S.former = null;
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
