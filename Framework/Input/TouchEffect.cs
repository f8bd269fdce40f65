/*
 * Follows the pointer events of an InputEventProvider with one marker object, created from a
 * template on the first press and then shown and hidden. OnStart caches the camera and the
 * rectangle before it subscribes, because Place needs both once events arrive. Place converts
 * screen pixels to a position inside that rectangle; a press always calls it, a drag only when
 * _updatePosition is set.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Framework.Input;

/// <summary>Shows a marker under the finger on the UI while a pointer is pressed on the provider's element.</summary>
public sealed class TouchEffect : Behaviour
{
    private Camera? _mainCamera;
    private UIRect? _rootRectTransform;
    private SceneObject? _touchEffect;
    [Authored] private bool _updatePosition = default;
    [Authored] private InputEventProvider? _inputProvider = default;
    [Authored] private Template? _touchEffectTemplate = default;

    protected override void OnStart()
    {
        _mainCamera = Camera.Main;
        _rootRectTransform = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
        if (_inputProvider is null)
        {
            Log.Error($"TouchEffect on '{SceneObject.Name}' has no _inputProvider; it shows no marker");
            return;
        }
        _inputProvider.PointerDown += OnPointerDown;
        _inputProvider.Drag += OnDrag;
        _inputProvider.PointerUp += OnPointerUp;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also holds if OnStart
        // didn't run.
        if (_inputProvider is null)
            return;
        _inputProvider.PointerDown -= OnPointerDown;
        _inputProvider.Drag -= OnDrag;
        _inputProvider.PointerUp -= OnPointerUp;
    }

    private void OnPointerDown(PointerEventData eventData)
    {
        // The marker is reused between presses; a new one is made only when none exists, including
        // after it was destroyed elsewhere.
        if (!EngineObject.Exists(_touchEffect))
        {
            if (_touchEffectTemplate is null)
            {
                Log.Error($"TouchEffect on '{SceneObject.Name}' has no _touchEffectTemplate");
                return;
            }
            _touchEffect = _touchEffectTemplate.Instantiate(Transform);
        }
        else
        {
            _touchEffect!.SetActive(true);
        }
        Place(eventData.Position);
    }

    private void OnDrag(PointerEventData eventData)
    {
        if (_updatePosition && EngineObject.Exists(_touchEffect) && _touchEffect!.ActiveSelf)
            Place(eventData.Position);
    }

    private void OnPointerUp(PointerEventData eventData)
    {
        if (EngineObject.Exists(_touchEffect))
            _touchEffect!.SetActive(false);
    }

    private void Place(Vector2 screen)
    {
        // Without a camera the viewport is the whole screen.
        Vector3 viewport = _mainCamera is not null && EngineObject.Exists(_mainCamera)
            ? _mainCamera.ScreenToViewportPoint(new Vector3(screen, 0f))
            : new Vector3(screen.X / Display.Width, screen.Y / Display.Height, 0f);
        Rect rect = _rootRectTransform!.Rect;
        float w = rect.Width, h = rect.Height;
        // Viewport coordinates start at a corner, so half the size is subtracted to measure from
        // the centre: with w = 400, viewport.X 0.75 gives 300 - 200 = 100, and 0.5 gives 0.
        _touchEffect!.Transform.LocalPosition = new Vector3(viewport.X * w - w * 0.5f, viewport.Y * h - h * 0.5f, 0f);
    }
}
