using System.Text;
using Engine.Core;
using Engine.UI;

namespace Framework.Utils.Debug;

/// <summary>
/// Shows recent messages as on-screen text, each for its duration in seconds of game time; optionally every log
/// line too. The log hands its lines over on the main thread, so the list is only ever touched there.
/// </summary>
public sealed class DebugDisplay : Behaviour
{
    private readonly List<MessageData> _messages = new();
    private static DebugDisplay? _instance;
    [Authored] private Label? _text;
    [Authored] private bool _debugLogEnabled;
    [Authored] private float _messageShowDuration = 5f;

    private readonly StringBuilder _builder = new();
    private readonly Action<LogMessage> _onLogMessage;
    private bool _changed = true;
    private bool _subscribed;
    private string _shown = "";

    public DebugDisplay() => _onLogMessage = line => Show(line.Message, _messageShowDuration);

    /// <summary>The messages on screen, oldest first.</summary>
    public IReadOnlyList<MessageData> Messages => _messages;

    /// <summary>The text built in the last frame tick.</summary>
    public string Text => _shown;

    protected override void OnInit()
    {
        _instance = this;
        if (_debugLogEnabled)
        {
            Log.MessageReceived += _onLogMessage;
            _subscribed = true;
        }
    }

    // A display that is gone must not keep hearing the log, nor take messages meant for its successor.
    protected override void OnDestroy()
    {
        if (_subscribed)
            Log.MessageReceived -= _onLogMessage;
        _subscribed = false;
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Adds a message to the registered display for <paramref name="duration"/> seconds; with none registered it is logged as a warning instead.</summary>
    public static void Show(string message, float duration)
    {
        if (_instance is not { } display)
        {
            Log.Warning($"DebugDisplay.Show: no debug display is registered to show \"{message}\"");
            return;
        }
        display._messages.Add(new MessageData(message ?? "", duration, Time.TimeSinceStart));
        display._changed = true;
    }

    protected override void OnTick()
    {
        // Rebuilt only when the list changed, so a steady display allocates nothing.
        if (_changed)
        {
            _builder.Clear();
            foreach (MessageData m in _messages)
                _builder.Append(m.Message).Append('\n').Append('\n');
            _shown = _builder.ToString();
            _changed = false;
        }
        if (_text is not null && EngineObject.Exists(_text))
            _text.Text = _shown;
        float now = Time.TimeSinceStart;
        for (int i = _messages.Count - 1; i >= 0; i--)
            if (now - _messages[i].StartingTime > _messages[i].Duration)
            {
                _messages.RemoveAt(i);
                _changed = true;
            }
    }
}
