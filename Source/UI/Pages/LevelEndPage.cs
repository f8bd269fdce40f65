using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Framework.UI.Structure.Base.Model;
using Framework.UI.Structure.Base.View;
using Source.State;

namespace Source.UI.Pages;

/// <summary>
/// A page shown when a level ends: it shows the level's number, waits while the crowd plays its end animation, then
/// covers the screen, disposes of the level and, once its scene is gone, returns the game to the start.
/// </summary>
public abstract class LevelEndPage : Page<PageModel>
{
    [Authored] private Label? _level;
    [Authored] private float _fadeInTime = 0.4f;
    [Authored] private CanvasGroup? _overlay;
    private Sequence? _delay;
    private bool _isLeaving;

    /// <summary>Seconds from entering until the page leaves by itself.</summary>
    protected abstract float Delay { get; }

    /// <summary>The number of the level that has just ended.</summary>
    protected abstract int ShownLevel { get; }

    public override void OnEnter()
    {
        base.OnEnter();
        if (_level is not null)
            LevelText.Show(_level, ShownLevel);
        if (_overlay is not null)
        {
            _overlay.Alpha = 0f;
            _overlay.BlocksRaycasts = false;
        }
        _isLeaving = false;
        _delay?.Kill();
        _delay = Tween.Sequence().AppendInterval(Delay).AppendCallback(Leave);
    }

    /// <summary>Covers the screen, disposes of the level and asks for the start once it is unloaded; once per visit.</summary>
    protected void Leave()
    {
        // A second run would dispose of the next level: a bound control and the automatic call may both come.
        if (_isLeaving)
            return;
        _isLeaving = true;
        _delay?.Kill();
        Sequence cover = Tween.Sequence();
        if (_overlay is not null)
        {
            _overlay.BlocksRaycasts = true;
            cover.Append(_overlay.FadeTo(1f, _fadeInTime));
        }
        else
            cover.AppendInterval(_fadeInTime);
        cover.AppendCallback(() => PageFlow.Current.DisposeLevel())
            .AppendCallback(() => PageFlow.Current.WaitUntilUnloaded(() => PageFlow.Current.SetState(GameState.Start)));
    }
}
