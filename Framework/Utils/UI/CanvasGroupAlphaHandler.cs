/*
 * Runs a fade as a routine, one step per frame. OnInit remembers the group's starting alpha,
 * OnEnable starts Fade, and OnDisable writes the remembered alpha back so that the next enable
 * fades from the same value.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Framework.Extensions;

namespace Framework.Utils.UI;

/// <summary>Fades its canvas group to a target alpha on every enable, optionally switching the object off when done; disabling puts the first alpha back.</summary>
public sealed class CanvasGroupAlphaHandler : Behaviour
{
    private CanvasGroup? _canvasGroup;
    private float _initialAlphaValue;
    [Authored] private float _targetAlphaValue = 1f;
    /// <summary>
    /// Alpha change per second of game time; it must be positive for the loops in Fade to reach the
    /// target.
    /// </summary>
    [Authored] private float _changeSpeed = 1f;
    [Authored] private bool _disableOnFinish = false;

    protected override void OnInit()
    {
        _canvasGroup = this.GetOrAddComponent<CanvasGroup>();
        _initialAlphaValue = _canvasGroup.Alpha;
    }

    protected override void OnEnable() => StartRoutine(Fade());

    protected override void OnDisable()
    {
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = _initialAlphaValue;
    }

    private IEnumerator Fade()
    {
        CanvasGroup group = _canvasGroup!;
        // The remembered alpha decides the direction.
        if (_initialAlphaValue > _targetAlphaValue)
        {
            while (group.Alpha > _targetAlphaValue)
            {
                group.Alpha -= _changeSpeed * Time.DeltaTime;
                yield return null;
            }
        }
        else
        {
            while (_targetAlphaValue > group.Alpha)
            {
                group.Alpha += _changeSpeed * Time.DeltaTime;
                yield return null;
            }
        }
        // The last step can pass the target, as 0.9 plus 0.2 does for a target of 1, so the exact
        // value is written.
        group.Alpha = _targetAlphaValue;
        if (_disableOnFinish)
            SceneObject.SetActive(false);
    }
}
