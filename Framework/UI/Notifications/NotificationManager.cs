/*
 * Keeps a static table of the view on display for each notification kind, so callers need no
 * reference to the manager. OnStart registers the instance and starts an empty table; until then
 * Show only warns and the hide calls do nothing. Show hides the view of the same kind,
 * instantiates the configured template, and records the new view for a later Hide or HideAll.
 */
using Engine.Core;
using Framework.UI.Notifications.Model;
using Framework.UI.Notifications.View;

namespace Framework.UI.Notifications;

/// <summary>Shows transient notifications through static calls, at most one of each kind at a time; the last manager to start serves them.</summary>
public sealed class NotificationManager : Behaviour
{
    private static NotificationManager? _instance;
    private static Dictionary<NotificationType, NotificationView>? _activeNotification;

    public Transform? RootTransform;
    public NotificationsConfiguration? Configuration;

    protected override void OnStart()
    {
        _instance = this;
        _activeNotification = new Dictionary<NotificationType, NotificationView>();
    }

    /// <summary>Shows a notification for <paramref name="showTime"/> seconds (negative: until hidden), replacing one of the same kind.</summary>
    public static void Show(INotification notification, float showTime)
    {
        // Static fields outlive a world, so a manager left from an ended one is refused as well as
        // a destroyed one.
        if (!EngineObject.Exists(_instance) || _instance!.SceneObject.World != World.Current || _activeNotification is null)
        {
            Log.Warning("Failed to show notification. NotificationManager component must be placed and configured in the main scene in order to work properly.");
            return;
        }
        // Other kinds stay up: a new text replaces the old text but leaves an icon showing.
        Hide(notification.Type);
        Template? template = _instance!.Configuration?.GetNotificationView(notification.Type);
        if (template is null)
        {
            Log.Warning(string.Format("Notification View for type {0} is not assigned", notification.Type));
            return;
        }
        SceneObject clone = template.Instantiate(_instance.RootTransform ?? _instance.Transform);
        NotificationView? view = clone.GetComponent<NotificationView>();
        if (view is null)
        {
            Log.Warning(string.Format("Notification View for type {0} is not assigned", notification.Type));
            // The clone already exists in the scene at this point, so it is destroyed rather than
            // left behind without a view.
            EngineObject.Destroy(clone);
            return;
        }
        view.Initialize(notification, showTime);
        view.Show();
        _activeNotification[notification.Type] = view;
    }

    public static void Hide(NotificationType type)
    {
        if (_activeNotification is null)
            return;
        // The recorded view may have been destroyed since it was shown; its entry is removed below
        // either way.
        if (_activeNotification.TryGetValue(type, out NotificationView? view) && EngineObject.Exists(view))
            view.Hide();
        _activeNotification.Remove(type);
    }

    public static void HideAll()
    {
        if (_activeNotification is null)
            return;
        foreach (NotificationView view in _activeNotification.Values)
            if (EngineObject.Exists(view))
                view.Hide();
        _activeNotification.Clear();
    }
}
