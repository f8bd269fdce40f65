using Engine.Audio;
using Engine.Core;
using Framework.Tools.Data;

namespace Framework.Audio.Configuration;

/// <summary>A clip of the audio catalogue under its key, authored as <c>{"Name": "Click", "AudioClip": {"$clip": "Click"}}</c>.</summary>
public sealed class Audio : StorageItem, IAfterRead
{
    public AudioClip? AudioClip;

    // A key without a clip, or a clip without a key, could only ever fail at the moment it is played.
    void IAfterRead.OnAfterRead()
    {
        if (string.IsNullOrEmpty(Name))
            throw new InvalidDataException("an audio entry needs a \"Name\", its key");
        if (AudioClip is null)
            throw new InvalidDataException($"the audio entry \"{Name}\" needs an \"AudioClip\" ({{\"$clip\": \"FileName\"}})");
    }
}
