namespace Engine.Audio;

/// <summary>Window applied to the samples before a spectrum is computed.</summary>
public enum FftWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
