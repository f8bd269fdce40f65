using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Framework.Extensions;
using Framework.Input;
using Framework.UI.Structure.Base.Model;
using Framework.UI.Structure.Base.View;
using Source.Data;
using Source.UI.Level;

namespace Source.UI.Pages;

/// <summary>
/// Shown while the player steers the crowd: the level number, the progress bar and a hint that fades in half a second
/// after the page opens and fades out once the player makes the gesture it asks for.
/// </summary>
public sealed class PlayPage : Page<PageModel>
{
    private const float TutorialDelay = 0.5f;

    private bool _isTutorialFinished;
    private InputController? _inputController;
    [Authored] private Label? _level;
    [Authored] private CanvasGroup? _tutorial;
    [Authored] private TutorialType _tutorialType;
    [Authored] private LevelProgressView? _levelProgress;
    [Authored] private float _tutorialFadeTime = 0.3f;
    // The controller the hint listens to, so a late or repeated subscription is made once and always undone.
    private InputController? _subscribedController;
    private bool _isTutorialFading;
    private readonly Action<Vector2> _onTutorialFinished;

    public PlayPage() => _onTutorialFinished = OnTutorialFinished;

    public override void OnEnter()
    {
        base.OnEnter();
        if (_level is not null)
            LevelText.Show(_level, GameData.LevelProgression);
        // A cached page outlives the level: a controller that went with the old level's scene is looked up again.
        if (!EngineObject.Exists(_inputController))
            _inputController = SceneObject.World.FindFirst<InputController>();
        _levelProgress?.Initialize(PageFlow.Current.Level);
        if (_tutorial is null)
            return;
        if (_tutorialType == TutorialType.None)
        {
            _tutorial.SceneObject.SetActive(false);
            return;
        }
        _tutorial.Alpha = 0f;
        if (!_isTutorialFinished)
            this.WaitForSeconds(TutorialDelay, StartTutorial);
    }

    public override void OnExit()
    {
        base.OnExit();
        _levelProgress?.Dispose();
        Unsubscribe();
    }

    // A page that is not cached is destroyed after it leaves; a hint that subscribed late must not outlive it.
    protected override void OnDestroy() => Unsubscribe();

    private void StartTutorial()
    {
        if (_inputController is null)
        {
            Log.Error($"PlayPage on '{SceneObject.Name}' found no active InputController; the tutorial hint is not shown");
            return;
        }
        Subscribe(_inputController);
        _isTutorialFading = false;
        _tutorial?.FadeTo(1f, _tutorialFadeTime);
    }

    private void OnTutorialFinished(Vector2 position)
    {
        // Drag comes every held frame: a hint already fading out is left to finish.
        if (_tutorial is null || !_tutorial.SceneObject.ActiveInHierarchy || _isTutorialFading)
            return;
        _isTutorialFading = true;
        CanvasGroup tutorial = _tutorial;
        Tween.Kill(tutorial);
        tutorial.FadeTo(0f, _tutorialFadeTime).OnComplete(() =>
        {
            _isTutorialFinished = true;
            _isTutorialFading = false;
            tutorial.SceneObject.SetActive(false);
        });
    }

    private void Subscribe(InputController controller)
    {
        if (ReferenceEquals(_subscribedController, controller))
            return;
        Unsubscribe();
        switch (_tutorialType)
        {
            case TutorialType.Touch:
                controller.TouchDown += _onTutorialFinished;
                break;
            case TutorialType.Drag:
                controller.Drag += _onTutorialFinished;
                break;
            case TutorialType.Release:
                controller.TouchUp += _onTutorialFinished;
                break;
            default:
                return;
        }
        _subscribedController = controller;
    }

    private void Unsubscribe()
    {
        InputController? controller = _subscribedController;
        if (controller is null)
            return;
        controller.TouchDown -= _onTutorialFinished;
        controller.Drag -= _onTutorialFinished;
        controller.TouchUp -= _onTutorialFinished;
        _subscribedController = null;
    }
}
