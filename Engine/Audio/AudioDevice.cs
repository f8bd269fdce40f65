using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound output shared by the program: the Raylib audio device once <see cref="Open"/> succeeds, silence
/// otherwise. With the silent device sources still play, their time following the world's real time, so the
/// game behaves the same without sound. <see cref="Volume"/> and <see cref="Mute"/> apply to everything.
/// </summary>
public static unsafe class AudioDevice
{
    /// <summary>Sample frames per second of the output.</summary>
    public const int OutputRate = 44100;

    private const int BufferFrames = 1024;

    private static AudioStream _stream;
    private static float[] _buffer = Array.Empty<float>();
    private static float _volume = 1f;
    private static bool _warned;

    /// <summary>True while sound reaches a real device.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Overall volume in [0, 1].</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Silences everything without changing <see cref="Volume"/>.</summary>
    public static bool Mute { get; set; }

    internal static float Gain => Mute ? 0f : _volume;

    /// <summary>
    /// Opens the Raylib audio device and its output stream. Without a device the program keeps running on the
    /// silent device; one warning line says so, and the sound system's own lines stay off the console.
    /// Returns whether sound is on.
    /// </summary>
    public static bool Open()
    {
        if (IsOpen)
            return true;
        try
        {
            if (!RaylibSound.OpenDevice())
            {
                WarnOnce("");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
            _buffer = new float[BufferFrames * 2];
            Raylib.PlayAudioStream(_stream);
            IsOpen = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or SEHException)
        {
            WarnOnce(" (" + e.Message + ")");
            return false;
        }
    }

    private static void WarnOnce(string detail)
    {
        if (_warned)
            return;
        _warned = true;
        Log.Warning("No audio device: the game runs without sound" + detail);
    }

    /// <summary>Closes the device; sources carry on silently.</summary>
    public static void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>Hands the stream every buffer it has finished playing, mixed from <paramref name="system"/>.</summary>
    internal static void Feed(AudioSystem system)
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            system.Mix(_buffer, BufferFrames, OutputRate);
            fixed (float* p = _buffer)
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }
}
