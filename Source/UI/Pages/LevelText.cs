using System.Globalization;

namespace Source.UI.Pages;

/// <summary>The level label the pages show.</summary>
internal static class LevelText
{
    public static string Format(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
}
