/*
 * Turns the members of one object into rows of a panel and works on them by reflection. Build
 * makes a row for each member that Members finds and wires its buttons to Change, StartEditing or
 * Run; it runs at init and again when Options is set later. OnTick polls the toggle key, Escape
 * and the touches, and hands the keyboard to Type while a field is edited. Typed text waits in
 * _typed until Commit writes it to the property, and Refresh then shows what the object really
 * holds.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Framework.Utils.Debug;

/// <summary>
/// A panel over the game that shows an options object: each public read-write integer property as a field with
/// − and + buttons (a tap on the field lets the keyboard type a value; Return keeps it, Escape drops it), and each
/// public method without parameters as a button. A key (F1) or a tap of several fingers at once opens and closes
/// it; the values are read again whenever it opens and after every change or action.
/// </summary>
public sealed class DebugConsole : Behaviour
{
    [Authored] private object? _options;
    [Authored] private SceneObject? _panel;
    [Authored] private UIRect? _rows;
    [Authored] private Template? _integerRow;
    [Authored] private Template? _actionRow;
    [Authored] private float _rowHeight = 160f;
    [Authored] private KeyCode _toggleKey = KeyCode.F1;
    /// <summary>
    /// A value below 2 turns the tap gesture off.
    /// </summary>
    [Authored] private int _tapFingers = 3;
    [Authored] private float _tapTime = 0.5f;
    /// <summary>
    /// Movement allowed per finger; the check compares the summed travel with 60 * 3 = 180 at the
    /// default settings.
    /// </summary>
    [Authored] private float _tapSlop = 60f;

    private readonly List<IntegerRow> _integers = new();
    private readonly List<SceneObject> _rowObjects = new();
    private readonly StringBuilder _typed = new();
    /// <summary>
    /// The row that receives typed keys, or null when none does; _typed has meaning only while this
    /// is set.
    /// </summary>
    private IntegerRow? _editing;
    /// <summary>
    /// Until OnInit has built the panel, setting Options only stores the object, and that first
    /// Build picks it up.
    /// </summary>
    private bool _built;
    private bool _gesture, _gestureFailed;
    private float _gestureStart;
    private float _gestureTravel;

    /// <summary>The object whose members the console shows; setting it rebuilds the panel.</summary>
    public object? Options
    {
        get => _options;
        set
        {
            _options = value;
            if (_built)
                Build();
        }
    }

    public bool IsOpen => EngineObject.Exists(_panel) && _panel!.ActiveSelf;

    protected override void OnInit()
    {
        if (!EngineObject.Exists(_panel))
            Log.Error($"DebugConsole on '{SceneObject.Name}' has no panel to show");
        else
            _panel!.SetActive(false);
        Build();
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        if (!EngineObject.Exists(_panel))
            return;
        _panel!.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the panel; a value being typed is dropped.</summary>
    public void Close()
    {
        StopEditing();
        if (EngineObject.Exists(_panel))
            _panel!.SetActive(false);
    }

    /// <summary>Reads every integer option again.</summary>
    public void Refresh()
    {
        foreach (IntegerRow row in _integers)
            row.Show(row == _editing ? Typed() : Read(row));
    }

    protected override void OnTick()
    {
        // Escape closes the panel only when no field is edited. During editing the same press is
        // left for Type, which drops the typed value and keeps the panel open.
        if (Engine.Input.Input.GetKeyDown(_toggleKey))
            Toggle();
        else if (IsOpen && _editing is null && Engine.Input.Input.GetKeyDown(KeyCode.Escape))
            Close();
        WatchForTap();
        // IsOpen is asked again because the key or the tap above may just have closed the panel.
        if (_editing is not null && IsOpen)
            Type();
    }

    // ------------------------------------------------------------------ building

    private void Build()
    {
        _built = true;
        // The edited row is about to be destroyed, so editing ends before the lists are cleared.
        StopEditing();
        foreach (SceneObject o in _rowObjects)
            Destroy(o);
        _rowObjects.Clear();
        _integers.Clear();
        if (_options is null)
            return;
        if (!EngineObject.Exists(_rows) || _integerRow is null || _actionRow is null)
        {
            Log.Error($"DebugConsole on '{SceneObject.Name}' needs a rows area and the integer and action row templates");
            return;
        }
        foreach (MemberInfo member in Members(_options.GetType()))
        {
            SceneObject row = (member is PropertyInfo ? _integerRow : _actionRow).Instantiate(_rows!.Transform);
            row.Name = member.Name;
            // The row is not in the list yet, so the count is its own index: with a height of 160
            // the third row sits at -320.
            if (row.GetComponent<UIRect>() is { } rect)
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -_rowHeight * _rowObjects.Count);
            _rowObjects.Add(row);
            if (member is PropertyInfo property)
            {
                SetLabel(row, "Label", Nicify(member.Name));
                // A fresh variable for each row, so each button's action keeps its own row.
                var integer = new IntegerRow(property, FindLabel(row, "Value/Text"));
                _integers.Add(integer);
                Listen(row, "Minus", () => Change(integer, -1));
                Listen(row, "Plus", () => Change(integer, +1));
                Listen(row, "Value", () => StartEditing(integer));
            }
            else
            {
                var method = (MethodInfo)member;
                Listen(row, "Button", () => Run(method));
                SetLabel(row, "Button/Label", Nicify(member.Name));
            }
        }
        Refresh();
    }

    /// <summary>Public read-write integer properties and public methods without parameters, base class first, each class's in declaration order.</summary>
    private static IEnumerable<MemberInfo> Members(Type type)
    {
        // The stack reverses the walk up the hierarchy: for C derived from B it pushes C, then B,
        // and the loop below gets B first.
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Push(t);
        // DeclaredOnly makes each class list just its own members; without it inherited ones would
        // come back at every level.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            var members = new List<MemberInfo>();
            members.AddRange(t.GetProperties(flags).Where(p => p.PropertyType == typeof(int) && p.GetMethod?.IsPublic == true
                && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0));
            // IsSpecialName keeps property accessors from showing up as actions. Methods that
            // return a value are left out too.
            members.AddRange(t.GetMethods(flags).Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().Length == 0
                && m.ReturnType == typeof(void)));
            // Methods, accessors included, are numbered in declaration order; a property goes by its getter.
            members.Sort(static (a, b) => Order(a).CompareTo(Order(b)));
            foreach (MemberInfo m in members)
                yield return m;
        }
    }

    /// <summary>
    /// Properties and methods have tokens from different metadata tables, which do not compare by
    /// declaration order; the getter's token puts both on the methods' scale.
    /// </summary>
    private static int Order(MemberInfo m) => m is PropertyInfo p ? p.GetMethod!.MetadataToken : m.MetadataToken;

    /// <summary>"LevelIndex" reads "Level Index".</summary>
    internal static string Nicify(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A capital starts a word after a small letter, or before one, which keeps runs of
            // capitals together: "FPSLimit" becomes "FPS Limit".
            if (i > 0 && char.IsUpper(name[i]) && (char.IsLower(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]))))
                text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }

    private static Label? FindLabel(SceneObject row, string path) => row.Transform.Find(path)?.SceneObject.GetComponent<Label>();

    private void SetLabel(SceneObject row, string path, string text)
    {
        if (FindLabel(row, path) is { } label)
            label.Text = text;
        else
            Log.Warning($"DebugConsole on '{SceneObject.Name}': the row '{row.Name}' has no label '{path}'");
    }

    private void Listen(SceneObject row, string path, Action action)
    {
        if (row.Transform.Find(path)?.SceneObject.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(action);
        else
            Log.Warning($"DebugConsole on '{SceneObject.Name}': the row '{row.Name}' has no button '{path}'");
    }

    // ------------------------------------------------------------------ options

    private string Read(IntegerRow row)
    {
        // Reflection wraps an exception thrown by the getter, so the inner one is logged. The row
        // then shows "?" and the other rows are still read.
        try
        {
            return ((int)row.Property.GetValue(_options)!).ToString(CultureInfo.InvariantCulture);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
            return "?";
        }
    }

    private void Write(IntegerRow row, int value)
    {
        try
        {
            // The setter may adjust or refuse the value; callers refresh afterwards, so the row
            // shows the outcome and not the request.
            row.Property.SetValue(_options, value);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
    }

    private void Change(IntegerRow row, int delta)
    {
        // A value still being typed is written first, so typing 12 and pressing + on the same row
        // gives 13.
        Commit();
        try
        {
            int value = (int)row.Property.GetValue(_options)!;
            // At the largest int, +1 wraps round to the smallest instead of throwing.
            Write(row, unchecked(value + delta));
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
        Refresh();
    }

    private void Run(MethodInfo method)
    {
        // Commits first, so the method already sees a value that was still being typed.
        Commit();
        try
        {
            method.Invoke(_options, null);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
        Refresh();
    }

    // ------------------------------------------------------------------ typing

    private void StartEditing(IntegerRow row)
    {
        // A second tap on the same field keeps the text typed so far.
        if (_editing == row)
            return;
        Commit();
        _editing = row;
        // Typing starts from an empty field, not from the current value; leaving it empty keeps
        // the old value.
        _typed.Clear();
        Refresh();
    }

    private void StopEditing()
    {
        _editing = null;
        _typed.Clear();
    }

    /// <summary>Writes the typed value, if it is a number, and stops editing.</summary>
    private void Commit()
    {
        if (_editing is not { } row)
            return;
        // Copied before StopEditing clears the buffer. Editing has to end before Refresh, or the
        // row would show typed text instead of the property's value.
        string typed = _typed.ToString();
        StopEditing();
        // Text that is no int, such as a lone minus sign, is dropped and the property stays as it
        // was.
        if (int.TryParse(typed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            Write(row, value);
        Refresh();
    }

    private void Type()
    {
        int length = _typed.Length;
        // The sign is remembered as well as the length, because minus and Backspace in one frame
        // turn "1" into "-", which is just as long.
        bool signed = length > 0 && _typed[0] == '-';
        // Adding d to the key code relies on the ten digit keys having consecutive codes, in the
        // main row and on the keypad.
        for (int d = 0; d <= 9; d++)
            if (Engine.Input.Input.GetKeyDown(KeyCode.Alpha0 + d) || Engine.Input.Input.GetKeyDown(KeyCode.Keypad0 + d))
            {
                _typed.Append((char)('0' + d));
                // A digit that would take the number past what an integer holds is not taken.
                if (!int.TryParse(_typed.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    _typed.Remove(_typed.Length - 1, 1);
            }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Minus) || Engine.Input.Input.GetKeyDown(KeyCode.KeypadMinus))
        {
            // Minus flips the sign wherever typing stands: "12" becomes "-12", and pressing it
            // again gives "12".
            if (signed)
                _typed.Remove(0, 1);
            else
                _typed.Insert(0, '-');
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Backspace) && _typed.Length > 0)
            _typed.Remove(_typed.Length - 1, 1);
        if (Engine.Input.Input.GetKeyDown(KeyCode.Return) || Engine.Input.Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Commit();
            return;
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Escape))
        {
            StopEditing();
            Refresh();
            return;
        }
        // Shown again only when the text changed, so a field waiting for keys allocates nothing.
        if (_typed.Length != length || (_typed.Length > 0 && _typed[0] == '-') != signed)
            _editing?.Show(Typed());
    }

    /// <summary>
    /// The underscore serves as a caret on screen only; it never enters _typed, so Commit does not
    /// have to strip it.
    /// </summary>
    private string Typed() => _typed + "_";

    // ------------------------------------------------------------------ several-finger tap

    private void WatchForTap()
    {
        if (_tapFingers < 2)
            return;
        int held = 0;
        float travel = 0f;
        for (int i = 0; i < Engine.Input.Input.TouchCount; i++)
        {
            Touch t = Engine.Input.Input.GetTouch(i);
            // A finger lifted in this frame no longer counts as held, but its last movement still
            // adds to the travel.
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                held++;
            travel += t.DeltaPosition.Length();
        }
        // Unscaled time keeps the gesture working while game time is slowed or paused.
        float now = Time.UnscaledTime;
        if (!_gesture)
        {
            // Fingers may land in different frames; the clock starts once enough of them are down
            // together.
            if (held < _tapFingers)
                return;
            _gesture = true;
            _gestureFailed = false;
            _gestureStart = now;
            _gestureTravel = 0f;
        }
        _gestureTravel += travel;
        // Failure sticks until all fingers are up, so a long hold or a swipe cannot toggle the
        // panel when it ends.
        if (now - _gestureStart > _tapTime || _gestureTravel > _tapSlop * _tapFingers)
            _gestureFailed = true;
        // The tap is judged only when the last finger lifts, so lifting them one after another
        // still counts as one tap.
        if (held > 0)
            return;
        _gesture = false;
        if (!_gestureFailed)
            Toggle();
    }

    /// <summary>A shown integer option: its property and the label that shows its value.</summary>
    private sealed class IntegerRow
    {
        public IntegerRow(PropertyInfo property, Label? value)
        {
            Property = property;
            Value = value;
        }

        public PropertyInfo Property { get; }

        public Label? Value { get; }

        public void Show(string text)
        {
            // The row template may have had no value label, or the label may since have been
            // destroyed; either way the text is skipped.
            if (Value is not null && EngineObject.Exists(Value))
                Value.Text = text;
        }
    }
}
