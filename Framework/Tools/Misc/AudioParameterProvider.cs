using Framework.Signals.ParameterProviders;

namespace Framework.Tools.Misc;

/// <summary>Lets a string broadcaster send the key of an audio record chosen by the scene author.</summary>
public sealed class AudioParameterProvider : StringParameterProvider
{
    public Framework.Audio.Configuration.Audio? Audio;

    public override string GetValue() => Audio?.Name ?? "";
}
