using System.Collections;
using Engine.Core;
using Engine.UI;
using Framework.Extensions;

namespace Framework.UI.Structure.Base;

/// <summary>
/// Base of pages and popups: fades its canvas group in on <see cref="OnEnter"/> and out on <see cref="OnExit"/>,
/// then calls <see cref="Activate"/> once fully shown and <see cref="Deactivate"/> once fully hidden.
/// </summary>
public abstract class Screen : Behaviour
{
    private CanvasGroup? _canvasGroup;
    private Routine? _transitionRoutine;
    private INavigationManager? _navigationManager;
    [Authored] private bool _inTransition = true;
    [Authored] private bool _outTransition = true;
    [Authored] private float _transitionSpeed = 1f;

    // A fade the engine stopped (its object switched off) is over too, or the navigation would wait for it forever.
    public bool IsInTransition => _transitionRoutine is { IsDone: false };

    protected INavigationManager? NavigationManager => _navigationManager;

    protected CanvasGroup? CanvasGroup => _canvasGroup;

    protected override void OnInit() => _canvasGroup = GetComponent<CanvasGroup>();

    public void Initialize(INavigationManager navigationManager) => _navigationManager = navigationManager;

    public virtual void Close() => _navigationManager?.Back();

    public virtual void OnEnter()
    {
        SceneObject.SetActive(true);
        this.SafeStopRoutine(_transitionRoutine);
        _transitionRoutine = null;
        if (!_inTransition)
            Activate();
        else
            _transitionRoutine = StartRoutine(InTransition(Activate));
    }

    public virtual void OnExit()
    {
        this.SafeStopRoutine(_transitionRoutine);
        _transitionRoutine = null;
        if (!_outTransition)
            Deactivate();
        else
            _transitionRoutine = StartRoutine(OutTransition(Deactivate));
    }

    /// <summary>Called once the screen has fully appeared.</summary>
    public virtual void Activate() { }

    /// <summary>Called once the screen has fully disappeared: switches it off.</summary>
    public virtual void Deactivate() => SceneObject.SetActive(false);

    public virtual IEnumerator InTransition(Action? callback)
    {
        CanvasGroup group = Group();
        group.Alpha = 0f;
        while (group.Alpha < 1f)
        {
            group.Alpha += _transitionSpeed * Time.DeltaTime;
            yield return null;
        }
        _transitionRoutine = null;
        callback?.Invoke();
    }

    public virtual IEnumerator OutTransition(Action? callback)
    {
        CanvasGroup group = Group();
        group.Alpha = 1f;
        while (group.Alpha > 0f)
        {
            group.Alpha -= _transitionSpeed * Time.DeltaTime;
            yield return null;
        }
        _transitionRoutine = null;
        callback?.Invoke();
    }

    // A screen without a canvas group gets one, so its fades still run and end.
    private CanvasGroup Group() => _canvasGroup ??= this.GetOrAddComponent<CanvasGroup>();
}
