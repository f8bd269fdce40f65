/*
 * Checks the catalogue that the default harness loads: its languages, the completeness of its
 * texts and the choice made from the device language. The localization manager and the device
 * override are static, so they are reset around each test to keep one test's language out of the
 * next.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Localization;

namespace Framework.Tests.Localization;

public sealed class GameCatalogueTests : IDisposable
{
    private readonly Harness _harness;

    public GameCatalogueTests()
    {
        LocalizationManager.Reset();
        _harness = new Harness();
    }

    public void Dispose()
    {
        _harness.Dispose();
        LocalizationManager.Reset();
        DeviceLanguage.Override = null;
    }

    [Fact]
    public void Every_language_has_a_text_for_every_key_and_formats_the_level_number()
    {
        LocalizationStorage storage = LocalizationStorage.Load()!;

        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Spanish },
            storage.LanguagesData.Select(d => d.Language));
        Assert.All(storage.LanguagesData, data =>
        {
            // Strings are matched to keys by index, so equal counts mean that no key lacks a text.
            Assert.Equal(storage.Keys.Count, data.Strings.Count);
            Assert.All(data.Strings, text => Assert.False(string.IsNullOrWhiteSpace(text)));
            // "Level" must end with a space and its number, while "LevelNumber" must be the number
            // alone.
            Assert.EndsWith(" 7", string.Format(data.Strings[storage.Keys.IndexOf("Level")], 7));
            Assert.Equal("8", string.Format(data.Strings[storage.Keys.IndexOf("LevelNumber")], 8));
        });
    }

    /// <summary>
    /// Japanese is not in the catalogue, so it falls back to the English "Play" without logging an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "Spielen")]
    [InlineData(SystemLanguage.Spanish, "Jugar")]
    [InlineData(SystemLanguage.Japanese, "Play")]
    public void The_game_s_manager_takes_the_device_language(SystemLanguage device, string play)
    {
        DeviceLanguage.Override = device;

        _harness.Spawn("Localization");

        Assert.Equal(play, LocalizationManager.GetString("Play"));
        Assert.Empty(_harness.LogLines.Messages(LogLevel.Error));
    }
}
