namespace Engine.Core;

/// <summary>Engine settings from Assets/Resources/ProjectSettings.json; every field has a sensible default.</summary>
public sealed class ProjectSettings
{
    public string Title = "Throng";
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    public float FixedTimestep = 1f / 60f;
    public float MaximumDeltaTime = 1f / 3f;
    public int TargetFrameRate = 60;
    public bool VSync = true;

    public static ProjectSettings Load() => Resources.Load<ProjectSettings>("ProjectSettings") ?? new ProjectSettings();
}
