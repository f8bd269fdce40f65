using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Framework.Audio;

/// <summary>
/// Turns the spectrum of a playing audio source into bar heights: bar i gets the local y scale
/// band[i] × <c>_maxMultiplier</c> + <c>_minScale</c>. The bars are the renderers under this object, or a row of
/// cubes one unit apart made at start. While the source is silent or pitched below normal the bars hold still.
/// </summary>
public sealed class AudioVisualizer : Behaviour
{
    private List<SceneObject> _bars = new();
    [Authored] private AudioSource? _audioSource;
    [Authored] private int _spectrumSize;
    [Authored] private float _minScale;
    [Authored] private float _maxMultiplier;
    [Authored] private bool _useChildObjects;
    private float[] _spectrum = Array.Empty<float>();
    private int _shownBars;

    /// <summary>The bars, in order.</summary>
    public IReadOnlyList<SceneObject> Bars => _bars;

    protected override void OnStart()
    {
        int size = Math.Max(_spectrumSize, 0);
        _bars = new List<SceneObject>(size);
        if (_useChildObjects)
        {
            foreach (Renderer renderer in GetComponentsInChildren<Renderer>())
                _bars.Add(renderer.SceneObject);
        }
        else
        {
            for (int i = 0; i < size; i++)
            {
                var cube = new SceneObject("Cube");
                cube.AddComponent<MeshRenderer>();
                cube.Transform.Position = new Vector3(i, 0f, 0f);
                cube.Transform.SetParent(Transform, keepWorld: true);
                _bars.Add(cube);
            }
        }
        // A size the spectrum refuses would log its error every frame; say it once here and stay still instead.
        if (!AudioSource.IsSpectrumLength(_spectrumSize))
        {
            Log.Error($"Audio visualizer '{Name}': {_spectrumSize} bands cannot be read; the spectrum takes a power of two from 64 to 8192");
            return;
        }
        _spectrum = new float[_spectrumSize];
        _shownBars = Math.Min(_bars.Count, _spectrumSize);
        if (_bars.Count > _spectrumSize)
            Log.Warning($"Audio visualizer '{Name}': {_bars.Count} bars for {_spectrumSize} bands; the bars past the last band stay still");
    }

    protected override void OnTick()
    {
        if (_shownBars == 0 || _audioSource is null || !EngineObject.Exists(_audioSource) || !_audioSource.IsPlaying || _audioSource.Pitch < 1f)
            return;
        _audioSource.GetSpectrumData(_spectrum, 0, FftWindow.Rectangular);
        for (int i = 0; i < _shownBars; i++)
        {
            SceneObject bar = _bars[i];
            if (!EngineObject.Exists(bar))
                continue;
            Vector3 scale = bar.Transform.LocalScale;
            bar.Transform.LocalScale = new Vector3(scale.X, _spectrum[i] * _maxMultiplier + _minScale, scale.Z);
        }
    }
}
