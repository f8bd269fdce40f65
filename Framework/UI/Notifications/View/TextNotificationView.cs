/*
 * Copies the model's text into a label once the base Initialize has set Model; the countdown and
 * the fades are inherited.
 */
using Engine.UI;
using Framework.UI.Notifications.Model;

namespace Framework.UI.Notifications.View;

/// <summary>Shows a text notification in its label.</summary>
public sealed class TextNotificationView : NotificationView<TextNotification>
{
    public Label? TextComponent;

    public override void Initialize(INotification model, float showTime)
    {
        base.Initialize(model, showTime);
        if (TextComponent is not null)
            TextComponent.Text = Model?.Text ?? "";
    }
}
