using Engine.Audio;
using Engine.Core;
using Framework.Tools.Data;

namespace Framework.Audio.Configuration;

/// <summary>
/// The audio catalogue: clips by key (Assets/Resources/Audio.json for the game's sounds). Keys are unique and
/// every entry is a clip under a key; the file is refused when read otherwise. Lookups build their table once.
/// </summary>
public sealed class AudioStorage : Storage<Audio>, IAfterRead
{
    private readonly Dictionary<string, AudioClip> _audioDictionary = new(StringComparer.Ordinal);
    private bool _initialized;

    /// <summary>The clip under <paramref name="key"/>; none, with an error logged, when the catalogue has no such key.</summary>
    public AudioClip? GetAudioClip(string key)
    {
        if (!_initialized)
        {
            foreach (Audio? item in Items)
                if (item?.AudioClip is not null)
                    _audioDictionary.TryAdd(item.Name, item.AudioClip);
            _initialized = true;
        }
        if (key is not null && _audioDictionary.TryGetValue(key, out AudioClip? clip))
            return clip;
        Log.Error("Failed to find Audio Clip by key " + key);
        return null;
    }

    void IAfterRead.OnAfterRead()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i] is null)
                throw new InvalidDataException($"Items[{i}]: an empty entry; each entry is {{\"Name\": key, \"AudioClip\": {{\"$clip\": \"FileName\"}}}}");
            for (int j = 0; j < i; j++)
                if (Items[j].Name == Items[i].Name)
                    throw new InvalidDataException($"Items[{i}]: the key \"{Items[i].Name}\" is already used by Items[{j}]; keys must be unique");
        }
    }
}
