/*
 * Tests the localization manager, its text catalogue and the component that writes translated text
 * into a label. Small catalogues are written to a temporary asset folder, and Spawn turns
 * component JSON into a template file there and instantiates it. Manager uses Spawn to start a
 * manager with chosen settings, after which tests go through the static LocalizationManager calls.
 * Because that state and the asset caches are static, the constructor clears them before the
 * harness starts.
 */
using Engine.Core;
using Engine.Harness;
using Engine.UI;
using Framework.Localization;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The tests append the quoted language name to this start, so errors about other languages or
    /// about missing keys are not counted.
    /// </summary>
    private const string LanguageDataError = "Failed to find language data for language ";

    /// <summary>
    /// Languages may be given by number or by name: here 10 is English, 15 German and 14 French,
    /// while GermanOnly spells the name out. Strings line up with Keys by index.
    /// </summary>
    private readonly TempAssets _assets = new(
        ("Resources/Texts.json", """
            {"Keys":["Play","Title"],"LanguagesData":[
              {"Language":10,"Strings":["Play","Crowd Run"]},
              {"Language":15,"Strings":["Spielen","Massenlauf"]},
              {"Language":14,"Strings":["Jouer","Course de foule"]}]}
            """),
        ("Resources/GermanOnly.json", """{"Keys":["Play"],"LanguagesData":[{"Language":"German","Strings":["Los"]}]}"""));

    private readonly Harness _harness;
    /// <summary>
    /// Numbers the templates so that two spawns in one test get different files and names.
    /// </summary>
    private int _templates;

    public LocalizationTests()
    {
        // xUnit makes a new instance for each test, so template names start at T0 again. Without
        // clearing the caches, a T0 or Texts kept from an earlier test could be served instead of
        // this one's.
        LocalizationManager.Reset();
        Templates.ClearCache();
        Resources.ClearCache();
        _harness = new Harness(_assets.Root);
    }

    public void Dispose()
    {
        _harness.Dispose();
        _assets.Dispose();
        LocalizationManager.Reset();
        DeviceLanguage.Override = null;
    }

    /// <summary>
    /// The argument is the inside of the components array, one or more JSON objects separated by
    /// commas. The template must be written before it is spawned by name.
    /// </summary>
    private SceneObject Spawn(string components)
    {
        string name = "T" + _templates++;
        _assets.Write($"Templates/{name}.json", $$"""{"name":"{{name}}","components":[{{components}}]}""");
        return _harness.Spawn(name);
    }

    private void Manager(string? storage, bool useSystemLanguage = false, SystemLanguage language = SystemLanguage.English)
    {
        // The fragment carries its own trailing comma, so a null storage drops the whole property
        // and still leaves valid JSON.
        string asset = storage is null ? "" : "\"_localizationStorageAsset\":{\"$asset\":\"" + storage + "\"},";
        Spawn($$"""{"$type":"LocalizationManager",{{asset}}"_useSystemLanguage":{{(useSystemLanguage ? "true" : "false")}},"_language":{{(int)language}}}""");
    }

    private int Errors(string start) => _harness.LogLines.Messages(LogLevel.Error).Count(m => m.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// The English fallback applies only to the device's language. A fixed Japanese stays chosen
    /// although Texts lacks it, giving "?" and one error. In the last row the device's Japanese
    /// falls back to English, which GermanOnly lacks too, so the result is again "?" and one error.
    /// </summary>
    public static TheoryData<bool, SystemLanguage, SystemLanguage, string, SystemLanguage, string, int> Choices => new()
    {
        // useSystemLanguage, fixed language, device language, storage => language, text of "Play", language-data errors
        { false, SystemLanguage.German, SystemLanguage.French, "Texts", SystemLanguage.German, "Spielen", 0 },
        { true, SystemLanguage.German, SystemLanguage.French, "Texts", SystemLanguage.French, "Jouer", 0 },
        { true, SystemLanguage.German, SystemLanguage.Japanese, "Texts", SystemLanguage.English, "Play", 0 },
        { false, SystemLanguage.Japanese, SystemLanguage.German, "Texts", SystemLanguage.Japanese, "?", 1 },
        { true, SystemLanguage.German, SystemLanguage.Japanese, "GermanOnly", SystemLanguage.English, "?", 1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_language_is_the_fixed_one_or_the_device_s_when_the_catalogue_has_it_else_english(
        bool useSystemLanguage, SystemLanguage language, SystemLanguage device, string storage, SystemLanguage chosen, string play, int dataErrors)
    {
        // Must be set before the manager is spawned, since the manager picks its language as it
        // starts.
        DeviceLanguage.Override = device;

        Manager(storage, useSystemLanguage, language);

        Assert.Equal((chosen, play), (LocalizationManager.CurrentLanguage, LocalizationManager.GetString("Play")));
        Assert.Equal(dataErrors, Errors(LanguageDataError + $"\"{chosen}\""));
    }

    [Fact]
    public void A_missing_key_reads_as_a_question_mark_and_logs_the_key_and_language()
    {
        Manager("Texts", language: SystemLanguage.German);

        Assert.Equal("?", LocalizationManager.GetString("Quit"));
        Assert.True(_harness.LogLines.Contains("Failed to find string by key \"Quit\" for language \"German\"", LogLevel.Error));
    }

    [Fact]
    public void A_manager_without_a_catalogue_logs_and_leaves_the_state_to_the_next_one()
    {
        Manager(null, language: SystemLanguage.German);

        Assert.True(_harness.LogLines.Contains("Failed to initialize LocalizationManager!", LogLevel.Error));
        // The failed manager asked for German, yet the language still reads English: its settings
        // were not taken over.
        Assert.Equal((SystemLanguage.English, "?"), (LocalizationManager.CurrentLanguage, LocalizationManager.GetString("Play")));
        // A working manager can still take the place, which shows that the failed one did not
        // claim it.
        Manager("Texts", language: SystemLanguage.French);
        Assert.Equal("Jouer", LocalizationManager.GetString("Play"));
    }

    [Fact]
    public void A_second_manager_keeps_the_first_one_s_catalogue_and_language()
    {
        Manager("Texts", language: SystemLanguage.German);
        // Moves away from the first manager's German, so that French afterwards proves the second
        // manager applied neither its language nor its catalogue. "Jouer" exists only in Texts.
        LocalizationManager.SetLanguage(SystemLanguage.French);

        Manager("GermanOnly", language: SystemLanguage.German);

        Assert.Equal((SystemLanguage.French, "Jouer"), (LocalizationManager.CurrentLanguage, LocalizationManager.GetString("Play")));
    }

    /// <summary>
    /// Setting the current language again raises no event. A language missing from the catalogue is
    /// still set and announced once, but its texts read "?" and one error is logged.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, SystemLanguage.German, 0, "Spielen")]
    [InlineData(SystemLanguage.German, SystemLanguage.French, 1, "Jouer")]
    [InlineData(SystemLanguage.German, SystemLanguage.Italian, 1, "?")]
    public void Setting_another_language_rebuilds_the_table_before_it_is_announced(SystemLanguage from, SystemLanguage to, int events, string play)
    {
        Manager("Texts", language: from);
        var seen = new List<string>();
        // Reads the text inside the handler, so a table rebuilt only after the event would record
        // the old language's word.
        LocalizationManager.LanguageChanged += () => seen.Add(LocalizationManager.GetString("Play"));

        LocalizationManager.SetLanguage(to);

        // Repeating the expected text by the number of events checks both how often the event
        // fired and what each handler saw.
        Assert.Equal(Enumerable.Repeat(play, events), seen);
        Assert.Equal((to, play), (LocalizationManager.CurrentLanguage, LocalizationManager.GetString("Play")));
        Assert.Equal(play == "?" ? 1 : 0, Errors(LanguageDataError + $"\"{to}\""));
    }

    [Theory]
    [InlineData(TextLocalizerMode.NoMode, "Spielen", "Jouer")]
    [InlineData(TextLocalizerMode.ToUpper, "SPIELEN", "JOUER")]
    [InlineData(TextLocalizerMode.ToLower, "spielen", "jouer")]
    public void A_label_shows_its_key_s_text_in_its_case_and_follows_a_language_change(TextLocalizerMode mode, string german, string french)
    {
        Manager("Texts", language: SystemLanguage.German);
        // The label starts as "-", so the expected text can only have come from the localizer.
        Label label = Spawn($$"""{"$type":"Label","_text":"-"},{"$type":"TextLocalizer","Key":"Play","Mode":"{{mode}}"}""").GetComponent<Label>()!;
        _harness.Step();
        Assert.Equal(german, label.Text);

        LocalizationManager.SetLanguage(SystemLanguage.French);

        // No frame is stepped after the change: the label must already be updated when SetLanguage
        // returns.
        Assert.Equal(french, label.Text);
    }

    [Fact]
    public void A_localizer_without_a_label_does_nothing_and_a_destroyed_one_stops_following()
    {
        Manager("Texts", language: SystemLanguage.German);
        // This localizer has no label beside it and lives through the frame and the language
        // change. The empty error log at the end covers it.
        Spawn("""{"$type":"TextLocalizer","Key":"Play"}""");
        SceneObject labelled = Spawn("""{"$type":"Label"},{"$type":"TextLocalizer","Key":"Title"}""");
        _harness.Step();
        Assert.Equal("Massenlauf", labelled.GetComponent<Label>()!.Text);

        // Takes effect at once, so the localizer is gone before the language changes on the next
        // line. One still listening would turn the label into "Course de foule".
        EngineObject.DestroyImmediate(labelled.GetComponent<TextLocalizer>());
        LocalizationManager.SetLanguage(SystemLanguage.French);

        Assert.Equal("Massenlauf", labelled.GetComponent<Label>()!.Text);
        Assert.Empty(_harness.LogLines.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first two rules concern the catalogue as a whole and are reported at "$" with the
    /// indices in the text; a null is reported at its own path. In the second row, one string for
    /// two keys leaves "B" at index 1 as the first without text.
    /// </summary>
    [Theory]
    [InlineData("""{"Keys":["A","B","A"],"LanguagesData":[]}""", "$: key \"A\" is listed twice, at Keys[0] and Keys[2]")]
    [InlineData("""{"Keys":["A","B"],"LanguagesData":[{"Language":10,"Strings":["a"]}]}""", "$: LanguagesData[0] (English) has 1 strings for 2 keys; the first without one is \"B\"")]
    [InlineData("""{"Keys":["A"],"LanguagesData":[{"Language":15,"Strings":[null]}]}""", "$.LanguagesData[0].Strings[0]: expected text, got null")]
    [InlineData("""{"Keys":["A",null],"LanguagesData":[]}""", "$.Keys[1]: expected text, got null")]
    public void A_catalogue_that_breaks_its_rules_is_refused_where_it_is_read(string json, string problem)
    {
        _assets.Write("Resources/Bad.json", json);

        var e = Assert.Throws<AuthoredDataException>(() => Resources.LoadOrThrow("Bad", typeof(LocalizationStorage)));

        // Only the end is compared, because the message also names the file, whose folder is
        // temporary.
        Assert.EndsWith("Bad.json: " + problem, e.Message);
    }
}
