/*
 * Moves the camera's background to a randomly picked colour over _lerpTime seconds. ChangeColor
 * stops any running blend, stores the start and end colours in fields and starts Blend, which
 * reads them each frame.
 */
using System.Collections;
using Engine.Core;
using Framework.Extensions;

namespace Framework.Utils.Camera;

/// <summary>Blends the camera's background to another colour of its list, never the same one twice in a row.</summary>
public sealed class CameraColorChanger : Behaviour
{
    private Engine.Rendering.Camera? _camera;
    private int _currentIndex;
    private Color _currentColor;
    private Color _nextColor;
    private Routine? _lerpRoutine;
    [Authored] private bool _changeOnStart;
    [Authored] private float _lerpTime = 1f;
    [Authored] private List<Color> _colors = new();

    protected override void OnInit()
    {
        _camera = GetComponent<Engine.Rendering.Camera>();
        if (_camera is null)
            Log.Error($"CameraColorChanger on '{SceneObject.Name}' needs a Camera beside it");
        _currentIndex = 0;
        if (_changeOnStart)
            ChangeColor();
    }

    public void ChangeColor()
    {
        this.SafeStopRoutine(_lerpRoutine);
        _lerpRoutine = null;
        if (!EngineObject.Exists(_camera))
            return;
        // Taken from the camera itself, so a blend that interrupts another starts from the colour
        // on screen.
        _currentColor = _camera!.BackgroundColor;
        if (_colors.Count < 2)
            return;
        int index = Engine.Core.Random.Range(0, _colors.Count);
        // With three colours and 2 current, drawing 2 again gives (2 + 1) % 3 = 0. The check for
        // two colours above keeps this step from landing on the same index.
        if (index == _currentIndex)
            index = (index + 1) % _colors.Count;
        _currentIndex = index;
        _nextColor = _colors[index];
        _lerpRoutine = StartRoutine(Blend(_camera));
    }

    private IEnumerator Blend(Engine.Rendering.Camera camera)
    {
        float t = 0f;
        while (t < _lerpTime)
        {
            camera.BackgroundColor = Color.Lerp(_currentColor, _nextColor, t / _lerpTime);
            t += Time.DeltaTime;
            yield return null;
        }
        // The loop stops short of the full blend, so the end colour is set here; a _lerpTime of
        // zero jumps straight to it.
        camera.BackgroundColor = _nextColor;
    }
}
