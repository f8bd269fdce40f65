/*
 * Copies the model's icon into an image once the base Initialize has set Model; the countdown and
 * the fades are inherited.
 */
using Engine.UI;
using Framework.UI.Notifications.Model;

namespace Framework.UI.Notifications.View;

/// <summary>Shows an icon notification in its image.</summary>
public sealed class IconNotificationView : NotificationView<IconNotification>
{
    public Image? ImageComponent;

    public override void Initialize(INotification model, float showTime)
    {
        base.Initialize(model, showTime);
        if (ImageComponent is not null)
            ImageComponent.Sprite = Model?.Icon;
    }
}
