using System.Collections;
using Engine.Core;
using Engine.UI;
using Framework.Localization;
using Framework.UI.Structure.Base.View;
using Source.UI.Settings;

namespace Source.UI.Pause;

/// <summary>
/// The small menu over a paused level: resume, sound on or off, restart the level, quit. It fades in real time, since
/// the game's time stands still behind it, and its sound button names the choice in force.
/// </summary>
public sealed class PausePopup : Popup
{
    private const string SoundOnKey = "SoundOn";
    private const string SoundOffKey = "SoundOff";

    [Authored] private Label? _soundLabel;
    /// <summary>How much of the fade passes per second of real time.</summary>
    [Authored] private float _fadeSpeed = 6f;
    private SoundSwitch? _soundSwitch;
    private readonly Action _onLanguageChanged;
    private readonly Action<bool> _onSoundChanged;

    public PausePopup()
    {
        _onLanguageChanged = ShowSound;
        _onSoundChanged = _ => ShowSound();
    }

    protected override void OnInit()
    {
        base.OnInit();
        LocalizationManager.LanguageChanged += _onLanguageChanged;
        _soundSwitch = SoundSwitch.Instance;
        _soundSwitch.Changed += _onSoundChanged;
    }

    protected override void OnDestroy()
    {
        LocalizationManager.LanguageChanged -= _onLanguageChanged;
        if (_soundSwitch is not null)
            _soundSwitch.Changed -= _onSoundChanged;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        ShowSound();
    }

    public void Resume() => PauseMenu.Instance.Resume();

    public void ToggleSound() => SoundSwitch.Instance.Toggle();

    public void RestartLevel() => PauseMenu.Instance.RestartLevel();

    public void Quit() => PauseMenu.Instance.Quit();

    public override IEnumerator InTransition(Action? callback) => Fade(0f, 1f, callback);

    public override IEnumerator OutTransition(Action? callback) => Fade(1f, 0f, callback);

    private IEnumerator Fade(float from, float to, Action? callback)
    {
        CanvasGroup? group = CanvasGroup;
        if (group is not null)
        {
            group.Alpha = from;
            while (group.Alpha != to)
            {
                group.Alpha = Mathf.MoveTowards(group.Alpha, to, _fadeSpeed * Time.UnscaledDeltaTime);
                yield return null;
            }
        }
        callback?.Invoke();
    }

    private void ShowSound()
    {
        if (_soundLabel is not null)
            _soundLabel.Text = LocalizationManager.GetString(SoundSwitch.IsSoundOn ? SoundOnKey : SoundOffKey).ToUpperInvariant();
    }
}
