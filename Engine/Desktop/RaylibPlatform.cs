using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;

using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window: a resizable OpenGL 3.3 window with vertical sync and a frame-rate cap (both followed while it
/// runs), the mouse (touch 0) and touch screen as the touch list, the keyboard, F11 for fullscreen, F12 for a
/// screenshot in the data folder, and the application-pause hook when the window loses focus or is minimised.
/// A frame is shown at the start of the next one's drawing, so the graphics driver draws it while the game works
/// out the next.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly SceneDrawer _scene = new();
    private readonly Engine.UI.CanvasDrawer _canvases = new();
    private readonly RaylibRenderDevice _device;
    private readonly CountingRenderDevice _counting;
    private bool _paused;
    private bool _hadFocus;
    private bool _screenshotRequested;
    private readonly FramePacing _pacing;
    private Image _lastFrame;
    private bool _hasLastFrame;
    private bool _disposed;
    private bool _framePending;

    /// <summary>Opens the window; throws <see cref="PlatformUnavailableException"/> when no OpenGL 3.3 context can be made.</summary>
    public RaylibPlatform(ProjectSettings settings)
    {
        using IDisposable display = DisplayProbe.Hold();
        if (DisplayProbe.Problem() is { } problem)
            throw new PlatformUnavailableException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (settings.VSync)
            flags |= ConfigFlags.VSyncHint;
        // Multisampling costs a software renderer about three times the frame; keep it for real graphics cards. Which
        // kind draws shows only once there is a context, so the window opens hidden and without it to find out.
        bool probe = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is not ("1" or "true");
        Raylib.SetConfigFlags(probe ? flags | ConfigFlags.HiddenWindow : flags);
        Raylib.InitWindow(Math.Max(64, settings.WindowWidth), Math.Max(64, settings.WindowHeight), settings.Title);
        if (!Raylib.IsWindowReady())
            throw new PlatformUnavailableException("no OpenGL 3.3 context could be made");
        if (probe)
        {
            if (!GlRenderer.IsSoftware(GlRenderer.Name()))
            {
                // raylib adds the flags it is given to those it holds, so the window comes back hidden, now multisampled.
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(Math.Max(64, settings.WindowWidth), Math.Max(64, settings.WindowHeight), settings.Title);
                if (!Raylib.IsWindowReady())
                    throw new PlatformUnavailableException("no OpenGL 3.3 context could be made");
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Samples = GlRenderer.Samples();
        Log.Info($"Window: drawn by {GlRenderer.Name() ?? "an unnamed renderer"}, {(Samples > 0 ? $"{Samples} samples per pixel" : "without multisampling")}");
        GlVersion gl = Rlgl.GetVersion();
        if (gl is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20)
        {
            Raylib.CloseWindow();
            throw new PlatformUnavailableException($"OpenGL 3.3 is needed, the driver offers {gl}");
        }
        Raylib.SetWindowMinSize(160, 160);
        Raylib.SetExitKey(KeyboardKey.Null);
        Application.VSyncCount = settings.VSync ? 1 : 0;
        _pacing = new FramePacing(static fps => Raylib.SetTargetFPS(fps), static on =>
        {
            // The swap interval can change while the window is open; the hint at start-up only sets the first one.
            if (on)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        });
        _pacing.Apply();
        try
        {
            _device = new RaylibRenderDevice();
            _counting = new CountingRenderDevice(_device);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public bool IsHeadless => false;

    /// <summary>Samples per pixel of the window's drawing: 0 without multisampling (always on a software renderer).</summary>
    public int Samples { get; }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Keeps a copy of every drawn frame so the last one can be saved (--screenshot).</summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>What the last frame drew (reset every frame).</summary>
    public DrawCounters Counters => _counting.Counters;

    /// <summary>When set, the draws of the frames that follow are kept in it.</summary>
    public DrawRecording? Recording { get => _counting.Recording; set => _counting.Recording = value; }

    /// <summary>Where F12 saved the last screenshot, if it did.</summary>
    public string? LastScreenshotPath { get; private set; }

    public void PollInput(TouchInput touches)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            _screenshotRequested = true;

        int h = ScreenHeight;
        Vector2 mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, h - mouse.Y);
        touches.ReportPointer(pointer);
        touches.Report(0, pointer, Raylib.IsMouseButtonDown(MouseButton.Left));
        // On a touch screen the first touch also drives the mouse; the others are extra fingers.
        int count = Raylib.GetTouchPointCount();
        for (int i = 1; i < count; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            touches.Report(1 + Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y), true);
        }
    }

    public void PollKeys(KeyboardInput keys)
    {
        foreach ((KeyCode key, KeyboardKey raylibKey) in KeyMap)
        {
            bool down = Raylib.IsKeyDown(raylibKey);
            // Pressed and let go within one frame: raylib saw it go down, so the game should too.
            if (!down && Raylib.IsKeyPressed(raylibKey))
                keys.Report(key, true);
            keys.Report(key, down);
        }
    }

    private static readonly (KeyCode Key, KeyboardKey RaylibKey)[] KeyMap = BuildKeyMap();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new[]
        {
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Backquote, KeyboardKey.Grave),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        });
        return map.ToArray();
    }

    public void Render(World world)
    {
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        // A window that never had focus (no window manager) has not lost it.
        bool away = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (away != _paused)
        {
            _paused = away;
            world.SendApplicationPause(away);
        }
        // What to draw is worked out while the driver still rasterises the last frame, which goes on screen now.
        _scene.Prepare(world);
        Present();
        _pacing.Apply();

        Raylib.BeginDrawing();
        Camera? main = world.FindSystem<RenderSystem>()?.MainCamera;
        Raylib.ClearBackground(RaylibRenderDevice.ToRaylib(main?.BackgroundColor ?? Engine.Core.Color.Black));
        _counting.Counters.Reset();
        _scene.Submit(world, _counting);
        _canvases.Draw(world, _counting);
        _device.SetUIClip(null);
        // Queued 2D geometry reaches the framebuffer only when the batch is flushed; do it before reading pixels.
        Rlgl.DrawRenderBatchActive();
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreen(Path.Combine(DataFolder.Path, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        }
        if (KeepLastFrame)
        {
            if (_hasLastFrame)
                Raylib.UnloadImage(_lastFrame);
            _lastFrame = Raylib.LoadImageFromScreen();
            _hasLastFrame = true;
        }
        // Started, not waited for: a software renderer draws it on its own threads while the next frame is computed.
        GlRenderer.Flush();
        _framePending = true;
    }

    /// <summary>Puts a frame drawn by <see cref="Render"/> on the screen now instead of at the start of the next one.</summary>
    public void Present()
    {
        if (!_framePending)
            return;
        _framePending = false;
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last drawn frame as a PNG; false (with a logged reason) when there is none or it cannot be written.</summary>
    public bool SaveLastFrame(string path)
    {
        if (!_hasLastFrame)
        {
            Log.Error($"Screenshot: no frame was drawn, nothing saved to {path}");
            return false;
        }
        return Export(_lastFrame, path);
    }

    private void SaveScreen(string path)
    {
        Image image = Raylib.LoadImageFromScreen();
        if (Export(image, path))
        {
            LastScreenshotPath = path;
            Log.Info($"Screenshot saved to {path}");
        }
        Raylib.UnloadImage(image);
    }

    private static bool Export(Image image, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: cannot create the folder for {path}: {e.Message}");
            return false;
        }
        // Write beside the target and rename, so a failed write never leaves half a file.
        string temp = path + ".tmp.png";
        if (!Raylib.ExportImage(image, temp))
        {
            Log.Error($"Screenshot: cannot write {path}");
            return false;
        }
        try
        {
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: cannot write {path}: {e.Message}");
            File.Delete(temp);
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Present();
        if (_hasLastFrame)
            Raylib.UnloadImage(_lastFrame);
        _device.Dispose();
        Raylib.CloseWindow();
    }
}
