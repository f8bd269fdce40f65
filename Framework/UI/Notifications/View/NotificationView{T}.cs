/*
 * Carries one notification from set-up to removal. Initialize comes first: it stores the model and
 * starts the countdown that OnTick advances, while Show only sets or fades the alpha. When time
 * runs out or a caller asks, Hide destroys the scene object at once or after a fade-out. Both
 * fades share one routine field, so starting one stops the other.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Framework.Extensions;
using Framework.UI.Notifications.Model;

namespace Framework.UI.Notifications.View;

/// <summary>
/// A notification view of model T: fades in (or appears at once), counts down <see cref="ShowTime"/> seconds of game
/// time, then fades out and destroys itself (or goes at once). Never reused.
/// </summary>
public abstract class NotificationView<T> : NotificationView where T : class, INotification
{
    private CanvasGroup? _canvasGroup;
    private Routine? _transitionRoutine;
    private float _elapsedTime;
    private bool _isActive;
    /// <summary>
    /// Alpha change per second: 1 fades in one second, 2 in half a second. It must be above zero
    /// for a fade to end.
    /// </summary>
    public float TransitionSpeed = 1f;
    public bool InTransitionEnabled;
    public bool OutTransitionEnabled;

    public T? Model { get; private set; }

    /// <summary>Seconds to stay; negative keeps the view until it is hidden.</summary>
    public float ShowTime { get; private set; }

    public override void Initialize(INotification model, float showTime)
    {
        // A model of another type leaves Model null instead of throwing, so subclasses must allow
        // for null.
        Model = model as T;
        ShowTime = showTime;
        _canvasGroup = this.GetOrAddComponent<CanvasGroup>();
        _elapsedTime = 0f;
        // The countdown runs from here, not from Show, so a fade-in uses up part of ShowTime.
        _isActive = true;
    }

    public override void Show()
    {
        if (InTransitionEnabled)
            StartFade(FadeIn());
        else
            Group().Alpha = 1f;
    }

    public override void Hide()
    {
        if (OutTransitionEnabled)
            StartFade(FadeOut());
        else
            EngineObject.Destroy(SceneObject);
    }

    protected override void OnTick()
    {
        if (!_isActive || ShowTime < 0f)
            return;
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime >= ShowTime)
        {
            // Cleared before hiding, or the next tick would call Hide again and restart the
            // fade-out.
            _isActive = false;
            Hide();
        }
    }

    private void StartFade(IEnumerator fade)
    {
        this.SafeStopRoutine(_transitionRoutine);
        _transitionRoutine = StartRoutine(fade);
    }

    private IEnumerator FadeIn()
    {
        CanvasGroup group = Group();
        group.Alpha = 0f;
        while (group.Alpha < 1f)
        {
            group.Alpha += TransitionSpeed * Time.DeltaTime;
            yield return null;
        }
        _transitionRoutine = null;
    }

    private IEnumerator FadeOut()
    {
        CanvasGroup group = Group();
        group.Alpha = 1f;
        while (group.Alpha > 0f)
        {
            group.Alpha -= TransitionSpeed * Time.DeltaTime;
            yield return null;
        }
        _transitionRoutine = null;
        EngineObject.Destroy(SceneObject);
    }

    private CanvasGroup Group() => _canvasGroup ??= this.GetOrAddComponent<CanvasGroup>();
}
