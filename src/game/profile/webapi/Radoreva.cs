namespace Radoreva;

/// <summary>The web API's record of one user; every field is text as the API writes it.</summary>
public sealed class UserData
{
    public string? error;
    public string? message;
    public string? uid;
    public string? name;
    public string? hearts;
    public string? diamonds;
    public string? last_watch;
}

/// <summary>A short message of the web API.</summary>
public sealed class ServerMessage
{
    public string? error;
    public string? message;
    public string? value;
}

/// <summary>Holds the web record of the current user, once the loader has read it.</summary>
public static class OnlineDataManager
{
    static readonly Quorlin.Engine.RunLocal<UserData?> s_userInfo = new();

    public static UserData? UserInfo
    {
        get => s_userInfo.Value;
        set => s_userInfo.Value = value;
    }
}
