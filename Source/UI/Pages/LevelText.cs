using System.Globalization;
using Engine.Core;
using Engine.UI;
using Framework.Localization;

namespace Source.UI.Pages;

/// <summary>The level numbers the pages show, in the catalogue's format of the current language.</summary>
internal static class LevelText
{
    /// <summary>The catalogue key of "Level {0}".</summary>
    public const string LevelKey = "Level";

    /// <summary>The catalogue key of a bare level number, "{0}".</summary>
    public const string NumberKey = "LevelNumber";

    /// <summary>The catalogue's text under <paramref name="key"/> with <paramref name="number"/> in place of {0}.</summary>
    public static string Format(string key, int number)
    {
        string format = LocalizationManager.GetString(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            Log.Error($"The text of \"{key}\" is not a format for one number: \"{format}\"");
            return format;
        }
    }

    /// <summary>Shows the number on the label in the format under <paramref name="key"/>, and again whenever the language changes.</summary>
    public static void Show(Label label, int number, string key = LevelKey)
    {
        LevelLabel shown = label.GetComponent<LevelLabel>() ?? label.SceneObject.AddComponent<LevelLabel>();
        shown.Show(number, key);
    }
}
