namespace Engine.Input;

/// <summary>
/// The world's keyboard. A platform (or a test) reports whether each key is down; each frame turns those reports
/// into held keys and the keys that went down or up since the last frame. A key pressed and released between two
/// frames still counts as going down (and up) in the next one.
/// </summary>
public sealed class KeyboardInput
{
    private static readonly int KeyCount = (int)Enum.GetValues<KeyCode>().Max() + 1;

    private readonly bool[] _reported = new bool[KeyCount];
    // Reported down at least once since the last poll.
    private readonly bool[] _latched = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    /// <summary>Reports a key as down or up; it stays so until reported again.</summary>
    public void Report(KeyCode key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount || key == KeyCode.None)
            return;
        _reported[k] = down;
        _latched[k] |= down;
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => Valid(key) && _held[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => Valid(key) && _down[(int)key];

    /// <summary>True in the frame the key was released.</summary>
    public bool GetKeyUp(KeyCode key) => Valid(key) && _up[(int)key];

    internal void EndOfPoll()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            bool was = _held[k];
            _down[k] = _latched[k] && !was;
            _up[k] = (was || _down[k]) && !_reported[k];
            _held[k] = _reported[k];
            _latched[k] = _reported[k];
        }
    }

    private static bool Valid(KeyCode key) => (uint)key < (uint)KeyCount && key != KeyCode.None;
}
