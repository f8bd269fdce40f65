/*
 * Opens the pages in a PageWorld and compares their labels with the English and French texts of
 * the catalogue. The labels are found by their path under the page, and the language is changed
 * through the static LocalizationManager while the page is open. Two further tests cover numbers:
 * those beside the progress bar, and the level badge whose new number waits for its animation.
 */
using Engine.Core;
using Engine.UI;
using Framework.Localization;
using Framework.UI.Structure.Base;
using Source.UI.Pages;

namespace Source.Tests.UI;

/// <summary>The pages' texts come from the text catalogue and follow a change of language at once.</summary>
public sealed class LocalizedPagesTests : IDisposable
{
    private readonly PageWorld _w = new(levelProgression: 4);

    public LocalizedPagesTests()
    {
        // The play page needs a level for its progress bar, so one is in the flow before any page
        // opens.
        _w.Flow.Level = PageWorld.Level().Level;
        _w.Flow.IsLoaded = true;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each row gives the page, the label's path, and its English and French text. The stored
    /// progression is 4; the success page names the level just finished, hence 3.
    /// </summary>
    public static TheoryData<string, string, string, string> Labels => new()
    {
        { nameof(StartPage), "Level Badge/Text", "Level 4", "Niveau 4" },
        { nameof(StartPage), "Play Button/Text", "PLAY", "JOUER" },
        { nameof(PlayPage), "Level Badge/Text", "Level 4", "Niveau 4" },
        { nameof(PlayPage), "Tutorial/Text", "Hold and drag to run", "Maintiens et glisse pour courir" },
        { nameof(SuccessPage), "Panel/Level", "Level 3", "Niveau 3" },
        { nameof(SuccessPage), "Panel/Result", "LEVEL COMPLETE", "NIVEAU TERMINÉ" },
        { nameof(SuccessPage), "Success Button/Text", "NEXT", "SUIVANT" },
        { nameof(FailurePage), "Panel/Level", "Level 4", "Niveau 4" },
        { nameof(FailurePage), "Panel/Result", "LEVEL FAILED", "NIVEAU ÉCHOUÉ" },
        { nameof(FailurePage), "Failure Button/Text", "RETRY", "RÉESSAYER" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_page_label_reads_from_the_catalogue_and_is_relabelled_when_the_language_changes(string page, string path, string english, string french)
    {
        Screen screen = page switch
        {
            nameof(StartPage) => _w.Open<StartPage>(),
            nameof(PlayPage) => _w.Open<PlayPage>(),
            nameof(SuccessPage) => _w.Open<SuccessPage>(),
            _ => _w.Open<FailurePage>(),
        };
        // One frame runs before the first reading, so the page's opening code has had its turn.
        _w.H.Step();
        Label label = screen.Transform.Find(path)!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(english, label.Text);

        LocalizationManager.SetLanguage(SystemLanguage.French);
        // No frame is stepped after the change: the label must be rewritten within the SetLanguage
        // call itself.
        Assert.Equal(french, label.Text);

        LocalizationManager.SetLanguage(SystemLanguage.English);
        // Going back shows that the label still follows after its first change.
        Assert.Equal(english, label.Text);
        Assert.Empty(_w.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_progress_bar_numbers_come_in_the_catalogue_s_format_too()
    {
        _w.Open<PlayPage>();
        Transform bar = _w.Navigation.CurrentScreen!.Transform.Find("Level Progress")!;
        Assert.Equal(("4", "5"), (Number(bar, "Current Level"), Number(bar, "Next Level")));
        // Equal texts could also come from a fixed string, so the labels' keys are compared with
        // the catalogue key as well.
        Assert.Equal((LevelText.NumberKey, LevelText.NumberKey), (Key(bar, "Current Level"), Key(bar, "Next Level")));
    }

    [Fact]
    public void A_level_number_waiting_for_the_level_up_animation_keeps_its_old_number_in_the_new_language()
    {
        StartPage page = _w.Open<StartPage>();
        _w.H.Step();
        // The progression rises after the start page has shown 4, which gives the page a level-up
        // to play when it is opened again.
        Source.Data.GameData.LevelProgression = 5;
        _w.Navigation.OpenScreen<PlayPage>();
        _w.H.Step(5);
        _w.Navigation.OpenScreen<StartPage>();
        // Opening may take a while, so up to 120 frames are allowed; the wait stops at the first
        // frame with the start page current, before the number has changed.
        Assert.True(_w.H.StepUntil(() => _w.Navigation.CurrentScreen is StartPage, 120));

        LocalizationManager.SetLanguage(SystemLanguage.French);
        Label level = page.Transform.Find("Level Badge/Text")!.SceneObject.GetComponent<Label>()!;
        // The language changes at once but the number does not: the badge reads 4 in French until
        // the animation brings 5 within the next second.
        Assert.Equal("Niveau 4", level.Text);
        _w.H.StepSeconds(1f);
        Assert.Equal("Niveau 5", level.Text);
    }

    private static string Number(Transform bar, string badge) => bar.Find(badge + "/Text")!.SceneObject.GetComponent<Label>()!.Text;

    private static string Key(Transform bar, string badge) => bar.Find(badge + "/Text")!.SceneObject.GetComponent<LevelLabel>()!.Key;
}
