namespace Framework.UI.Configuration;

/// <summary>The screens and popups the navigation manager can open, one entry per class.</summary>
public sealed class ScreensMapping
{
    public List<ScreenSetting> ScreenSettings = new();
    public List<PopupSettings> PopupSettings = new();
}
