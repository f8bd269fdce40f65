using Engine.Input;

namespace Engine.Core;

/// <summary>What the frame loop needs from the machine: screen, input, drawing and the window's life.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>True when nothing is shown (tests, benchmarks, --headless).</summary>
    bool IsHeadless { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen.</summary>
    float Dpi { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Feeds this frame's pointers into the touch list.</summary>
    void PollInput(TouchInput touches);

    /// <summary>Feeds this frame's keys into the keyboard; a platform without one reports nothing.</summary>
    void PollKeys(KeyboardInput keys) { }

    /// <summary>Draws the world's cameras and canvases.</summary>
    void Render(World world);
}
