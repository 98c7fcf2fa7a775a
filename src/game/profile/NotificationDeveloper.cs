using Brisato.UI.Modal;
using Quorlin.Engine;

namespace Notification.Developer;

/// <summary>Shows the sign-in notice once, the first time its screen starts.</summary>
public sealed class NotificationDeveloper : Component
{
    const string Id = "SingInNotif";

    protected override void OnStart()
    {
        if (Player.GetValueNotification(Id).value) return;
        ModalManager.Show("SingInNotifG", [new("ОК")], back: true);
        Player.SetValueNotification(Id, true);
    }
}
