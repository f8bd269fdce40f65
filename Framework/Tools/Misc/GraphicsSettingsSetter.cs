using Engine.Core;

namespace Framework.Tools.Misc;

/// <summary>Sets the frame-rate cap, the quality level and vertical sync when its scene is loaded.</summary>
public sealed class GraphicsSettingsSetter : Behaviour
{
    public const int MinFrameRate = 30;
    public const int MaxFrameRate = 60;

    public int QualityLevel;

    /// <summary>Frames per second, from <see cref="MinFrameRate"/> to <see cref="MaxFrameRate"/>; values outside are brought inside.</summary>
    public int FrameRate = 60;

    public bool VSync;

    protected override void OnInit()
    {
        Application.TargetFrameRate = Math.Clamp(FrameRate, MinFrameRate, MaxFrameRate);
        Application.QualityLevel = QualityLevel;
        Application.VSyncCount = VSync ? 1 : 0;
    }
}
