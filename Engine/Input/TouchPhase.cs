namespace Engine.Input;

/// <summary>Where a touch is in its life this frame: a touch that ends is listed once more as Ended, then gone.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
