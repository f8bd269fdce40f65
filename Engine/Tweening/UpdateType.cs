namespace Engine.Tweening;

/// <summary>Where a tween advances: after the frame's routines, or in each fixed physics step.</summary>
public enum UpdateType
{
    Frame,
    Physics,
}
