using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The world's touch list. A platform (or a test) reports where each pointer is and whether it is down;
/// each frame turns those reports into touches with phases: a new pointer begins, a moved one moves, a
/// released one ends (listed for that one frame) and is then gone.
/// </summary>
public sealed class TouchInput
{
    // Pressed: reported down at least once since the last poll, so a press and release between two polls still begins.
    private readonly Dictionary<int, (Vector2 Position, bool Down, bool Pressed)> _reported = new();
    private readonly Dictionary<int, Vector2> _last = new();
    private readonly List<Touch> _touches = new();
    private readonly List<int> _scratch = new();
    private readonly HashSet<int> _scripted = new();
    private readonly List<int> _released = new();
    private bool _multiTouch = true;
    private int _primary = -1;

    public int Count => _touches.Count;

    public Touch this[int index] => _touches[index];

    public IReadOnlyList<Touch> All => _touches;

    /// <summary>
    /// When false, the list holds one finger at most: the first to go down while none is listed, until it ends.
    /// Switched off while fingers are held, the lowest of them stays.
    /// </summary>
    public bool MultiTouchEnabled
    {
        get => _multiTouch;
        set
        {
            if (_multiTouch == value)
                return;
            _multiTouch = value;
            _primary = !value && _touches.Count > 0 && _touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) ? _touches[0].FingerId : -1;
            if (!value)
                KeepPrimary();
        }
    }

    /// <summary>The pointer's position last reported, for hover (the mouse when no button is held).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Reports a pointer for this frame; a pointer not reported again counts as released.</summary>
    public void Report(int fingerId, Vector2 position, bool down)
    {
        bool pressed = down || (_reported.TryGetValue(fingerId, out var r) && r.Pressed);
        _reported[fingerId] = (position, down, pressed);
        if (fingerId == 0)
            PointerPosition = position;
    }

    public void ReportPointer(Vector2 position) => PointerPosition = position;

    /// <summary>Presses a scripted finger that stays down, in place, until moved or released.</summary>
    public void ScriptDown(int fingerId, Vector2 position)
    {
        _scripted.Add(fingerId);
        Report(fingerId, position, true);
    }

    public void ScriptMove(int fingerId, Vector2 position)
    {
        if (_scripted.Contains(fingerId))
            Report(fingerId, position, true);
    }

    public void ScriptUp(int fingerId)
    {
        if (_scripted.Remove(fingerId) && _reported.TryGetValue(fingerId, out var r))
            _reported[fingerId] = (r.Position, false, r.Pressed);
    }

    internal void EndOfPoll()
    {
        _touches.Clear();
        _scratch.Clear();
        foreach (var (id, (position, down, pressed)) in _reported)
        {
            bool known = _last.TryGetValue(id, out Vector2 last);
            if (!down && !known && pressed)
            {
                // Pressed and released since the last poll: it begins now and ends on the next poll.
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
                _last[id] = position;
                _released.Add(id);
                continue;
            }
            if (down)
            {
                TouchPhase phase = !known ? TouchPhase.Began : position != last ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch(id, position, known ? position - last : Vector2.Zero, phase));
                _last[id] = position;
            }
            else if (known)
            {
                _touches.Add(new Touch(id, position, position - last, TouchPhase.Ended));
                _last.Remove(id);
            }
            if (!down || !_scripted.Contains(id))
                _scratch.Add(id);
        }
        // Pointers that were down last frame but are not reported now have ended without a last report.
        foreach (var (id, last) in _last)
            if (!_reported.ContainsKey(id))
            {
                _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
                _scratch.Add(-1 - id);
            }
        foreach (int id in _scratch)
        {
            if (id < 0) _last.Remove(-1 - id);
            else _reported.Remove(id);
        }
        foreach (int id in _released)
            _reported[id] = (_last[id], false, false);
        _released.Clear();
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        if (!_multiTouch)
            KeepPrimary();
    }

    private void KeepPrimary()
    {
        bool listed = false;
        for (int i = 0; i < _touches.Count; i++)
            listed |= _touches[i].FingerId == _primary;
        if (!listed)
        {
            // Only a finger that has just gone down can take over: one held since before stays ignored.
            int began = _touches.FindIndex(static t => t.Phase == TouchPhase.Began);
            _primary = began >= 0 ? _touches[began].FingerId : -1;
        }
        int kept = 0;
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == _primary)
                _touches[kept++] = _touches[i];
        _touches.RemoveRange(kept, _touches.Count - kept);
        if (kept == 1 && _touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled)
            _primary = -1;
    }
}
