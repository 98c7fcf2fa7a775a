namespace Notification.Developer;

/// <summary>A one-time notice flag: true once the notice was shown.</summary>
public sealed class Notification
{
    public string name = "";
    public bool value;
}
