namespace _Game.Scripts.Source.Actors;

// Placeholder until the crowd is built.
public sealed class PlayerController : ActorController, IDisposable
{
    public void PlaySuccess() => throw new NotImplementedException();

    public void PlayFailure() => throw new NotImplementedException();

    public void Dispose() => throw new NotImplementedException();
}
