using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Source.Data;
using Source.Level;
using Source.UI.Pages;

namespace Source.UI.Level;

/// <summary>
/// The play page's progress bar between the current and the next level number: follows the level's progress reports
/// and eases its fill towards the last one after every frame's ticks.
/// </summary>
public sealed class LevelProgressView : Behaviour, IDisposable
{
    private const float FillSpeed = 7.5f;

    private float _progressValue;
    private LevelController? _levelController;
    [Authored] private Label? _level;
    [Authored] private Label? _nextLevel;
    [Authored] private Transform? _progressContainer;
    [Authored] private Image? _progress;
    // The progress object subscribed to: the level may replace its own on a new initialisation.
    private LevelProgress? _boundProgress;
    private readonly Action<float> _onChanged;

    public LevelProgressView() => _onChanged = UpdateProgress;

    public void Initialize(LevelController? levelController)
    {
        Unbind();
        _levelController = levelController;
        if (levelController?.Progress is { } progress)
        {
            progress.Changed += _onChanged;
            _boundProgress = progress;
        }
        else
            Log.Warning($"LevelProgressView on '{SceneObject.Name}' has no level progress to follow");
        int current = GameData.LevelProgression;
        if (_level is not null)
            LevelText.Show(_level, current, LevelText.NumberKey);
        if (_nextLevel is not null)
            LevelText.Show(_nextLevel, current + 1, LevelText.NumberKey);
        if (_progressContainer is not null)
            _progressContainer.LocalScale = Vector3.One;
        if (_progress is not null)
            _progress.FillAmount = 0f;
        _progressValue = 0f;
    }

    /// <summary>Stops following the level; harmless when not bound.</summary>
    public void Dispose()
    {
        if (_progressContainer is not null)
            Tween.Kill(_progressContainer);
        Unbind();
    }

    protected override void OnLateTick()
    {
        if (_progress is null)
            return;
        _progress.FillAmount = Mathf.Lerp(_progress.FillAmount, _progressValue, Time.DeltaTime * FillSpeed);
    }

    protected override void OnDestroy() => Unbind();

    private void UpdateProgress(float progress) => _progressValue = progress;

    private void Unbind()
    {
        if (_boundProgress is not null)
            _boundProgress.Changed -= _onChanged;
        _boundProgress = null;
        _levelController = null;
    }
}
