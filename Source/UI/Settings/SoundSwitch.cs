using Engine.Core;
using Engine.Storage;
using Framework.Audio;
using Framework.Tools.Singleton;
using Source.Data;

namespace Source.UI.Settings;

/// <summary>
/// The player's choice of sound on or off, kept in the preferences under <see cref="SoundKey"/>: off mutes the music
/// and silences the sounds, on gives the sounds back their own volume. Applied at start and at every change.
/// </summary>
public sealed class SoundSwitch : MonoSingleton<SoundSwitch>
{
    /// <summary>The preference that holds the choice: 1 on (the default), 0 off.</summary>
    public const string SoundKey = "Sound";

    [Authored] private MusicPlayer? _music;
    [Authored] private AudioPlayer? _sounds;
    private float _soundsVolume = 1f;
    private readonly Action _onCleared;

    public SoundSwitch() => _onCleared = () => Apply(IsSoundOn);

    /// <summary>Raised after the choice changed, with the new one.</summary>
    public event Action<bool>? Changed;

    /// <summary>The saved choice.</summary>
    public static bool IsSoundOn => Preferences.GetInt(SoundKey, 1) != 0;

    protected override void OnInit()
    {
        base.OnInit();
        if (_sounds is not null)
            _soundsVolume = _sounds.Volume;
        Apply(IsSoundOn);
        // Clearing every saved choice brings the sound back at once, as a fresh start would.
        DebugOptions.Clear += _onCleared;
    }

    protected override void OnDestroy() => DebugOptions.Clear -= _onCleared;

    /// <summary>Turns the sound on or off and saves the choice at once.</summary>
    public void SetSound(bool isOn)
    {
        Preferences.SetInt(SoundKey, isOn ? 1 : 0);
        Preferences.Save();
        Apply(isOn);
        Changed?.Invoke(isOn);
    }

    public void Toggle() => SetSound(!IsSoundOn);

    private void Apply(bool isOn)
    {
        if (EngineObject.Exists(_music))
            _music!.SetMute(!isOn);
        if (EngineObject.Exists(_sounds))
            _sounds!.SetVolume(isOn ? _soundsVolume : 0f);
    }
}
