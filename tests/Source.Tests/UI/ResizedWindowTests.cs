/*
 * Resizes the window of a running main scene and gives it one step to follow, then checks the
 * control's rectangle, the camera's field of view and the place where a tap lands.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Source.Camera;
using Source.State;
using Source.Tests.Fixtures;

namespace Source.Tests.UI;

public sealed class ResizedWindowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1800)]
    public void A_resized_window_lays_the_pages_out_again_fits_the_camera_to_its_shape_and_still_takes_taps(int width, int height)
    {
        using var game = new MainScene();
        Transform play = game.WaitForStart().Transform.Find("Play Button")!;
        Engine.Rendering.Camera camera = game.H.World.FindSystem<RenderSystem>()!.MainCamera!;
        CameraScaler scaler = camera.GetComponent<CameraScaler>()!;

        game.H.Platform.ScreenWidth = width;
        game.H.Platform.ScreenHeight = height;
        game.H.Step();

        Rect button = play.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        // The scale is the geometric mean of the width and height ratios: 540 × 960 gives 0.5 and
        // a 320 wide control, 1920 × 1080 gives 1 and 640, 720 × 1800 gives about 0.79 and 506.
        float scale = MathF.Sqrt(width / 1080f * (height / 1920f));
        Assert.Equal(640 * scale, button.Width, 0.5f);
        Assert.Equal(width / 2f, button.Center.X, 0.5f);
        Assert.Equal(CameraScaler.GetVerticalFieldOfView(scaler.FOV, width, height, scaler.SizeBounds), camera.FieldOfView);
        game.Tap(play);
        Assert.Equal(GameState.Play, game.Game.State);
    }
}
