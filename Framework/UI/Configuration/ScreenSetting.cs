using Engine.Core;

namespace Framework.UI.Configuration;

/// <summary>One screen that can be opened: its template and whether its instance is kept between visits.</summary>
public sealed class ScreenSetting
{
    /// <summary>A template whose root carries the concrete screen component.</summary>
    public Template? Screen;

    public bool IsCached;
}
