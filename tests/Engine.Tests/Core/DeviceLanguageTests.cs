/*
 * Checks how locale settings become a SystemLanguage and how languages are written as codes. The
 * tests pass FromEnvironment a lookup function in place of the real environment, so the results do
 * not depend on the machine. A separate test sends each language through CodeOf and TryParse to
 * show that the two agree.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// Encoding and modifier suffixes are ignored, as is letter case in ES_es. Region or script
    /// matters for Chinese: CN or Hans gives simplified, TW or Hant traditional, and a bare zh the
    /// general value.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("ES_es", SystemLanguage.Spanish)]
    [InlineData("en_GB.ISO-8859-15@euro", SystemLanguage.English)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("hr_HR.UTF-8", SystemLanguage.SerboCroatian)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("iw_IL", SystemLanguage.Hebrew)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("tlh_KL", SystemLanguage.English)]
    public void A_locale_names_its_language_and_anything_unknown_reads_as_english(string locale, SystemLanguage language) =>
        Assert.Equal(language, DeviceLanguage.FromEnvironment(name => name == "LANG" ? locale : null));

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG. Null and empty both count as unset, so the third row
    /// passes two empty values and reaches es_ES.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", "de_DE", "es_ES", SystemLanguage.French)]
    [InlineData(null, "de_DE", "es_ES", SystemLanguage.German)]
    [InlineData("", "", "es_ES", SystemLanguage.Spanish)]
    [InlineData("C", "de_DE", "es_ES", SystemLanguage.English)] // a variable that is set decides, even for no language
    [InlineData(null, null, null, SystemLanguage.English)]
    public void The_first_locale_variable_that_is_set_decides(string? all, string? messages, string? lang, SystemLanguage language)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(language, DeviceLanguage.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void Every_language_but_unknown_is_written_with_a_code_that_reads_back_as_itself()
    {
        foreach (SystemLanguage language in Enum.GetValues<SystemLanguage>().Where(l => l != SystemLanguage.Unknown))
        {
            // Any language added to the enum is covered automatically and fails here until it has
            // a code that parses back to it.
            Assert.True(DeviceLanguage.TryParse(DeviceLanguage.CodeOf(language), out SystemLanguage read), language.ToString());
            Assert.Equal(language, read);
        }
        Assert.Null(DeviceLanguage.CodeOf(SystemLanguage.Unknown));
    }
}
