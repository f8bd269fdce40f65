using Engine.Input;

namespace Engine.Core;

/// <summary>A screen of a fixed size that draws nothing and reads no device; touches come from scripts.</summary>
public class NullPlatform : IPlatform
{
    public NullPlatform(int width = 1080, int height = 1920, float dpi = 160f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Dpi = dpi;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; }
    public bool CloseRequested { get; set; }

    public virtual void PollInput(TouchInput touches) { }

    public virtual void Render(World world) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
