using Engine.Core;

namespace Framework.UI.Notifications;

/// <summary>The view templates of the notification kinds.</summary>
public sealed class NotificationsConfiguration
{
    public List<NotificationConfig> Configs = new();

    /// <summary>The template of the first entry of this kind; none, with a warning, when there is none.</summary>
    public Template? GetNotificationView(NotificationType type)
    {
        foreach (NotificationConfig? config in Configs)
            if (config is not null && config.Type == type)
                return config.Template;
        Log.Warning(string.Format("Failed to find NotificationConfig of type {0}", type));
        return null;
    }
}
