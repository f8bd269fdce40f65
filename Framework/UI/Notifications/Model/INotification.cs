namespace Framework.UI.Notifications.Model;

/// <summary>What a notification shows; its kind picks the view.</summary>
public interface INotification
{
    NotificationType Type { get; }
}
