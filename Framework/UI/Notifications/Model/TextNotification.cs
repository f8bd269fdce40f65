namespace Framework.UI.Notifications.Model;

/// <summary>A line of text to show.</summary>
public sealed class TextNotification : INotification
{
    public TextNotification(string text) => Text = text;

    public NotificationType Type => NotificationType.Text;

    public string Text { get; }
}
