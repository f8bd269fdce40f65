using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Framework.Utils.Math;
using Source.Configuration;
using Source.State;

namespace _Game.Scripts.Source.Elements;

/// <summary>
/// The number above a crowd: faces the game camera, fades out with the distance from it, and pops in and out with a
/// scale tween.
/// </summary>
public sealed class Counter : Behaviour
{
    private const float TweenDuration = 0.5f;

    private Vector3 _scale;
    private Tweener? _tween;
    private int _shown = int.MinValue;
    [Authored] private TextLabel? _count;
    [Authored] private SpriteRenderer? _graphics;

    /// <summary>The number shown now.</summary>
    public string Text => _count?.Text ?? "";

    protected override void OnInit() => _scale = Transform.LocalScale;

    /// <summary>Shows or hides the counter, at once or with a tween; the latest call wins over a tween still running.</summary>
    public void Activate(bool isActive, bool instant)
    {
        // A hide tween left running would switch the counter off after a show had brought it back.
        _tween?.Kill();
        _tween = null;
        if (isActive)
        {
            SceneObject.SetActive(true);
            if (instant)
                Transform.LocalScale = _scale;
            else
                _tween = Transform.ScaleTo(_scale, TweenDuration).SetEase(Ease.OutBack);
            return;
        }
        if (instant)
        {
            SceneObject.SetActive(false);
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        _tween = Transform.ScaleTo(Vector3.Zero, TweenDuration).SetEase(Ease.OutSine).OnComplete(OnHidden);
    }

    public void UpdateCount(int count)
    {
        // Crowds write their size on every join and loss; the text is rebuilt only when the number changed.
        if (_count is null || count == _shown)
            return;
        _shown = count;
        _count.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnLateTick()
    {
        if (GameController.Instance.Session?.Camera?.Camera is { } camera)
            Face(camera.Transform.Position);
    }

    /// <summary>Turns the counter's forward axis towards <paramref name="eye"/> and fades it by the distance.</summary>
    internal void Face(Vector3 eye)
    {
        Vector3 direction = eye - Transform.Position;
        if (direction.LengthSquared() > 1e-12f)
            Transform.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
        MinMaxFloatValue fade = GameConfiguration.GameSettings.CounterFadeDistance;
        float alpha = 1f - Mathf.Clamp01((direction.Length() - fade.Min) / fade.Max);
        if (_count is not null)
            _count.Color = _count.Color with { A = alpha };
        if (_graphics is not null)
            _graphics.Color = _graphics.Color with { A = alpha };
    }

    private void OnHidden()
    {
        _tween = null;
        SceneObject.SetActive(false);
    }
}
