using Engine.Core;

namespace Framework.Localization;

/// <summary>
/// Chooses the language (fixed here, or the device's when its catalogue has it, else English), keeps the key → text
/// table of that language and answers lookups. The state is the process's: the first manager with a catalogue sets
/// it up, later ones only rebuild the table, and scene changes keep it.
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    private const string MissingText = "?";

    private static readonly Dictionary<string, string> _languageDictionary = new(StringComparer.Ordinal);
    private static LocalizationStorage? _localizationStorage;
    private static bool _isInitialized;

    [Authored] private LocalizationStorage? _localizationStorageAsset;
    [Authored] private bool _useSystemLanguage;
    [Authored] private SystemLanguage _language = SystemLanguage.English;

    /// <summary>Raised after the language has changed and its table is rebuilt.</summary>
    public static event Action? LanguageChanged;

    /// <summary>The callbacks listening to <see cref="LanguageChanged"/>.</summary>
    public static int ListenerCount => LanguageChanged?.GetInvocationList().Length ?? 0;

    /// <summary>The language of every lookup; English until a manager or <see cref="SetLanguage"/> says otherwise.</summary>
    public static SystemLanguage CurrentLanguage { get; private set; } = SystemLanguage.English;

    /// <summary>The text for <paramref name="key"/> in the current language; "?" (and an error in the log) when there is none.</summary>
    public static string GetString(string key)
    {
        if (_languageDictionary.TryGetValue(key, out string? text))
            return text;
        Log.Error($"Failed to find string by key \"{key}\" for language \"{CurrentLanguage}\"");
        return MissingText;
    }

    /// <summary>Switches to <paramref name="language"/> and raises <see cref="LanguageChanged"/>; the language stays even without data for it.</summary>
    public static void SetLanguage(SystemLanguage language)
    {
        if (language == CurrentLanguage)
            return;
        CurrentLanguage = language;
        UpdateLanguageDictionary();
        LanguageChanged?.Invoke();
    }

    protected override void OnInit()
    {
        base.OnInit();
        if (_localizationStorageAsset is null)
        {
            Log.Error("Failed to initialize LocalizationManager!");
            return;
        }
        if (!_isInitialized)
        {
            _localizationStorage = _localizationStorageAsset;
            CurrentLanguage = _useSystemLanguage ? GetSystemLanguage() : _language;
            _isInitialized = true;
        }
        UpdateLanguageDictionary();
    }

    private static SystemLanguage GetSystemLanguage()
    {
        SystemLanguage device = DeviceLanguage.Current;
        foreach (LanguageData data in _localizationStorage!.LanguagesData)
            if (data.Language == device)
                return device;
        return SystemLanguage.English;
    }

    private static void UpdateLanguageDictionary()
    {
        _languageDictionary.Clear();
        LanguageData? data = null;
        if (_localizationStorage is not null)
            foreach (LanguageData candidate in _localizationStorage.LanguagesData)
                if (candidate.Language == CurrentLanguage)
                {
                    data = candidate;
                    break;
                }
        if (data is null)
        {
            Log.Error($"Failed to find language data for language \"{CurrentLanguage}\"");
            return;
        }
        // A catalogue built in code may break the file's rules: a key without a text stays missing, the first of twins wins.
        List<string> keys = _localizationStorage!.Keys;
        for (int i = 0; i < keys.Count && i < data.Strings.Count; i++)
            _languageDictionary.TryAdd(keys[i], data.Strings[i]);
    }

    /// <summary>Back to the state of a fresh process.</summary>
    internal static void Reset()
    {
        _languageDictionary.Clear();
        _localizationStorage = null;
        _isInitialized = false;
        CurrentLanguage = SystemLanguage.English;
        LanguageChanged = null;
    }
}
