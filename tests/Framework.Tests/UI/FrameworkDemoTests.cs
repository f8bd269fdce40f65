/*
 * Runs the complete demo scene without a display, as a broad check that navigation, popups,
 * notifications and spawners work together. It drives the world itself at 60 frames a second until
 * the demo has looped twice, noting the screens seen and the largest number of notifications at
 * once, then checks the log and that nothing was left behind.
 */
using Engine.Core;
using Framework.Demo;
using Framework.Spawn;
using Framework.UI;
using Framework.UI.Notifications.View;

namespace Framework.Tests.UI;

public sealed class FrameworkDemoTests
{
    [Fact]
    public void The_demo_scene_runs_through_its_whole_loop_without_errors()
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        // Templates and resources are cached statically, so entries left by other tests are
        // dropped before the scene loads.
        Templates.ClearCache();
        Resources.ClearCache();
        using var world = new World(new NullPlatform(540, 960), new BuildList(new[] { "FrameworkDemo.json" }));
        world.LoadMainScene();
        FrameworkDemo demo = world.FindFirst<FrameworkDemo>()!;
        var seen = new HashSet<string>();
        int maxNotifications = 0;

        // The cap is 2400 frames, or 40 seconds of demo time; a demo that stalls leaves the loop
        // there and fails the check on Loops.
        for (int frame = 0; frame < 60 * 40 && demo.Loops < 2; frame++)
        {
            world.RunFrame(1f / 60f);
            if (NavigationManager.Instance.CurrentScreen is { } screen)
                seen.Add(screen.GetType().Name);
            maxNotifications = Math.Max(maxNotifications, world.FindAll<TextNotificationView>().Count);
        }

        Assert.Equal(2, demo.Loops);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal(new[] { "FirstDemoPage", "SecondDemoPage" }, seen.Order());
        Assert.All(world.FindAll<Spawner>(), s => Assert.Equal(1, s.MaxCount)); // each effect played, one at a time
        Assert.Equal(1, maxNotifications);
        Assert.Equal(0, world.FindAll<Spawner>().Sum(s => s.Count)); // every effect went back to its pool
        Assert.Empty(world.FindAll<DemoPopup>());
        // 0.3 / 25.4 × 160 is about 1.89, so the expected 2 is a whole-pixel value.
        Assert.Equal(2f, Engine.UI.UIEventSystem.Of(world).DragThreshold); // 0.3 mm at 160 dots per inch
    }
}
