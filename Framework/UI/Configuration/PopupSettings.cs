using Engine.Core;

namespace Framework.UI.Configuration;

/// <summary>One popup that can be shown: its template.</summary>
public sealed class PopupSettings
{
    /// <summary>A template whose root carries the concrete popup component.</summary>
    public Template? Popup;
}
