using Engine.Audio;
using Engine.Core;
using Framework.Signals;

namespace Source.Tests.Fixtures;

/// <summary>What a test world let be heard: the sound keys signalled, and the clips its sources played, after every frame.</summary>
internal sealed class Earshot : IDisposable
{
    private readonly Action<string> _onSound;

    public Earshot()
    {
        _onSound = Keys.Add;
        SignalsManager.Register("Sound", _onSound);
        new SceneObject("Earshot").AddComponent<Ear>().Heard = Clips;
    }

    /// <summary>Every key sent with the signal "Sound", in order.</summary>
    public List<string> Keys { get; } = new();

    /// <summary>The names of the clips that were heard, playing unmuted and above silence, in some frame.</summary>
    public HashSet<string> Clips { get; } = new();

    public void Dispose() => SignalsManager.Unregister("Sound", _onSound);

    private sealed class Ear : Behaviour
    {
        public HashSet<string> Heard = new();

        protected override void OnLateTick()
        {
            foreach (AudioSource source in SceneObject.World.FindAll<AudioSource>())
                if (source.IsPlaying && !source.Mute && source.Volume > 0f && source.Clip is { } clip)
                    Heard.Add(clip.Name);
        }
    }
}
