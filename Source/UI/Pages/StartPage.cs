using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Framework.UI.Structure.Base.Model;
using Framework.UI.Structure.Base.View;
using Source.Data;
using Source.State;

namespace Source.UI.Pages;

/// <summary>
/// Shown while the next level loads and until the player taps play: an overlay covers the scene until the level is in,
/// then fades away and the play control wakes up. A level number that went up since the last visit shrinks away,
/// changes and bounces back.
/// </summary>
public sealed class StartPage : Page<PageModel>
{
    private const float ControlDelay = 0.1f;

    private Sequence? _sequence;
    private bool _isLevelUpgraded;
    private int _levelProgression = -1;
    [Authored] private Button? _button;
    [Authored] private Transform? _levelTransform;
    [Authored] private Label? _level;
    [Authored] private CanvasGroup? _overlay;
    [Authored] private float _fadeOutTime = 0.4f;

    public override void OnEnter()
    {
        base.OnEnter();
        if (_overlay is not null)
        {
            _overlay.Alpha = 1f;
            _overlay.BlocksRaycasts = true;
        }
        if (_button is not null)
            _button.Interactable = false;
        if (_level is not null && _levelTransform is not null)
            PrepareLevelLabel(_level, _levelTransform);
        PageFlow.Current.WaitUntilLoaded(OnLevelLoaded);
    }

    public override void OnExit()
    {
        base.OnExit();
        // The bounce started by the sequence is a tween of its own and is left to finish.
        _sequence?.Kill();
    }

    public void Play()
    {
        if (_button is not null)
            _button.Interactable = false;
        if (_overlay is not null)
            _overlay.BlocksRaycasts = true;
        PageFlow.Current.SetState(GameState.Play);
    }

    private void PrepareLevelLabel(Label level, Transform levelTransform)
    {
        int progression = GameData.LevelProgression;
        levelTransform.LocalScale = Vector3.One;
        if (_levelProgression == -1 || progression == _levelProgression)
        {
            _levelProgression = progression;
            _isLevelUpgraded = false;
            LevelText.Show(level, progression);
            return;
        }
        // The label keeps the previous number until the level-up animation changes it.
        _isLevelUpgraded = true;
        _levelProgression = progression;
    }

    private void OnLevelLoaded()
    {
        Sequence reveal = Tween.Sequence().AppendInterval(ControlDelay).AppendCallback(EnableControl);
        if (_overlay is { } overlay)
            reveal.Append(overlay.FadeTo(0f, _fadeOutTime).OnComplete(() => overlay.Alpha = 0f));
        if (_isLevelUpgraded && _level is { } level && _levelTransform is { } levelTransform)
            _sequence = Tween.Sequence()
                .AppendInterval(0.5f)
                .Append(levelTransform.ScaleTo(0f, 0.2f).SetEase(Ease.Linear))
                .AppendCallback(() => LevelText.Show(level, GameData.LevelProgression))
                .AppendInterval(0.2f)
                .AppendCallback(() => levelTransform.ScaleTo(1.5f, 0.4f).SetEase(Ease.OutBounce))
                .AppendInterval(0.4f)
                .Append(levelTransform.ScaleTo(1f, 0.5f));
    }

    private void EnableControl()
    {
        if (_button is not null)
            _button.Interactable = true;
        if (_overlay is not null)
            _overlay.BlocksRaycasts = false;
    }
}
