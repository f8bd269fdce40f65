using Engine.Core;

namespace Engine.Desktop;

/// <summary>
/// Hands <see cref="Application.TargetFrameRate"/> and <see cref="Application.VSyncCount"/> to a window whenever
/// they change, so settings made while the game runs take effect from the next frame.
/// </summary>
internal sealed class FramePacing
{
    private readonly Action<int> _setTargetFps;
    private readonly Action<bool> _setVSync;
    private int? _fps;
    private bool? _vsync;

    /// <param name="setTargetFps">Caps the frame rate; 0 means no cap.</param>
    /// <param name="setVSync">Switches waiting for the vertical blank on or off.</param>
    public FramePacing(Action<int> setTargetFps, Action<bool> setVSync)
    {
        _setTargetFps = setTargetFps;
        _setVSync = setVSync;
    }

    /// <summary>Passes on what changed since the last call (everything on the first).</summary>
    public void Apply()
    {
        int fps = Math.Max(0, Application.TargetFrameRate);
        if (fps != _fps)
        {
            _fps = fps;
            _setTargetFps(fps);
        }
        bool vsync = Application.VSyncCount > 0;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            _setVSync(vsync);
        }
    }
}
