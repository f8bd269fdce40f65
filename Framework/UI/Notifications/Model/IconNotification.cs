/*
 * Pairs a sprite, possibly null, with the fixed kind Icon; neither changes after construction.
 */
using Engine.Rendering;

namespace Framework.UI.Notifications.Model;

/// <summary>An icon to show.</summary>
public sealed class IconNotification : INotification
{
    public IconNotification(Sprite? icon) => Icon = icon;

    public NotificationType Type => NotificationType.Icon;

    public Sprite? Icon { get; }
}
