using Engine.Core;
using Framework.UI.Notifications.Model;

namespace Framework.UI.Notifications.View;

/// <summary>A shown notification: set up, shown, then hidden by time or on request.</summary>
public abstract class NotificationView : Behaviour
{
    public abstract void Initialize(INotification model, float showTime);

    public abstract void Show();

    public abstract void Hide();
}
