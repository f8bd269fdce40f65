namespace Engine.Core;

/// <summary>
/// Engine settings from Assets/Resources/ProjectSettings.json; every field has a sensible default and limits that
/// keep a frame finite (a fixed step too short to ever catch up, a window no one can see, a negative frame rate).
/// </summary>
public sealed class ProjectSettings
{
    public string Title = "Throng";
    [AuthoredRange(16, 16384)] public int WindowWidth = 540;
    [AuthoredRange(16, 16384)] public int WindowHeight = 960;
    [AuthoredRange(0.001, 0.1)] public float FixedTimestep = 1f / 60f;
    [AuthoredRange(0.001, 1)] public float MaximumDeltaTime = 1f / 3f;
    /// <summary>Frames per second to aim at; 0 runs as fast as it can.</summary>
    [AuthoredRange(0, 1000)] public int TargetFrameRate = 60;
    public bool VSync = true;

    public static ProjectSettings Load() => Resources.Load<ProjectSettings>("ProjectSettings") ?? new ProjectSettings();
}
