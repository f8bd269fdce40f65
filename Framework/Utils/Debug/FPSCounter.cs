using Engine.Core;
using Engine.UI;

namespace Framework.Utils.Debug;

/// <summary>Counts frames over periods of real time and shows the rate as "{0} FPS"; its label is hidden while it is off.</summary>
public sealed class FPSCounter : Behaviour
{
    public const string DisplayTemplate = "{0} FPS";

    private static FPSCounter? _instance;
    private float _nextMeasurePeriod;
    private int _fpsAccumulator;
    private int _currentFps;

    public bool IsEnabled;

    /// <summary>Length of a period, in seconds of real time.</summary>
    public float MeasurePeriod = 1f;

    public Label? Output;

    // The label's texts by rate, made once each, so showing a rate allocates nothing after the first time.
    private readonly Dictionary<int, string> _texts = new();

    /// <summary>The rate measured over the last full period.</summary>
    public int CurrentFps => _currentFps;

    protected override void OnInit()
    {
        _instance = this;
        Switch(IsEnabled);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Switches the registered counter on or off; nothing happens when none is registered.</summary>
    public static void Enable(bool value) => _instance?.Switch(value);

    private void Switch(bool value)
    {
        IsEnabled = value;
        if (Output is not null && EngineObject.Exists(Output))
            Output.SceneObject.SetActive(value);
        if (value)
            _nextMeasurePeriod = Time.UnscaledTime + MeasurePeriod;
    }

    protected override void OnTick()
    {
        if (!IsEnabled)
            return;
        _fpsAccumulator++;
        if (Time.UnscaledTime <= _nextMeasurePeriod)
            return;
        // Periods follow on from each other so they do not drift; after a stall longer than a period the count starts afresh.
        _nextMeasurePeriod += MeasurePeriod;
        if (_nextMeasurePeriod <= Time.UnscaledTime)
            _nextMeasurePeriod = Time.UnscaledTime + MeasurePeriod;
        int fps = MeasurePeriod > 0f ? (int)(_fpsAccumulator / MeasurePeriod) : 0;
        _fpsAccumulator = 0;
        _currentFps = fps;
        if (Output is not null && EngineObject.Exists(Output))
        {
            if (!_texts.TryGetValue(fps, out string? text))
                _texts[fps] = text = string.Format(System.Globalization.CultureInfo.InvariantCulture, DisplayTemplate, fps);
            Output.Text = text;
        }
    }
}
