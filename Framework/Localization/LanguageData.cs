using Engine.Core;

namespace Framework.Localization;

/// <summary>One language's texts: <c>Strings[i]</c> is the text for the storage's <c>Keys[i]</c>.</summary>
public sealed class LanguageData
{
    public SystemLanguage Language;
    public List<string> Strings = new();
}
