using Engine.Core;

namespace Framework.Localization;

/// <summary>
/// The text catalogue: one list of keys and, per language, its texts in the same order. Keys are unique and every
/// language has a text for each key; a catalogue file that breaks either is refused where it is read.
/// </summary>
public sealed class LocalizationStorage : IAfterRead
{
    /// <summary>The project folder that holds the catalogue.</summary>
    public const string AssetPath = "Assets/Resources/Localization/";

    /// <summary>The game's catalogue by resource path.</summary>
    public const string ResourcePath = "Localization/Localization";

    public List<string> Keys = new();
    public List<LanguageData> LanguagesData = new();

    /// <summary>The game's catalogue, or none when the project has none.</summary>
    public static LocalizationStorage? Load() =>
        Resources.Exists(ResourcePath) ? Resources.Load<LocalizationStorage>(ResourcePath) : null;

    void IAfterRead.OnAfterRead()
    {
        Keys ??= new List<string>();
        LanguagesData ??= new List<LanguageData>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Keys.Count; i++)
        {
            string? key = Keys[i] ?? throw new InvalidDataException($"Keys[{i}] is null");
            if (!seen.TryAdd(key, i))
                throw new InvalidDataException($"key \"{key}\" is listed twice, at Keys[{seen[key]}] and Keys[{i}]");
        }
        for (int l = 0; l < LanguagesData.Count; l++)
        {
            LanguageData data = LanguagesData[l] ?? throw new InvalidDataException($"LanguagesData[{l}] is null");
            data.Strings ??= new List<string>();
            if (data.Strings.Count < Keys.Count)
                throw new InvalidDataException($"LanguagesData[{l}] ({data.Language}) has {data.Strings.Count} strings for {Keys.Count} keys; the first without one is \"{Keys[data.Strings.Count]}\"");
            int missing = data.Strings.IndexOf(null!);
            if (missing >= 0)
                throw new InvalidDataException($"LanguagesData[{l}] ({data.Language}).Strings[{missing}] is null");
        }
    }
}
