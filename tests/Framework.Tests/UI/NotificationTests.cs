/*
 * Checks how NotificationManager shows, replaces, times out and hides notification views through
 * its static methods. Assets writes the view templates and the configuration that maps each type
 * to a template, and Start spawns the manager and returns its transform, under which the views
 * appear. The tests call Show or Hide, step the harness, and count the children that are left.
 */
using Engine.Core;
using Engine.Harness;
using Engine.UI;
using Framework.Tests.Fixtures;
using Framework.UI.Notifications;
using Framework.UI.Notifications.Model;
using Framework.UI.Notifications.View;

namespace Framework.Tests.UI;

public sealed class NotificationTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// The fades flag governs the text view only; the icon template sets no transition fields. With
    /// withIcon false the icon template file is still written, so only its configuration entry is
    /// missing.
    /// </summary>
    private static TempAssets Assets(bool fades, bool withIcon = true) => new(
        ("Templates/TextView.json", $$$"""
            {"name":"TextView","components":[{"$type":"CanvasGroup"},
              {"$type":"TextNotificationView","TextComponent":{"$ref":"label"},"TransitionSpeed":5,
               "InTransitionEnabled":{{{(fades ? "true" : "false")}}},"OutTransitionEnabled":{{{(fades ? "true" : "false")}}}}],
             "children":[{"id":"label","name":"Label","components":[{"$type":"Label"}]}]}
            """),
        ("Templates/IconView.json", """{"name":"IconView","components":[{"$type":"CanvasGroup"},{"$type":"IconNotificationView"}]}"""),
        ("Resources/Notifications.json", withIcon
            ? """{"Configs":[{"Type":"Text","Template":{"$template":"TextView"}},{"Type":"Icon","Template":{"$template":"IconView"}}]}"""
            : """{"Configs":[{"Type":"Text","Template":{"$template":"TextView"}}]}"""),
        ("Templates/Manager.json", """
            {"name":"Notifications","components":[{"$type":"Canvas"},{"$type":"NotificationManager","Configuration":{"$asset":"Notifications"}}]}
            """));

    private static Harness Start(TempAssets assets, out Transform root)
    {
        // TextView has the same name in each test but not the same fade settings, so a cached copy
        // must not carry over.
        Templates.ClearCache();
        Resources.ClearCache();
        var h = new Harness(assets.Root);
        root = h.Spawn("Manager").Transform;
        h.Step(1, Frame); // the manager registers in its start hook
        return h;
    }

    /// <summary>
    /// Icon views are children too and give null here; OfType drops those nulls.
    /// </summary>
    private static List<TextNotificationView> Texts(Transform root) =>
        root.Children.Select(c => c.SceneObject.GetComponent<TextNotificationView>()).OfType<TextNotificationView>().ToList();

    [Fact]
    public void A_new_text_notification_pushes_out_the_old_one_while_an_icon_stays_beside_it()
    {
        using TempAssets assets = Assets(fades: true);
        using Harness h = Start(assets, out Transform root);

        // A negative show time turns the timer off, so only the second text can push this one out.
        NotificationManager.Show(new TextNotification("first"), -1f);
        NotificationManager.Show(new IconNotification(null), -1f);
        h.Step(1, Frame);
        TextNotificationView first = Texts(root).Single();
        NotificationManager.Show(new TextNotification("second"), -1f);
        // One second leaves time for the old view to fade out and the new one to fade in, so the
        // alpha below must be exactly 1.
        h.StepSeconds(1f, Frame);

        TextNotificationView second = Texts(root).Single();
        Assert.False(EngineObject.Exists(first));
        Assert.Equal("second", second.TextComponent!.Text);
        Assert.Equal(1f, second.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Single(root.Children, c => c.SceneObject.GetComponent<IconNotificationView>() is not null);

        NotificationManager.HideAll();
        h.StepSeconds(1f, Frame);
        Assert.Empty(root.Children);
    }

    /// <summary>
    /// At 0.1 seconds a frame, 2.0 is reached in frame 20, so the view must still be there after
    /// 19. For 0 the first Step runs no frames, and the view goes in the first frame after Show.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 20)]
    [InlineData(0f, 1)]
    public void A_view_hides_in_the_first_tick_that_reaches_its_show_time(float showTime, int frames)
    {
        using TempAssets assets = Assets(fades: false);
        using Harness h = Start(assets, out Transform root);

        NotificationManager.Show(new TextNotification("timed"), showTime);
        // With fades off the view is opaque as soon as Show returns, before a frame has run.
        Assert.Equal(1f, Texts(root).Single().GetComponent<CanvasGroup>()!.Alpha);
        h.Step(frames - 1, Frame);
        Assert.Single(Texts(root));
        h.Step(1, Frame);

        Assert.Empty(Texts(root));
    }

    [Fact]
    public void A_negative_show_time_keeps_the_view_until_it_is_hidden()
    {
        using TempAssets assets = Assets(fades: false);
        using Harness h = Start(assets, out Transform root);

        NotificationManager.Show(new TextNotification("stay"), -1f);
        h.StepSeconds(10f, Frame);
        Assert.Single(Texts(root));
        NotificationManager.Hide(NotificationType.Text);
        // The repeat checks that hiding a type a second time does no harm.
        NotificationManager.Hide(NotificationType.Text);
        h.Step(1, Frame);

        Assert.Empty(Texts(root));
    }

    [Fact]
    public void Missing_templates_or_manager_are_warned_about_and_show_nothing()
    {
        using TempAssets assets = Assets(fades: false, withIcon: false);
        using Harness h = Start(assets, out Transform root);

        // The missing entry gives two warnings, one from the search in the configuration and one
        // about the view, and no child is added.
        NotificationManager.Show(new IconNotification(null), 1f);
        Assert.True(h.LogLines.Contains("Failed to find NotificationConfig of type Icon", LogLevel.Warning));
        Assert.True(h.LogLines.Contains("Notification View for type Icon is not assigned", LogLevel.Warning));
        Assert.Empty(root.Children);

        // The manager spawned earlier belongs to the other harness's world. This one has none, so
        // Show must warn, not use the old manager or throw.
        using var bare = new Harness(assets.Root);
        NotificationManager.Show(new TextNotification("nobody"), 1f);
        Assert.True(bare.LogLines.Contains("Failed to show notification. NotificationManager component must be placed and configured in the main scene in order to work properly.", LogLevel.Warning));
    }
}
