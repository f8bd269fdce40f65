namespace Framework.Input;

/// <summary>How a touch was classified by the tap detector.</summary>
public enum TouchResult
{
    None = 0,
    Tap = 1,
    Swipe = 2,
    Hold = 3,
}
