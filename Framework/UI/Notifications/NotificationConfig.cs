using Engine.Core;

namespace Framework.UI.Notifications;

/// <summary>The view template of one kind of notification.</summary>
public sealed class NotificationConfig
{
    public NotificationType Type;

    /// <summary>A template whose root carries the notification view.</summary>
    public Template? Template;
}
