namespace Framework.UI.Notifications;

/// <summary>The kinds of notification; at most one of each kind is shown at a time.</summary>
public enum NotificationType
{
    Text = 0,
    Icon = 1,
}
