using Engine.Core;
using Engine.Desktop;
using Engine.Harness;
using Engine.UI;
using Framework.UI;
using Source.Configuration;
using Source.Tests.Fixtures;
using Source.UI.Pages;

namespace Source.Tests.UI;

public sealed class GamePagesTests
{
    [Fact]
    public void The_game_opens_its_start_page_once_at_start_covered_and_waiting_while_no_level_can_load()
    {
        using var data = new TempData();
        using var h = new Harness(platform: new HeadlessPlatform());
        using IDisposable noLevels = GameConfiguration.Use(new GameConfiguration());
        NavigationManager navigation = h.Spawn("Pages/GameCanvas").GetComponentInChildren<NavigationManager>()!;
        Templates.FromJson("Game", """
            {"name":"Game","components":[{"$type":"GameController"},
              {"$type":"GameSession","_camera":{"$ref":"camera"},"_player":{"$template":"Tests/Crowd"}}],
             "children":[{"name":"Camera","id":"camera","components":[{"$type":"CameraController"}]}]}
            """).Instantiate();

        h.StepSeconds(2f);

        StartPage page = Assert.IsType<StartPage>(navigation.CurrentScreen);
        Assert.Single(page.Transform.Parent!.Children);
        CanvasGroup overlay = page.Transform.Find("Overlay")!.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true), (overlay.Alpha, overlay.BlocksRaycasts));
        Assert.False(page.Transform.Find("Play Button")!.SceneObject.GetComponent<Button>()!.IsInteractable());
        Assert.Equal("Level 1", page.Transform.Find("Level Badge")!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
    }
}
