/*
 * Checks how NavigationManager opens screens, goes back, reuses cached screens and shows popups.
 * Assets writes a small UI with two pages and one popup to a temporary folder, Start spawns it,
 * and Settle steps frames until a change of screen is complete. The screens write their lifecycle
 * events to the static LoggingScreen.Log, from which some tests read the order of events.
 */
using Engine.Core;
using Engine.Harness;
using Engine.UI;
using Framework.Tests.Fixtures;
using Framework.UI;
using Framework.UI.Structure.Base;

namespace Framework.Tests.UI;

public sealed class NavigationManagerTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// The type name serves as both object name and component type. The template is inactive, so a
    /// page shows only once it has been switched on.
    /// </summary>
    private static string Page(string type, bool fadeIn = true, bool fadeOut = true) =>
        $"{{\"name\":\"{type}\",\"active\":false,\"components\":[{{\"$type\":\"CanvasGroup\"}},"
        + $"{{\"$type\":\"{type}\",\"_inTransition\":{Json(fadeIn)},\"_outTransition\":{Json(fadeOut)},\"_transitionSpeed\":10}}]}}";

    /// <summary>
    /// C# would print a bool as True or False, which JSON does not accept.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";

    /// <summary>
    /// The fade flags apply to both pages, while Notice always fades. Unmapped and OtherNotice are
    /// absent from the mapping, which the tests for missing entries rely on. Navigation, Pages and
    /// Popups are siblings, so tests reach the two roots through the manager's parent.
    /// </summary>
    private static TempAssets Assets(bool aCached = false, bool bCached = false, bool fadeIn = true, bool fadeOut = true) => new(
        ("Templates/PageA.json", Page("PageA", fadeIn, fadeOut)),
        ("Templates/PageB.json", Page("PageB", fadeIn, fadeOut)),
        ("Templates/Notice.json", Page("Notice")),
        ("Resources/Screens.json", $$$"""
            {"ScreenSettings":[{"Screen":{"$template":"PageA"},"IsCached":{{{Json(aCached)}}}},{"Screen":{"$template":"PageB"},"IsCached":{{{Json(bCached)}}}}],
             "PopupSettings":[{"Popup":{"$template":"Notice"}}]}
            """),
        ("Templates/UI.json", """
            {"name":"UI","components":[{"$type":"Canvas"}],"children":[
              {"name":"Pages","id":"pages"},{"name":"Popups","id":"popups"},
              {"name":"Navigation","components":[{"$type":"NavigationManager","_screensMapping":{"$asset":"Screens"},
                "_pagesRoot":{"$ref":"pages"},"_popupsRoot":{"$ref":"popups"}}]}]}
            """));

    private static Harness Start(TempAssets assets, out NavigationManager manager)
    {
        // Tests reuse the same asset names with different contents, so a cached template would
        // bring in another test's settings. The event log is shared as well and has to start
        // empty.
        Templates.ClearCache();
        Resources.ClearCache();
        LoggingScreen.Log.Clear();
        var h = new Harness(assets.Root);
        manager = h.Spawn("UI").GetComponentInChildren<NavigationManager>()!;
        return h;
    }

    /// <summary>
    /// Settled means that a current screen exists, it is not in transition, and it is the one
    /// active child of Pages. The last part waits for the old page to be switched off or removed.
    /// With no current screen the condition is never met, so this cannot be used after a failed
    /// opening.
    /// </summary>
    private static void Settle(Harness h, NavigationManager m) =>
        Assert.True(h.StepUntil(() => m.CurrentScreen is { IsInTransition: false } && m.Transform.Parent!.Find("Pages")!.Children.All(c => c.SceneObject.ActiveSelf == (c.SceneObject.GetComponent<Screen>() == m.CurrentScreen)), seconds: Frame));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Back_twice_after_A_then_B_shows_A_then_B_reusing_only_cached_screens(bool aCached, bool bCached)
    {
        using TempAssets assets = Assets(aCached, bCached);
        using Harness h = Start(assets, out NavigationManager m);

        // Nothing has been opened yet, so Back only warns and the manager must stay usable.
        m.Back();
        Assert.True(h.LogLines.Contains("Attempt to navigate Back when there is no previous screen", LogLevel.Warning));

        m.OpenScreen<PageA>();
        Settle(h, m);
        var firstA = (PageA)m.CurrentScreen!;
        m.OpenScreen<PageB>();
        Settle(h, m);
        var firstB = (PageB)m.CurrentScreen!;
        m.Back();
        Settle(h, m);
        var secondA = Assert.IsType<PageA>(m.CurrentScreen);
        // Going back to A made B the previous screen, so a second Back returns to B: the two swap
        // places.
        m.Back();
        Settle(h, m);
        var secondB = Assert.IsType<PageB>(m.CurrentScreen);
        h.Step();

        // A cached screen comes back as the same object. One that is not cached is destroyed after
        // it leaves and made again, so its Visits count restarts at 1, while the cached A reaches
        // 2.
        Assert.Equal(aCached, ReferenceEquals(firstA, secondA));
        Assert.Equal(bCached, ReferenceEquals(firstB, secondB));
        Assert.Equal(!aCached, EngineObject.Exists(firstA) == false);
        Assert.Equal(aCached ? 2 : 1, secondA.Visits);
        Assert.Equal(1f, secondB.GetComponent<CanvasGroup>()!.Alpha);
        // The steps back add more entries, so only the first five are compared. They show that the
        // old page is hidden before the new one enters.
        Assert.Equal(new[] { "PageA enter", "PageA shown", "PageA hidden", "PageB enter", "PageB shown" }, LoggingScreen.Log.Take(5));
    }

    [Fact]
    public void A_screen_class_missing_from_the_mapping_logs_the_error_after_the_old_screen_has_left()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out NavigationManager m);
        m.OpenScreen<PageA>();
        Settle(h, m);
        Screen leaving = m.CurrentScreen!;

        m.OpenScreen<Unmapped>();
        h.StepSeconds(0.5f, Frame);

        Assert.True(h.LogLines.Contains("Screen of type Unmapped isn't implemented yet", LogLevel.Error));
        // The mapping is consulted only after the old screen has gone, so a failed opening leaves
        // no screen at all. The next OpenScreen must still work from that state.
        Assert.Null(m.CurrentScreen);
        Assert.False(EngineObject.Exists(leaving));
        m.OpenScreen<PageB>();
        Settle(h, m);
        Assert.IsType<PageB>(m.CurrentScreen);
    }

    [Fact]
    public void Without_transitions_the_whole_opening_happens_inside_the_call()
    {
        using TempAssets assets = Assets(fadeIn: false, fadeOut: false);
        using Harness h = Start(assets, out NavigationManager m);

        // No frame is stepped between these calls and the checks, so a step put off to a later
        // frame would fail the test.
        m.OpenScreen<PageA>();
        m.OpenScreen<PageB>();

        Assert.IsType<PageB>(m.CurrentScreen);
        // Both sides are sorted, so this compares which events occurred and how often, not their
        // order.
        Assert.Equal(new[] { "PageA enter", "PageA shown", "PageA hidden", "PageB enter", "PageB shown" }.OrderBy(s => s), LoggingScreen.Log.OrderBy(s => s));
    }

    [Fact]
    public void A_cached_screen_that_only_fades_out_comes_back_transparent()
    {
        using TempAssets assets = Assets(aCached: true, fadeIn: false);
        using Harness h = Start(assets, out NavigationManager m);
        m.OpenScreen<PageA>();
        m.OpenScreen<PageB>();
        Settle(h, m);

        m.Back();
        Settle(h, m);

        Assert.IsType<PageA>(m.CurrentScreen);
        // Fading out left the cached group at alpha 0. With the fade in switched off nothing
        // raises it again, so the page comes back active but transparent.
        Assert.True(m.CurrentScreen!.GetComponent<CanvasGroup>()!.Alpha <= 0f);
    }

    [Fact]
    public void A_new_request_while_a_screen_fades_in_makes_that_screen_the_one_that_leaves()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out NavigationManager m);

        m.OpenScreen<PageA>();
        // CurrentScreen is already set while A fades in, before a frame has run.
        Screen a = m.CurrentScreen!;
        m.OpenScreen<PageB>();
        Settle(h, m);

        Assert.IsType<PageB>(m.CurrentScreen);
        Assert.False(EngineObject.Exists(a));
        // A was interrupted, yet it counts as the previous screen. It is not cached, so Back opens
        // a new copy.
        m.Back();
        Settle(h, m);
        Assert.IsType<PageA>(m.CurrentScreen);
    }

    [Fact]
    public void A_leaving_screen_switched_off_mid_fade_does_not_hold_up_the_opening()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out NavigationManager m);
        m.OpenScreen<PageA>();
        Settle(h, m);
        Screen a = m.CurrentScreen!;

        m.OpenScreen<PageB>();
        // One frame puts A part of the way through its fade. Switched off, A cannot be relied on
        // to finish it, so the opening of B must go on without waiting for that.
        h.Step(1, Frame);
        a.SceneObject.SetActive(false);
        Settle(h, m);

        Assert.IsType<PageB>(m.CurrentScreen);
        Assert.False(EngineObject.Exists(a));
    }

    [Fact]
    public void Popups_stack_close_themselves_and_leave_navigation_alone()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets, out NavigationManager m);
        m.OpenScreen<PageA>();
        Settle(h, m);
        Transform popups = m.Transform.Parent!.Find("Popups")!;

        m.ShowPopup<Notice>();
        m.ShowPopup<Notice>();
        // OtherNotice has no popup entry, so three calls leave two popups. The last check of this
        // test shows that the missing entry logs no error.
        m.ShowPopup<OtherNotice>();
        h.StepSeconds(0.5f, Frame);
        Assert.Equal(2, popups.Children.Count);

        popups.Children[0].SceneObject.GetComponent<Notice>()!.Close();
        h.StepSeconds(0.5f, Frame);

        Assert.Single(popups.Children);
        Assert.IsType<PageA>(m.CurrentScreen);
        // PageA is the only screen ever opened. If popups were recorded as screens, Back would
        // have somewhere to go and would not warn.
        m.Back();
        Assert.True(h.LogLines.Contains("Attempt to navigate Back when there is no previous screen", LogLevel.Warning));
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
    }
}
