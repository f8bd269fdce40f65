namespace Engine.Core;

/// <summary>
/// The device's language. The build runs with invariant globalization, so the culture names none; the desktop's
/// locale variables do: the first of LC_ALL, LC_MESSAGES and LANG that is set decides ("de_DE.UTF-8", "pt_BR",
/// "sr_RS@latin"). "C", "POSIX" and anything unrecognised read as English.
/// </summary>
public static class DeviceLanguage
{
    private static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    // The first code of a language is the one it is written with; the others are accepted when read.
    private static readonly (string Code, SystemLanguage Language)[] Codes =
    {
        ("af", SystemLanguage.Afrikaans), ("ar", SystemLanguage.Arabic), ("eu", SystemLanguage.Basque),
        ("be", SystemLanguage.Belarusian), ("bg", SystemLanguage.Bulgarian), ("ca", SystemLanguage.Catalan),
        ("zh", SystemLanguage.Chinese), ("cs", SystemLanguage.Czech), ("da", SystemLanguage.Danish),
        ("nl", SystemLanguage.Dutch), ("en", SystemLanguage.English), ("et", SystemLanguage.Estonian),
        ("fo", SystemLanguage.Faroese), ("fi", SystemLanguage.Finnish), ("fr", SystemLanguage.French),
        ("de", SystemLanguage.German), ("el", SystemLanguage.Greek), ("he", SystemLanguage.Hebrew),
        ("iw", SystemLanguage.Hebrew), ("hu", SystemLanguage.Hungarian), ("is", SystemLanguage.Icelandic),
        ("id", SystemLanguage.Indonesian), ("in", SystemLanguage.Indonesian), ("it", SystemLanguage.Italian),
        ("ja", SystemLanguage.Japanese), ("ko", SystemLanguage.Korean), ("lv", SystemLanguage.Latvian),
        ("lt", SystemLanguage.Lithuanian), ("no", SystemLanguage.Norwegian), ("nb", SystemLanguage.Norwegian),
        ("nn", SystemLanguage.Norwegian), ("pl", SystemLanguage.Polish), ("pt", SystemLanguage.Portuguese),
        ("ro", SystemLanguage.Romanian), ("ru", SystemLanguage.Russian), ("sh", SystemLanguage.SerboCroatian),
        ("sr", SystemLanguage.SerboCroatian), ("hr", SystemLanguage.SerboCroatian), ("bs", SystemLanguage.SerboCroatian),
        ("sk", SystemLanguage.Slovak), ("sl", SystemLanguage.Slovenian), ("es", SystemLanguage.Spanish),
        ("sv", SystemLanguage.Swedish), ("th", SystemLanguage.Thai), ("tr", SystemLanguage.Turkish),
        ("uk", SystemLanguage.Ukrainian), ("vi", SystemLanguage.Vietnamese),
        ("zh-Hans", SystemLanguage.ChineseSimplified), ("zh-Hant", SystemLanguage.ChineseTraditional),
    };

    private static readonly Dictionary<string, SystemLanguage> ByCode = BuildIndex();

    /// <summary>When set, reported instead of what the desktop says (the command line's choice for this run).</summary>
    public static SystemLanguage? Override { get; set; }

    /// <summary>The override if set, else the language of this process's locale variables.</summary>
    public static SystemLanguage Current => Override ?? FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The language that locale variables read through <paramref name="variable"/> name; English when unknown.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (string name in Variables)
        {
            string? value = variable(name);
            if (!string.IsNullOrEmpty(value))
                return TryParse(value, out SystemLanguage language) ? language : SystemLanguage.English;
        }
        return SystemLanguage.English;
    }

    /// <summary>
    /// Reads a language code or locale name ("de", "pt_BR", "zh-Hant", "en_GB.UTF-8@euro"); false for "C",
    /// "POSIX" and languages without a number of their own.
    /// </summary>
    public static bool TryParse(string? code, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(code))
            return false;
        string name = code.Trim();
        int end = name.IndexOfAny(new[] { '.', '@' });
        string[] parts = (end >= 0 ? name[..end] : name).Split('_', '-');
        string lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            language = SystemLanguage.Chinese;
            foreach (string part in parts.AsSpan(1))
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG":
                        language = SystemLanguage.ChineseSimplified;
                        return true;
                    case "HANT" or "TW" or "HK" or "MO":
                        language = SystemLanguage.ChineseTraditional;
                        return true;
                }
            return true;
        }
        if (ByCode.TryGetValue(lang, out SystemLanguage found))
        {
            language = found;
            return true;
        }
        return false;
    }

    /// <summary>The code a language is written with ("de", "zh-Hant"); none for <see cref="SystemLanguage.Unknown"/>.</summary>
    public static string? CodeOf(SystemLanguage language)
    {
        foreach ((string code, SystemLanguage l) in Codes)
            if (l == language)
                return code;
        return null;
    }

    private static Dictionary<string, SystemLanguage> BuildIndex()
    {
        var index = new Dictionary<string, SystemLanguage>(StringComparer.Ordinal);
        foreach ((string code, SystemLanguage language) in Codes)
            if (!code.Contains('-'))
                index.TryAdd(code, language);
        return index;
    }
}
